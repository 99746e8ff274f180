using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;

namespace Zantrel.Game.Vr;

/// <summary>
/// The headset mode, on or off for the rest of the run: every level loaded while it is on puts
/// the player's tracked body in place of the screen camera. With no headset to be had, the
/// simulated one stands in, worked by the mouse and keys.
/// </summary>
public static class VrMode
{
    public static bool IsOn(Runtime runtime) => runtime.Vr.On;

    public static void Set(Runtime runtime, bool on)
    {
        if (on == runtime.Vr.On) return;
        if (on) runtime.Vr.Start(new SimulatedHeadset(new HeadsetKeys(runtime.Preferences)));
        else runtime.Vr.Stop();
        runtime.Log.Info(on ? "headset mode on" : "headset mode off");
    }

    /// <summary>The simulated headset, when it is the one driving the mode.</summary>
    public static SimulatedHeadset? Simulated(Runtime runtime) => runtime.Vr.Device as SimulatedHeadset;
}
