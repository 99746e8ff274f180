using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// Frames the level's model in the opening view. Sits on the camera rig, whose turn gives the
/// bearing and tilt; on waking it measures everything drawn in the scene outside its own level
/// object but the ground it stands on, puts the rig and the orbit point at the middle of that
/// box, and backs the camera off until the box takes <see cref="fill"/> of the view's height or width, whichever binds first.
/// The panels along the top of the screen stand deeper than the tool bar along the bottom, so the
/// model is let down by <see cref="drop"/> of the view's height into the band between them.
/// The camera controller starts afterwards and takes this distance as the level's opening one.
/// </summary>
/// <remarks>
/// The box is the union of the renderers' world boxes, so a turned part counts a little larger
/// than it is; the fill leaves room for that and for the panels at the top and bottom of the
/// screen. A scene with nothing drawn keeps the view it was built with.
/// </remarks>
public sealed class OpeningView : Component
{
    /// <summary>Share of the view's height, and of its width, the model may take (0 to 1); 0 leaves the view as built.</summary>
    public float fill = 0.7f;
    /// <summary>Share of the view's height by which the model's middle sits below the middle of the view.</summary>
    public float drop;
    /// <summary>The orbit point, moved to the middle of the model, raised by the drop.</summary>
    public Transform? focus;
    /// <summary>The camera moved back along the rig's forward axis; its field of view and shape set the distance.</summary>
    public Engine.Graphics.Camera? view;
    /// <summary>
    /// For a view set by hand (<see cref="fill"/> 0): the width across the view, in scene units, that
    /// stays in sight on a narrow or upright screen; the camera backs off as far as that takes. 0 keeps it where it was built.
    /// </summary>
    public float span;

    protected override void Awake()
    {
        if (view == null) return;
        if (fill <= 0f)
        {
            KeepSpanInSight(view);
            return;
        }
        if (!MeasureModel(Object, out var box)) return;
        float distance = FitDistance(box, Transform.Rotation, view.fieldOfView, view.Aspect, fill, drop);
        // Looking at a point above the model's middle lets the model down in the view.
        float viewHeight = 2f * distance * MathF.Tan(view.fieldOfView * MathF.PI / 360f);
        Vector3 aim = box.Center + Transform.Up * (drop * viewHeight);
        Transform.Position = aim;
        if (focus != null) focus.Position = aim;
        view.Transform.Position = aim - Transform.Forward * distance;
        view.Transform.Rotation = Transform.Rotation;
    }

    private void KeepSpanInSight(Engine.Graphics.Camera cam)
    {
        if (span <= 0f) return;
        float across = MathF.Tan(cam.fieldOfView * MathF.PI / 360f) * MathF.Max(cam.Aspect, 0.01f);
        float needed = span / 2f / across;
        var t = cam.Transform;
        float distance = Vector3.Distance(t.Position, Transform.Position);
        if (needed > distance) t.Position = Transform.Position - Transform.Forward * needed;
    }

    /// <summary>
    /// How far back along <paramref name="turn"/>'s forward axis a camera looking at the middle of
    /// <paramref name="box"/> must stand for every corner to fall inside <paramref name="fill"/> of
    /// a view with this vertical field of view (degrees) and width over height, measured about a
    /// point <paramref name="drop"/> of the view's height below the view's middle.
    /// </summary>
    public static float FitDistance(Bounds box, Quaternion turn, float fieldOfView, float aspect, float fill, float drop = 0f)
    {
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float tanY = tan * Math.Clamp(fill, 0.05f, 1f);
        float tanX = tanY * MathF.Max(aspect, 0.01f);
        Vector3 right = Vector3.Transform(Vector3.UnitX, turn);
        Vector3 up = Vector3.Transform(Vector3.UnitY, turn);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, turn);
        float distance = 0f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * box.Extents;
            // A corner at depth z beyond the middle sits at (distance + z) from the camera.
            float z = Vector3.Dot(corner, forward);
            distance = MathF.Max(distance, MathF.Abs(Vector3.Dot(corner, right)) / tanX - z);
            // Aimed above the middle, a corner nearer or farther than the middle moves with its depth.
            distance = MathF.Max(distance, MathF.Abs(Vector3.Dot(corner, up) + 2f * tan * drop * z) / tanY - z);
        }
        // Never inside the box itself.
        return MathF.Max(distance, box.Extents.Length());
    }

    /// <summary>
    /// The box round every drawn thing of the scene outside the level object that
    /// <paramref name="inLevel"/> belongs to, less the ground it stands on
    /// (<see cref="Bounds.OfModel"/>); false when there is none.
    /// </summary>
    /// <remarks>The rest of the scene may not be awake yet, so what is switched on is read from each object's own switch.</remarks>
    public static bool MeasureModel(SceneObject inLevel, out Bounds box)
    {
        var pieces = new List<Bounds>();
        var own = inLevel.Transform.Root;
        foreach (var root in inLevel.Scene?.Roots ?? [])
            if (root.Transform != own) Add(root, pieces);
        box = pieces.Count > 0 ? Bounds.OfModel(pieces) : default;
        return pieces.Count > 0;
    }

    /// <summary>The box of one object and what it carries, measured as <see cref="MeasureModel"/> measures the level's.</summary>
    public static bool MeasureObject(SceneObject o, out Bounds box)
    {
        var pieces = new List<Bounds>();
        Add(o, pieces);
        box = pieces.Count > 0 ? Bounds.OfModel(pieces) : default;
        return pieces.Count > 0;
    }

    private static void Add(SceneObject o, List<Bounds> pieces)
    {
        if (!o.ActiveSelf) return;
        if (o.Get<MeshRenderer>() is { Enabled: true, mesh: not null } r) pieces.Add(r.WorldBounds);
        foreach (var child in o.Transform.Children) Add(child.Object, pieces);
    }
}
