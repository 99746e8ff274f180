using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>
/// Cameras, lights and renderers; collects what to draw each frame for the host. Nothing here
/// knows how drawing is done: the host reads <see cref="Frame"/> after each frame's collection.
/// </summary>
public sealed class GraphicsSystem
{
    private readonly Runtime runtime;
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<ParticleEmitter> emitters = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<TextMesh> texts = [];
    private readonly List<Projector> projectors = [];
    private readonly List<ReflectionProbe> probes = [];
    private readonly List<LensFlare> flares = [];
    private readonly Dictionary<string, Vector4> globals = new(StringComparer.Ordinal);
    private readonly List<(MeshRenderer Renderer, Vector4 Color)> glows = [];
    // Renderers that told of a move or a mesh edit since the casters were last collected; any thread may add.
    private readonly List<MeshRenderer> movedCasters = [];
    private bool castersChanged = true;
    private Vector3? castSun;
    private ShadowKind castQuality;
    private readonly Material fallback = new("Default") { color = new Vector4(0.7f, 0.7f, 0.7f, 1f) };
    private static readonly Comparison<CameraView> ByDepth = (a, b) => a.Camera.depth.CompareTo(b.Camera.depth);
    private static readonly Comparison<DrawItem> FarthestFirst = (a, b) =>
        a.Material.queue != b.Material.queue ? a.Material.queue.CompareTo(b.Material.queue) : b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<DrawItem> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    internal GraphicsSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The size in pixels of the screen the host draws to; headless runs keep 1280 x 720 unless told otherwise.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Dots per inch of the screen; 0 when unknown.</summary>
    public float ScreenDpi { get; set; }

    public RenderSettings Settings { get; } = new();

    public QualitySettings Quality { get; } = new();

