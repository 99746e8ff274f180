using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Vr;

/// <summary>
/// On a level, for the headset mode: when the mode is on, the tracked body takes the screen
/// camera's place. The rig stands on the ground facing the model from where the opening view
/// looked at it, just clear of the model's near side (or at <see cref="standAt"/> when the level
/// says), and is scaled with the level: a level built four times life size, with gravity raised
/// to match, makes the player four times as tall, so the model keeps its true size to them.
/// The screen camera, its orbit and its ears rest.
/// </summary>
public sealed class HeadsetStart : Component
{
    /// <summary>The tracked body, switched off until the mode puts it in.</summary>
    public SceneObject? rig;
    /// <summary>The level's screen camera, which rests while the headset's body plays.</summary>
    public Camera? screenCamera;

    /// <summary>Where the body stands, facing along its forward direction; empty to stand before the model.</summary>
    public Transform? standAt;

    /// <summary>Metres at life size between the player's feet and the model's near side.</summary>
    public float standOff = 0.45f;

    /// <summary>
    /// Before anything starts: what the rig's body carries (a player, its hit points, its
    /// controller), the screen camera gives up, so the level has one player and it is the body;
    /// and its orbit rests.
    /// </summary>
    protected override void Awake()
    {
        if (!Runtime.Vr.On || !rig.IsAlive() || !screenCamera.IsAlive()) return;
        var carried = rig!.GetAllInChildren<Component>(includeInactive: true).Select(c => c.GetType()).ToHashSet();
        foreach (var c in screenCamera!.Object.GetAll<Component>())
            if (carried.Contains(c.GetType())) c.Enabled = false;
        // The orbit never starts: its flying camera's rule, that the player's layer meets only the
        // parts' proxies, would leave the body falling through every floor that has none.
        if (screenCamera.Get<MouseOrbit>() is { } orbit) orbit.Enabled = false;
        // Panels in the world take their pointer from the head, from before any of them starts.
        SteamVRInputModule.UICamera = rig.Transform.FindChild("Head")?.Object.Get<Camera>();
    }

    protected override void Start()
    {
        if (!Runtime.Vr.On || !rig.IsAlive()) return;
        float scale = Gravity.BuildScale(Runtime);
        var place = rig!.Transform;
        place.LocalScale = Vector3.One * scale;
        if (standAt != null) place.SetPositionAndRotation(standAt.Position, Quaternion.LookRotation(Flat(standAt.Forward, Vector3.UnitZ)));
        else LookAt(Stand(place, scale), place, scale);
        // A little above the floor, for the body to come down onto: one that starts touching it finds nothing to stand on.
        place.Position += Vector3.UnitY * (SteamVRCharacterController.TeleportLift * scale);
        if (screenCamera.IsAlive())
        {
            screenCamera!.Enabled = false;
            if (screenCamera.Get<AudioListener>() is { } ears) ears.Enabled = false;
        }
        rig.SetActive(true);
    }

    /// <summary>
    /// Puts the rig before the model, facing the point the opening view looks at; gives that point.
    /// A view fitted to the model measured it as the level's box; a view set by hand may take in
    /// scenery around the model (the car's test ground), so there the model is the vehicle the
    /// view follows, or else what the opening view's line of sight first meets, measured on its own.
    /// </summary>
    private Vector3 Stand(Transform place, float scale)
    {
        Vector3 eye = screenCamera.IsAlive() ? screenCamera!.Transform.Position : Vector3.Zero;
        bool model = OpeningView.MeasureModel(Object, out var box);
        Vector3 middle = LookPoint() ?? (model ? box.Center : eye + Vector3.UnitZ);
        Vector3 facing = Flat(middle - eye, screenCamera.IsAlive() ? screenCamera!.Transform.Forward : Vector3.UnitZ);
        // Back from the model's middle until clear of its side, along the way the view looked.
        float half = model ? MathF.Abs(facing.X) * box.Extents.X + MathF.Abs(facing.Z) * box.Extents.Z : 0f;
        Vector3 feet = middle - facing * (half + standOff * scale);
        if (!Fitted() && (Followed() ?? Seen(eye, middle)) is { } seen && OpeningView.MeasureObject(seen, out var own))
        {
            // Where the line back from its middle leaves its box, and a step on: a long model seen
            // end on is met at its end, not a corner's width off its flank.
            (box, model) = (own, true);
            float exit = MathF.Min(box.Extents.X / MathF.Max(MathF.Abs(facing.X), 1e-4f), box.Extents.Z / MathF.Max(MathF.Abs(facing.Z), 1e-4f));
            feet = box.Center - facing * (exit + standOff * scale);
        }
        if (model) feet -= facing * NarrowViewBack(box, facing, scale);
        float top = (model ? box.Max.Y : eye.Y) + scale;
        feet.Y = Physics.Raycast(feet with { Y = top }, -Vector3.UnitY, out var hit, top + 100f, Runtime.Layers.Mask("Default", "Ignore Raycast"))
            ? hit.point.Y
            : 0f;
        place.SetPositionAndRotation(feet, Quaternion.LookRotation(facing));
        return middle;
    }

