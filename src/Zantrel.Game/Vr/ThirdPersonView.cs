using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;

namespace Zantrel.Game.Vr;

/// <summary>
/// With the simulated headset, the third-person key shows the window a camera behind the body,
/// to see the figure the player wears, and back to the head's own view. The head is tracked and
/// heard from as before; only what the window shows changes. A wall behind the player brings the
/// camera in front of it rather than showing the wall from inside.
/// </summary>
public sealed class ThirdPersonView : Component
{
    /// <summary>What the camera keeps clear of, scene units at scale 1.</summary>
    public const float Clearance = 0.25f;

    public Camera? head;
    public Camera? view;

    private Vector3 rest;

    protected override void Start()
    {
        if (view.IsAlive()) rest = view!.Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (VrMode.Simulated(Runtime) is not { } headset || !headset.Keys.Pressed(Controls.Keyboard, HeadsetControl.ThirdPerson)) return;
        if (!head.IsAlive() || !view.IsAlive()) return;
        bool behind = !view!.Enabled;
        view.Enabled = behind;
        head!.Enabled = !behind;
    }

    protected override void LateUpdate()
    {
        if (view is not { Enabled: true } || !head.IsAlive() || view.Transform.Parent is not { } body) return;
        var t = view.Transform;
        t.LocalPosition = rest;
        Vector3 from = head!.Transform.Position, to = t.Position, way = to - from;
        float length = way.Length(), clear = Clearance * t.LossyScale.Y;
        if (length > 1e-4f && Physics.Raycast(from, way / length, out var hit, length + clear, Runtime.Layers.Mask("Default", "ConcaveRehit")))
            t.Position = from + way / length * MathF.Max(hit.distance - clear, 0f);
    }
}
