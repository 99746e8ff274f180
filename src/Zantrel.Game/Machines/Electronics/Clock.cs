using System.Globalization;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Electronics;

/// <summary>
/// A digital clock on a segment display. As a clock it shows the local time of day in its
/// <see cref="format"/>. As a countdown it shows minutes, seconds and hundredths, typed digit by
/// digit from a keypad ("OnKeypadCombination": a digit goes in at the cursor, "&lt;" and "&gt;" move
/// the cursor over the six places, "C" clears a stopped countdown to zero with the cursor back on
/// the first place), run and paused by a switch ("OnLinkedTouch"), and at zero it
/// tells its listeners <see cref="countdownCompleteMessage"/> once and stops. A part that names it
/// coming off (its battery, its board) puts it out for good.
/// </summary>
public sealed class Clock : Component
{
    /// <summary>What the clock shows: the time of day, or a countdown.</summary>
    public enum ClockMode { Clock, Countdown }

    /// <summary>The one format a countdown shows and takes digits in.</summary>
    public const string CountdownFormat = "mm:ss.ff";

    /// <summary>The time of day's custom date and time format ("HH:mm"); a countdown shows only with "mm:ss.ff".</summary>
    public string format = "HH:mm";

    /// <summary>The display.</summary>
    public SegmentDisplay? textMesh;

    /// <summary>Cursor marks, one over each of the six places, lit where the next digit goes; used only when there are six.</summary>
    public SceneObject?[] arrowIndicators = [];

    /// <summary>The time of day, or a countdown typed on its keys.</summary>
    public ClockMode clockMode;

    /// <summary>Told <see cref="countdownCompleteMessage"/> at zero.</summary>
    public SceneObject?[] listeners = [];

    /// <summary>The message sent at zero, without argument.</summary>
    [Sent] public string countdownCompleteMessage = MessageNames.OnCountdownComplete;

    /// <summary>The key text that clears a stopped countdown.</summary>
    public const string ClearKey = "C";

    private const int Places = 6;

    private double countdownTime;
    private bool countdownStarted;
    private readonly char[] currentCombination = ['0', '0', '0', '0', '0', '0'];
    private int currentIdx;
    private bool dead, formatChecked, formatGood;

    /// <summary>Seconds left on the countdown.</summary>
    public double CountdownTime => countdownTime;

    public bool CountdownStarted => countdownStarted;

    /// <summary>The cursor's place, 0 (tens of minutes) to 5 (hundredths).</summary>
    public int Cursor => currentIdx;

    protected override void Start() => ShowCursor();

    public void OnLinkedTouch(bool isOn)
    {
        if (clockMode == ClockMode.Countdown && !dead) countdownStarted = isOn;
    }

    public void OnKeypadCombination(string number)
    {
        if (dead) return;
        if (number == "<") currentIdx = (currentIdx + Places - 1) % Places;
        else if (number == ">") currentIdx = (currentIdx + 1) % Places;
        else if (number == ClearKey) Clear();
        else if (IsValidNumber(number))
        {
            currentCombination[currentIdx] = number[0];
            currentIdx = (currentIdx + 1) % Places;
            if (format == CountdownFormat) countdownTime = TypedSeconds();
        }
        ShowCursor();
    }

    /// <summary>
    /// Every place back to 0 and the cursor on the first. A running countdown is stopped first with
    /// its switch, as on a real timer: cleared while it ran it would reach zero at once and ring.
    /// </summary>
    private void Clear()
    {
        if (countdownStarted) return;
        Array.Fill(currentCombination, '0');
        currentIdx = 0;
        if (format == CountdownFormat) countdownTime = 0;
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Assembled || dead) return;
        dead = true;
        countdownStarted = false;
        textMesh?.Show("");
        foreach (var arrow in arrowIndicators)
            if (arrow.IsAlive()) arrow!.SetActive(false);
    }

    /// <summary>One digit, and at the tens of minutes and of seconds no more than 5.</summary>
    private bool IsValidNumber(string number) =>
        number.Length == 1 && char.IsAsciiDigit(number[0]) && (currentIdx is not (0 or 2) || number[0] <= '5');

    private double TypedSeconds()
    {
        int Field(int at) => (currentCombination[at] - '0') * 10 + currentCombination[at + 1] - '0';
        return Field(0) * 60 + Field(2) + Field(4) / 100.0;
    }

    private void ShowCursor()
    {
        if (arrowIndicators.Length != Places || dead) return;
        for (int i = 0; i < Places; i++)
            if (arrowIndicators[i].IsAlive()) arrowIndicators[i]!.SetActive(i == currentIdx);
    }

    protected override void Update()
    {
        if (dead) return;
        if (clockMode == ClockMode.Clock) ShowTimeOfDay();
        else if (clockMode == ClockMode.Countdown)
        {
            if (countdownStarted)
            {
                countdownTime -= Time.Delta;
                if (countdownTime < 0)
                {
                    countdownStarted = false;
                    countdownTime = 0;
                    listeners.Send(countdownCompleteMessage);
                }
            }
            if (format == CountdownFormat) ShowCountdown();
        }
    }

    private void ShowTimeOfDay()
    {
        if (!textMesh.IsAlive()) return;
        if (!formatChecked)
        {
            formatChecked = true;
            string? mistake = WallClock.FormatMistake(format);
            formatGood = mistake == null;
            if (!formatGood) Runtime.Log.Error($"{Object.Path}: the clock shows nothing: {mistake}");
        }
        Span<char> text = stackalloc char[64];
        if (formatGood && Runtime.WallClock.Now.TryFormat(text, out int written, format, CultureInfo.InvariantCulture))
            textMesh!.Show(text[..written]);
    }

    private void ShowCountdown()
    {
        if (!textMesh.IsAlive()) return;
        // Whole hundredths, cut down rather than rounded, so 5.996 s reads 00:05.99 and no place
        // ever shows 100; the small allowance keeps a typed 12:34.56 from reading one short.
        long hundredths = (long)Math.Floor(countdownTime * 100 + 1e-6);
        long minutes = hundredths / 6000, seconds = hundredths / 100 % 60, rest = hundredths % 100;
        Span<char> text = ['0', '0', ':', '0', '0', '.', '0', '0'];
        Two(text, 0, minutes);
        Two(text, 3, seconds);
        Two(text, 6, rest);
        textMesh!.Show(text);
    }

    private static void Two(Span<char> text, int at, long value)
    {
        text[at] = (char)('0' + value / 10 % 10);
        text[at + 1] = (char)('0' + value % 10);
    }
}
