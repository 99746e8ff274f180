using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Input;

/// <summary>
/// A game controller's buttons, each with a keyboard key as an alternative, and a tap detector on
/// its main trigger: a press let go within half a second of real time is a tap.
/// </summary>
public static class VRControllerTracker
{
    /// <summary>Real seconds a trigger press may last and still be a tap.</summary>
    public const float TapSeconds = 0.5f;

    public sealed class TriggerState
    {
        /// <summary>1 after a trigger tap, else 0.</summary>
        public int tapCount;
        /// <summary>Real seconds since start-up when the trigger went down.</summary>
        public float tapTime0;
        /// <summary>0 idle, 1 trigger held.</summary>
        public int trackingState;
        public long lastUpdateFrame;
        public TouchPhase touchPhase = TouchPhase.Canceled;
    }

    public static TriggerState State => Runtime.Current.Single<TriggerState>();

    public static bool GetMainTriggerDown() => Controls.Pressed(Key.O) || Controls.ButtonPressed(ButtonNames.MainTrigger);

    public static bool GetMainTriggerUp() => Controls.Pressed(Key.G) || Controls.ButtonReleased(ButtonNames.MainTrigger);

    public static bool GetTopTriggerDown() => Controls.Pressed(Key.L) || Controls.ButtonPressed(ButtonNames.TopTrigger);

    public static bool GetTopTriggerUp() => Controls.Pressed(Key.V) || Controls.ButtonReleased(ButtonNames.TopTrigger);

    public static bool GetWeaponLeftDown() => Controls.Pressed(Key.H) || Controls.ButtonPressed(ButtonNames.WeaponLeft);

    public static bool GetWeaponLeftUp() => Controls.Pressed(Key.R) || Controls.ButtonReleased(ButtonNames.WeaponLeft);

    public static bool GetWeaponRightDown() => Controls.Pressed(Key.U) || Controls.ButtonPressed(ButtonNames.WeaponRight);

    public static bool GetWeaponRightUp() => Controls.Pressed(Key.F) || Controls.ButtonReleased(ButtonNames.WeaponRight);

    public static bool GetWeaponUpDown() => Controls.Pressed(Key.Y) || Controls.ButtonPressed(ButtonNames.WeaponUp);

    public static bool GetWeaponDownDown() => Controls.Pressed(Key.J) || Controls.ButtonPressed(ButtonNames.WeaponDown);

    public static int GetTapCount() => State.tapCount;

    public static bool IsValidTouchPhase() => State.touchPhase != TouchPhase.Canceled;

    public static void Reset()
    {
        State.tapCount = 0;
        State.touchPhase = TouchPhase.Canceled;
    }

    /// <summary>The scale is not used: a trigger has no position.</summary>
    public static void UpdateTapCount(float scale = 1f) => UpdateTapCount();

    /// <summary>Follows the trigger; only the first call in a frame acts.</summary>
    public static void UpdateTapCount()
    {
        var s = State;
        long frame = Time.Frame;
        if (s.lastUpdateFrame == frame) return;
        if (s.touchPhase == TouchPhase.Ended)
        {
            s.tapCount = 0;
            s.touchPhase = TouchPhase.Canceled;
        }
        if (s.touchPhase == TouchPhase.Began)
        {
            s.tapCount = 0;
            s.touchPhase = TouchPhase.Moved;
        }
        if (s.trackingState == 1)
        {
            if (GetMainTriggerUp())
            {
                s.touchPhase = TouchPhase.Ended;
                s.trackingState = 0;
                if (Time.RealNow - s.tapTime0 < TapSeconds)
                {
                    s.tapCount = 1;
                    s.tapTime0 = 0f;
                }
            }
        }
        else if (GetMainTriggerDown())
        {
            s.touchPhase = TouchPhase.Began;
            s.trackingState = 1;
            s.tapTime0 = Time.RealNow;
        }
        s.lastUpdateFrame = frame;
    }

    /// <summary>Nothing to set up: the input system reads the controllers.</summary>
    public static void Init() { }

    public static void UnInit() { }
}
