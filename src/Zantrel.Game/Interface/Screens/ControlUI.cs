using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Vr;
namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// One on-screen control button (an arrow, a pedal, a fire button). While held it sends "On" +
/// <see cref="buttonName"/> to its listeners every frame with the real seconds it has been held,
/// starting at 0; the frame after it is let go it sends the same message once with 0. A press too
/// short to have reported any time held reports it once before the 0, so a click always counts.
/// A key can press it while its canvas is the current input surface. The first press starts the
/// level clock, as the first selection does: a vehicle is often driven or flown before anything
/// on it is touched.
/// <para>
/// A click button (<see cref="click"/>: the landing gear, a missile) says nothing while held: it
/// sends "On" + <see cref="buttonName"/> once, with no argument, for each press.
/// </para>
/// </summary>
public sealed class ControlUI : BaseUI, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    [Sent(Prefix = "On")] public string buttonName = "";
    public Key buttonKeyCode;
    /// <summary>Real time at which the current press began; 0 while not pressed.</summary>
    [State] public float buttonTime;
    public SceneObject?[] listeners = [];

    /// <summary>One bare message a press, in place of the held seconds every frame.</summary>
    public bool click;

    private bool pressed;
    private bool pressedDown;
    private bool pressedUp;
    private bool heldReported;
    private bool clicked;
    private string message = "";

    /// <summary>The button's canvas is the current input surface, so its key works.</summary>
    public bool IsCurrentUi { get; set; }

    public bool IsPressed => pressed;

    protected override void Start()
    {
        if (GetInParent<Canvas>() is { renderMode: CanvasRenderMode.ScreenOverlay }) IsCurrentUi = true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        pressedUp = false;
        pressed = true;
        pressedDown = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        pressedUp = pressed;
        pressed = false;
        pressedDown = false;
    }

    /// <summary>Leaving the button ends a press, and reports a release even when there was none.</summary>
    public void OnPointerExit(PointerEventData e)
    {
        pressedUp = true;
        pressed = false;
        pressedDown = false;
    }

    /// <summary>Presses with any value but 0, releases with 0: for wiring and messages.</summary>
    public void OnButtonPress(float time)
    {
        if (time != 0f)
        {
            pressedDown = !pressed;
            pressed = true;
        }
        else
        {
            pressedUp = pressed;
            pressed = false;
        }
    }

    protected override void Update()
    {
        // A key that works the simulated headset is its controllers', which press the level's
        // arrows through their own mapping; the button leaves it to them.
        if (IsCurrentUi && buttonKeyCode != Key.None && VrMode.Simulated(Runtime)?.Keys.Binds(buttonKeyCode) != true)
        {
            if (Controls.Held(buttonKeyCode) || Controls.Pressed(buttonKeyCode))
            {
                pressedUp = false;
                pressed = true;
                pressedDown = true;
            }
            else if (Controls.Released(buttonKeyCode))
            {
                pressedDown = false;
                pressedUp = pressed;
                pressed = false;
            }
        }
        if (pressed) GameManager.Instance.EnableTimer(true);
        if (message.Length != buttonName.Length + 2 || !message.EndsWith(buttonName, StringComparison.Ordinal)) message = "On" + buttonName;
        if (click)
        {
            // A key held down keeps the button pressed: only the press that starts it counts.
            if (pressed && !clicked) listeners.Send(message);
            clicked = pressed;
            pressedDown = false;
            pressedUp = false;
            return;
        }
        float now = Time.RealNow;
        if (pressed)
        {
            if (buttonTime == 0f) buttonTime = now;
            float held = now - buttonTime;
            heldReported |= held > 0f;
            listeners.Send(message, held);
        }
        else
        {
            // A click let go the frame after it began has only said 0, which a listener cannot
            // tell from no press: it reports the time it was held before it reports the release.
            if (pressedUp && buttonTime != 0f && !heldReported && now > buttonTime) listeners.Send(message, now - buttonTime);
            buttonTime = 0f;
            heldReported = false;
            if (pressedUp) listeners.Send(message, 0f);
        }
        pressedDown = false;
        pressedUp = false;
    }
}
