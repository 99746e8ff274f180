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

    /// <summary>Puts the rig before the model; gives the point of the model to look at.</summary>
    private Vector3 Stand(Transform place, float scale)
    {
        Vector3 eye = screenCamera.IsAlive() ? screenCamera!.Transform.Position : Vector3.Zero;
        bool model = OpeningView.MeasureModel(Object, out var box);
        Vector3 middle = model ? box.Center : eye + Vector3.UnitZ;
        Vector3 facing = Flat(middle - eye, screenCamera.IsAlive() ? screenCamera!.Transform.Forward : Vector3.UnitZ);
        // Back from the middle until clear of the box's side, along the way the view looked.
        float half = model ? MathF.Abs(facing.X) * box.Extents.X + MathF.Abs(facing.Z) * box.Extents.Z : 0f;
        Vector3 feet = middle - facing * (half + standOff * scale);
        float top = (model ? box.Max.Y : eye.Y) + scale;
        feet.Y = Physics.Raycast(feet with { Y = top }, -Vector3.UnitY, out var hit, top + 100f, Runtime.Layers.Mask("Default", "Ignore Raycast"))
            ? hit.point.Y
            : 0f;
        place.SetPositionAndRotation(feet, Quaternion.LookRotation(facing));
        return middle;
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
