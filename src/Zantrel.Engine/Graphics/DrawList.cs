using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Graphics;

/// <summary>One submesh to draw with one material.</summary>
public readonly record struct DrawItem(Mesh Mesh, int Submesh, Material Material, Matrix4x4 World, bool CastShadows,
    bool ReceiveShadows, float Distance, int Layer)
{
    /// <summary>The renderer this came from, for effects that draw chosen renderers again (highlights).</summary>
    public MeshRenderer? Source { get; init; }
}

/// <summary>A light as the renderer needs it, in world space.</summary>
public readonly record struct LightItem(LightType Type, Vector3 Position, Vector3 Direction, Vector3 Radiance, float Range,
    float SpotAngle, ShadowKind Shadows, float ShadowStrength);

/// <summary>
/// A pattern of light cast down into a box (<see cref="Projector"/>): <see cref="WorldToBox"/> takes
/// world points to the box, x and z in -0.5..0.5 across it and y from 0 at the top to -1 at the
/// bottom; <see cref="Size"/> is the box's width and depth in scene units, <see cref="Tiling"/> the
/// pattern's cells per scene unit and <see cref="Light"/> its colour. Only what meets
/// <see cref="Lit"/>, the world box around the lit box, can catch the light.
/// </summary>
public readonly record struct ProjectorItem(Matrix4x4 WorldToBox, Vector2 Size, Vector2 Tiling, Vector3 Light, Bounds Lit);

/// <summary>A reflection probe's world box and the strength of its reflections (<see cref="ReflectionProbe"/>).</summary>
public readonly record struct ProbeItem(Bounds Box, float Intensity)
{
    /// <summary>The smallest probe box of <paramref name="probes"/> that holds <paramref name="point"/>; -1 for none.</summary>
    public static int Holding(List<ProbeItem> probes, Vector3 point)
    {
        int best = -1;
        float volume = float.PositiveInfinity;
        for (int i = 0; i < probes.Count; i++)
        {
            var b = probes[i].Box;
            float v = b.Size.X * b.Size.Y * b.Size.Z;
            if (b.Contains(point) && v < volume) (best, volume) = (i, v);
        }
        return best;
    }
}

/// <summary>A camera-facing quad: particles and the segments of lines become these.</summary>
public readonly record struct SpriteItem(Vector3 Position, float Size, Vector4 Color, bool Additive)
{
    /// <summary>
    /// A lens flare's glow: a bright core in a soft falloff, added over everything drawn, since the
    /// engine has already faded it (in <see cref="Color"/>'s alpha) for whatever stands in front.
    /// </summary>
    public bool Glare { get; init; }
}

/// <summary>A ribbon through world points, facing the camera.</summary>
public readonly record struct LineItem(Vector3[] Points, bool Loop, float StartWidth, float EndWidth, Vector4 StartColor,
    Vector4 EndColor, float Emission);

/// <summary>Text laid in a plane: <see cref="World"/> maps text units (one unit = one line height, +y up) to the world.</summary>
public readonly record struct TextItem(string Text, Matrix4x4 World, Vector4 Color, TextAnchor Anchor, bool Bold, float Distance);

/// <summary>What one camera sees this frame.</summary>
public sealed class CameraView
{
    public Camera Camera { get; internal set; } = null!;
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Vector3 Position { get; internal set; }
    /// <summary>Pixels from the bottom left of the screen or target: x, y, width, height.</summary>
    public Vector4 PixelRect { get; internal set; }
    public PostProcessProfile Effects { get; internal set; } = new();
    public float FieldOfView { get; internal set; }
    public float Near { get; internal set; }
    public float Far { get; internal set; }
    public List<DrawItem> Opaque { get; } = [];
    /// <summary>Farthest first.</summary>
    public List<DrawItem> Transparent { get; } = [];
    public List<SpriteItem> Sprites { get; } = [];
    public List<LineItem> Lines { get; } = [];
    public List<TextItem> Texts { get; } = [];

    internal void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Sprites.Clear();
        Lines.Clear();
        Texts.Clear();
    }
}

/// <summary>Everything to draw this frame, collected after late update: one view per camera, in depth order.</summary>
public sealed class DrawList
{
    internal readonly List<CameraView> pool = [];

    public List<CameraView> Views { get; } = [];

    public List<LightItem> Lights { get; } = [];

    /// <summary>Patterns of light cast onto the surfaces below them, such as caustics under water.</summary>
    public List<ProjectorItem> Projectors { get; } = [];

    /// <summary>Boxes whose surfaces reflect the box's walls rather than the far backdrop.</summary>
    public List<ProbeItem> Probes { get; } = [];

    /// <summary>The sun: the chosen or brightest directional light; null when none shines.</summary>
    public LightItem? Sun { get; internal set; }

    /// <summary>Every shadow caster in the scene, whatever a camera sees: the sun's shadow covers them all.</summary>
    public List<DrawItem> ShadowCasters { get; } = [];

    /// <summary>The world box the sun's shadow must cover: every caster but the ground plates beneath them all.</summary>
    public Bounds CasterBounds { get; internal set; }

    /// <summary>Changes whenever a shadow caster moved, changed, came or went, or the sun turned.</summary>
    public long ShadowVersion { get; internal set; }

    /// <summary>
    /// For each of <see cref="ShadowCasters"/>, whether it belongs to a caster that moved lately. The
    /// others stand still and can be drawn into the shadow once and kept.
    /// </summary>
    public List<bool> CasterMoving { get; } = [];

    /// <summary>How many of <see cref="CasterMoving"/> are true.</summary>
    public int MovingCasterCount { get; internal set; }

    /// <summary>
    /// Changes whenever the still casters' part of the shadow would change: one of them moved (and so
    /// joined the moving ones), a moving one came to rest, casters came or went, the box the shadow
    /// covers changed, or the sun turned. A frame where only moving casters moved keeps it.
    /// </summary>
    public long StillShadowVersion { get; internal set; }

    /// <summary>Game seconds since the run started, for animated surfaces.</summary>
    public float Time { get; internal set; }

    /// <summary>Real seconds since the last frame, for eye adaptation and temporal effects.</summary>
    public float RealDelta { get; internal set; }

    public int TriangleCount { get; internal set; }
}