    /// <summary>
    /// How much further back the body stands in a window narrower than a wide one (an upright
    /// phone), so that as much of the model's width shows across the view as a 16:9 window shows
    /// from the usual step away: a car seen from its side no longer fills the view end to end.
    /// At most <see cref="NarrowBackMax"/> metres at life size.
    /// </summary>
    private float NarrowViewBack(Bounds box, Vector3 facing, float scale)
    {
        var eyes = rig?.Transform.FindChild("Head")?.Object.Get<Camera>();
        Vector2 screen = Runtime.Graphics.ScreenSize;
        if (eyes == null || screen.X <= 0f || screen.Y <= 0f) return 0f;
        float up = MathF.Tan(eyes.fieldOfView * 0.5f * Scalar.Deg2Rad);
        float across = MathF.Abs(facing.Z) * box.Extents.X + MathF.Abs(facing.X) * box.Extents.Z;
        float back = across / (up * screen.X / screen.Y) - across / (up * 16f / 9f);
        return Math.Clamp(back, 0f, NarrowBackMax * scale);
    }

    public const float NarrowBackMax = 4f;

    /// <summary>Where the screen camera's orbit looks: the opening view's point on the model.</summary>
    private Vector3? LookPoint() => screenCamera.IsAlive() && screenCamera!.Get<MouseOrbit>()?.target is { Object.Alive: true } focus ? focus.Position : null;

    /// <summary>The vehicle the screen camera's orbit travels with; none when it stays put.</summary>
    private SceneObject? Followed() => screenCamera.IsAlive() && screenCamera!.Get<MouseOrbit>()?.follow is { Object.Alive: true } f ? f.Object : null;

    /// <summary>Whether the opening view framed the model by measuring it, so the level's box is the model's.</summary>
    private bool Fitted() => screenCamera.IsAlive() && screenCamera!.Transform.Parent?.Object.Get<OpeningView>() is { fill: > 0f };

    /// <summary>The object at the top of the level that the line from the eye to the point looked at meets first; none when it meets nothing solid.</summary>
    private SceneObject? Seen(Vector3 eye, Vector3 middle)
    {
        Vector3 to = middle - eye;
        float length = to.Length();
        if (length < 1e-4f) return null;
        int mask = Runtime.Layers.Mask("Default", "ConcaveRehit", "ShatterTool", "Ignore Raycast");
        if (!Physics.Raycast(eye, to / length, out var hit, length * 1.5f, mask) || hit.collider is not { } c) return null;
        var top = c.Transform;
        while (top.Parent != null) top = top.Parent;
        return top.Object == Transform.Root.Object ? null : top.Object;
    }

    /// <summary>The simulated head starts looking at the model; a real one looks where the player does.</summary>
    private void LookAt(Vector3 middle, Transform place, float scale)
    {
        if (VrMode.Simulated(Runtime) is not { } headset) return;
        Vector3 eye = place.Position + Vector3.UnitY * (SimulatedHeadset.EyeHeight * scale);
        float across = Flat(middle - eye, Vector3.Zero) == Vector3.Zero ? 0f : new Vector2(middle.X - eye.X, middle.Z - eye.Z).Length();
        headset.Yaw = 0f;
        headset.Pitch = MathF.Atan2(eye.Y - middle.Y, MathF.Max(across, 0.01f)) * 180f / MathF.PI;
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        if (v.LengthSquared() > 1e-8f) return v.Normalized();
        fallback.Y = 0f;
        return fallback.LengthSquared() > 1e-8f ? fallback.Normalized() : Vector3.UnitZ;
    }
}
