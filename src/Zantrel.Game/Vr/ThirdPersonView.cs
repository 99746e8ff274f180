using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;

namespace Zantrel.Game.Vr;

/// <summary>
/// With the simulated headset, the third-person key shows the window a camera behind the body,
/// to see the figure the player wears, and back to the head's own view. The head is tracked and
/// heard from as before; only what the window shows changes.
/// </summary>
public sealed class ThirdPersonView : Component
{
    public Camera? head;
    public Camera? view;

    protected override void Update()
    {
        if (VrMode.Simulated(Runtime) is not { } headset || !headset.Keys.Pressed(Controls.Keyboard, HeadsetControl.ThirdPerson)) return;
        if (!head.IsAlive() || !view.IsAlive()) return;
        bool behind = !view!.Enabled;
        view.Enabled = behind;
        head!.Enabled = !behind;
    }
}