    /// <summary>What to draw, rebuilt after every frame's late update.</summary>
    public DrawList Frame { get; } = new();

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.Object.CompareTag("MainCamera")) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    // ---- Values shared by every shader ---------------------------------------------------------

    public void SetGlobal(string name, Vector4 value) => globals[name] = value;

    public void SetGlobal(string name, float value) => globals[name] = new Vector4(value, 0, 0, 0);

    public Vector4 GetGlobal(string name) => globals.GetValueOrDefault(name);

    // ---- Highlights ----------------------------------------------------------------------------

    /// <summary>Draws a renderer's glow in a colour this frame; call every frame it should glow, before drawing.</summary>
    public void Glow(MeshRenderer renderer, Vector4 color) => glows.Add((renderer, color));

    /// <summary>How strongly glows are laid over the image.</summary>
    public float glowIntensity = 2f;

    /// <summary>How far glows spread past their parts, as a share of the widest halo (0 to 1), so a thin part keeps a thin one.</summary>
    public float glowSpread = 1f;

    /// <summary>This frame's glows, in the order given; cleared as the next frame is collected.</summary>
    public List<(DrawItem Item, Vector4 Color)> Glows { get; } = [];

    // ---- Registration --------------------------------------------------------------------------

    internal void Register(Camera c) => cameras.Add(c);

    internal void Unregister(Camera c) => cameras.Remove(c);

    internal void Register(Light l) => lights.Add(l);

    internal void Unregister(Light l) => lights.Remove(l);

    internal void Register(MeshRenderer r)
    {
        renderers.Add(r);
        castersChanged = true;
    }

    internal void Unregister(MeshRenderer r)
    {
        renderers.Remove(r);
        r.casterIndex = -1;
        castersChanged = true;
    }

    /// <summary>A renderer cast shadows, stopped, or changed its mesh: the casters are collected anew.</summary>
    internal void CastersChanged() => castersChanged = true;

    /// <summary>On any thread: a caster moved or its mesh changed, so its items are placed anew at the next collection.</summary>
    internal void CasterMoved(MeshRenderer r)
    {
        if (r.casterIndex < 0 || Volatile.Read(ref r.casterQueued) != 0 || Interlocked.Exchange(ref r.casterQueued, 1) != 0) return;
        lock (movedCasters) movedCasters.Add(r);
    }

    internal void Register(ParticleEmitter e) => emitters.Add(e);

    internal void Unregister(ParticleEmitter e) => emitters.Remove(e);

    internal void Register(LineRenderer l) => lines.Add(l);

    internal void Unregister(LineRenderer l) => lines.Remove(l);

    internal void Register(TextMesh t) => texts.Add(t);

    internal void Unregister(TextMesh t) => texts.Remove(t);

    internal void Register(Projector p) => projectors.Add(p);

    internal void Unregister(Projector p) => projectors.Remove(p);

    internal void Register(ReflectionProbe p) => probes.Add(p);

    internal void Unregister(ReflectionProbe p) => probes.Remove(p);

    internal void Register(LensFlare l) => flares.Add(l);

    internal void Unregister(LensFlare l) => flares.Remove(l);

    // ---- Collection ----------------------------------------------------------------------------

    internal void Collect()
    {
        DrawList f = Frame;
        f.Time = (float)runtime.Clock.Now;
        f.RealDelta = (float)runtime.Clock.RealDelta;
        CollectLights(f);
        CollectCasters(f);
        CollectProjectors(f);
        f.Probes.Clear();
        foreach (var p in probes) f.Probes.Add(new ProbeItem(p.WorldBox, p.intensity));
        foreach (var v in f.Views) f.pool.Add(v);
        f.Views.Clear();
        int triangles = 0;
        foreach (var cam in cameras)
        {
            if (!cam.IsActiveAndEnabled) continue;
            CameraView v = f.pool.Count > 0 ? f.pool[^1] : new CameraView();
            if (f.pool.Count > 0) f.pool.RemoveAt(f.pool.Count - 1);
            v.Clear();
            CollectView(v, cam, ref triangles);
            f.Views.Add(v);
        }
        f.Views.Sort(ByDepth);
        f.TriangleCount = triangles;
        Glows.Clear();
        foreach (var (r, color) in glows)
        {
            if (!r.Alive || r.mesh == null || !r.IsActiveAndEnabled) continue;
            for (int s = 0; s < r.mesh.SubmeshCount; s++)
                Glows.Add((Item(r, s, 0f), color));
        }
        glows.Clear();
    }

    private void CollectLights(DrawList f)
    {
        f.Lights.Clear();
        LightItem? sun = null;
        float best = -1f;
        foreach (var l in lights)
        {
            if (!l.IsActiveAndEnabled || l.intensity <= 0f) continue;
            var item = new LightItem(l.type, l.Transform.Position, l.Transform.Forward, l.Radiance, l.range, l.spotAngle,
                l.shadows, l.shadowStrength);
            if (l.type == LightType.Directional)
            {
                float power = l.intensity * (l.color.X + l.color.Y + l.color.Z);
                if (Settings.sun == l) power = float.MaxValue;
                if (power > best)
                {
                    if (sun != null) f.Lights.Add(sun.Value);
                    best = power;
                    sun = item;
                    continue;
                }
            }
            f.Lights.Add(item);
        }
        f.Sun = sun;
    }

    private void CollectProjectors(DrawList f)
    {
        f.Projectors.Clear();
        foreach (var p in projectors)
        {
            if (!p.IsActiveAndEnabled || p.material is not { } m || m.Grain != GrainKind.Caustics || m.emission == Vector3.Zero) continue;
            f.Projectors.Add(new ProjectorItem(p.WorldToBox, p.size, p.ShownScale, m.emission, p.LitBounds));
        }
    }

    private readonly List<Bounds> casterBounds = [];

    /// <summary>Collections a caster stays among the moving ones after its last move, so one that moves every frame is not taken back into the still part each time.</summary>
    private const int MovingFrames = 30;

    // Casters that moved within the last MovingFrames collections, and the count of collections.
    private readonly List<MeshRenderer> movingCasters = [];
    private long collections;

    /// <summary>
    /// The shadow casters. They are gathered again only when one came, went or changed its
    /// settings; one that moved or had its mesh edited has its own items placed anew; with no
    /// notice and the same sun, the last list stands and no caster is looked at. Casters that
    /// moved lately are marked, so the still rest of the shadow can be kept while they move.
    /// </summary>
    private void CollectCasters(DrawList f)
    {
        collections++;
        Vector3? sun = f.Sun?.Direction;
        bool turned = sun != castSun || Quality.shadows != castQuality;
        castSun = sun;
        castQuality = Quality.shadows;
        bool moved, stillChanged = turned;
        lock (movedCasters)
        {
            moved = movedCasters.Count > 0;
            foreach (var r in movedCasters)
            {
                r.casterQueued = 0;
                if (!castersChanged && r.casterIndex >= 0) PlaceCaster(f, r);
                if (r.casterMovedAt < 0)
                {
                    movingCasters.Add(r);
                    stillChanged = true;
                }
                r.casterMovedAt = collections;
            }
            movedCasters.Clear();
        }
        // A caster at rest long enough goes back into the still part; one gone leaves the list.
        for (int i = movingCasters.Count - 1; i >= 0; i--)
        {
            var r = movingCasters[i];
            if (r.casterIndex >= 0 && collections - r.casterMovedAt <= MovingFrames && r.IsActiveAndEnabled) continue;
            r.casterMovedAt = -1;
            movingCasters.RemoveAt(i);
            stillChanged = true;
        }
        if (castersChanged)
        {
            GatherCasters(f);
            stillChanged = true;
        }
        else if (!moved && !stillChanged) return;
        // The ground under the model shadows nothing but the space beneath it; fitting the map to
        // it would spread its texels over the whole ground and blur the model's shadows.
        Bounds covered = Bounds.OfModel(casterBounds);
        stillChanged |= covered != f.CasterBounds;
        f.CasterBounds = covered;
        f.ShadowVersion++;
        if (!stillChanged) return;
        f.StillShadowVersion++;
        MarkMovingCasters(f);
    }

    /// <summary>Marks the items of the casters that moved lately.</summary>
    private void MarkMovingCasters(DrawList f)
    {
        var marks = f.CasterMoving;
        marks.Clear();
        for (int i = 0; i < f.ShadowCasters.Count; i++) marks.Add(false);
        int count = 0;
        foreach (var r in movingCasters)
        {
            if (r.casterIndex < 0) continue;
            for (int i = r.casterFirst; i < r.casterFirst + r.casterItems; i++) marks[i] = true;
            count += r.casterItems;
        }
        f.MovingCasterCount = count;
    }

    private void GatherCasters(DrawList f)
    {
        castersChanged = false;
        f.ShadowCasters.Clear();
        casterBounds.Clear();
        foreach (var r in renderers)
        {
            r.casterIndex = -1;
            if (!r.castShadows || r.mesh == null || !r.IsActiveAndEnabled) continue;
            r.casterIndex = casterBounds.Count;
            r.casterFirst = f.ShadowCasters.Count;
            casterBounds.Add(r.WorldBounds);
            AddCasterItems(f.ShadowCasters, r);
            r.casterItems = f.ShadowCasters.Count - r.casterFirst;
        }
    }

    /// <summary>Puts a moved caster's items at its new pose; one whose materials no longer give the same items has the casters gathered anew.</summary>
    private void PlaceCaster(DrawList f, MeshRenderer r)
    {
        if (r.mesh == null || !r.castShadows)
        {
            castersChanged = true;
            return;
        }
        casterBounds[r.casterIndex] = r.WorldBounds;
        placed.Clear();
        AddCasterItems(placed, r);
        if (placed.Count != r.casterItems)
        {
            castersChanged = true;
            return;
        }
        for (int i = 0; i < placed.Count; i++) f.ShadowCasters[r.casterFirst + i] = placed[i];
    }

    private readonly List<DrawItem> placed = [];

    private void AddCasterItems(List<DrawItem> items, MeshRenderer r)
    {
        for (int s = 0; s < r.mesh!.SubmeshCount; s++)
        {
            Material m = MaterialOf(r, s);
            if (m.IsTransparent) continue;
            items.Add(Item(r, s, 0f));
        }
    }

    private void CollectView(CameraView v, Camera cam, ref int triangles)
    {
        cam.RaiseBeforeCull();
        v.Camera = cam;
        v.View = cam.ViewMatrix;
        v.Projection = cam.ProjectionMatrix;
        v.Position = cam.Transform.Position;
        v.PixelRect = cam.PixelRect;
        v.FieldOfView = cam.fieldOfView;
        v.Near = cam.nearClip;
        v.Far = cam.farClip;
        v.Effects = cam.postProcessing ?? Quality.Effects;
        var frustum = new Frustum(cam.CullingMatrix);
        Vector3 eye = v.Position;
        foreach (var r in renderers)
        {
            if (r.mesh == null || !r.IsActiveAndEnabled || (cam.cullingMask & (1 << r.Object.Layer)) == 0) continue;
            Bounds b = r.WorldBounds;
            if (!frustum.Intersects(b)) continue;
            float dist = Vector3.Distance(eye, b.Center);
            for (int s = 0; s < r.mesh.SubmeshCount; s++)
            {
                DrawItem item = Item(r, s, dist);
                if (item.Material.IsTransparent) v.Transparent.Add(item);
                else v.Opaque.Add(item);
                triangles += r.mesh.Indices(s).Length / 3;
            }
        }
        v.Opaque.Sort(NearestFirst);
        v.Transparent.Sort(FarthestFirst);
        foreach (var e in emitters)
        {
            if (!e.IsActiveAndEnabled || (cam.cullingMask & (1 << e.Object.Layer)) == 0) continue;
            foreach (ref readonly Particle p in e.Particles)
            {
                float life = p.age / p.lifetime;
                v.Sprites.Add(new SpriteItem(p.position, e.SizeAt(life), e.ColorAt(life), e.additive));
            }
        }
        foreach (var l in flares)
        {
            float size = l.WorldSize;
            if (!l.IsActiveAndEnabled || (cam.cullingMask & (1 << l.Object.Layer)) == 0 || l.brightness <= 0f || !(size > 0f)) continue;
            Vector3 at = l.Transform.Position;
            if (!frustum.Intersects(new Bounds(at, new Vector3(size)))) continue;
            float shown = l.Follow(cam, eye, Frame.RealDelta);
            if (shown <= 0f) continue;
            v.Sprites.Add(new SpriteItem(at, size, new Vector4(l.color * l.brightness, shown), true) { Glare = true });
        }
        v.Sprites.Sort((a, b) => Vector3.DistanceSquared(eye, b.Position).CompareTo(Vector3.DistanceSquared(eye, a.Position)));
        foreach (var l in lines)
        {
            if (!l.IsActiveAndEnabled || l.positions.Length < 2 || (cam.cullingMask & l.cullingMask & (1 << l.Object.Layer)) == 0) continue;
            var pts = new Vector3[l.positions.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = l.WorldPoint(i);
            v.Lines.Add(new LineItem(pts, l.loop, l.startWidth, l.endWidth, l.startColor, l.endColor, l.emission));
        }
        foreach (var t in texts)
        {
            if (!t.IsActiveAndEnabled || t.text.Length == 0 || (cam.cullingMask & t.cullingMask & (1 << t.Object.Layer)) == 0) continue;
            Vector3 at = t.Transform.Position;
            Quaternion facing = t.faceCamera ? Quaternion.LookRotation(at - eye, cam.Transform.Up) : t.Transform.Rotation;
            Matrix4x4 world = Matrix4x4.CreateScale(t.characterSize * t.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(facing)
                              * Matrix4x4.CreateTranslation(at);
            v.Texts.Add(new TextItem(t.text, world, t.color, t.anchor, t.bold, Vector3.Distance(eye, at)));
        }
        v.Texts.Sort((a, b) => b.Distance.CompareTo(a.Distance));
    }

    private DrawItem Item(MeshRenderer r, int submesh, float distance) =>
        new(r.mesh!, submesh, MaterialOf(r, submesh), r.Transform.LocalToWorld, r.castShadows, r.receiveShadows, distance, r.Object.Layer)
        { Source = r };

    private Material MaterialOf(MeshRenderer r, int submesh) =>
        r.materials.Length == 0 ? fallback : r.materials[Math.Min(submesh, r.materials.Length - 1)] ?? fallback;
}
