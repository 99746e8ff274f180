using System.Globalization;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// A microwave oven worked from its keypad. The time keys add ten minutes, a minute or ten seconds
/// to the timer; power, weight, the automatic programmes and their servings only change what the
/// display says, for two seconds after each key. Start, with the door shut, counts the timer down:
/// its listeners hear "OnLinkedTouch"(true) (the turntable, the lamp, the fan and the hum) and the
/// food in the oven heats. Stop pauses a run, a second stop clears it; opening the door or pulling a
/// door switch pauses it too. At zero it stops and beeps five times, a second apart. Otherwise the
/// display shows the time of day with its colon blinking, or, with the clock key, the time set.
/// <para>
/// The timer counts whole physics steps and the weight whole tenths, so the time set runs to the
/// step and a weight never reads a hair under its tenth. A part wired to it coming off kills it for
/// good: the display goes dark and nothing runs again.
/// </para>
/// </summary>
public sealed class Microwave : Component
{
    /// <summary>Seconds a setting's text stays on the display after its key.</summary>
    public const double MessageTime = 2;

    /// <summary>The timer runs to just under an hour; a sum past it wraps round.</summary>
    public const int LongestSeconds = 3600;

    /// <summary>The weight setting runs to just under five kilograms, in tenths; a sum past it wraps round.</summary>
    public const int HeaviestTenths = 50;

    /// <summary>Beeps at the end of a run: one as it stops, then one a second.</summary>
    public const int FinishBeeps = 5;

    /// <summary>The servings of the nine automatic programmes, four columns each; an empty text is a column the programme has not.</summary>
    private static readonly string[][] AutoMenu =
    [
        ["200 g", "400 g", "600 g", "800 g"],
        ["50 g", "100 g", "150 g", ""],
        ["1 SERV", "2 SERV", "", ""],
        ["4-6 SERV", "1-3 SERV", "", ""],
        ["120 g", "180 g", "250 g", "370 g"],
        ["200 g", "400 g", "600 g", ""],
        ["100 g", "200 g", "300 g", ""],
        ["100 g", "200 g", "300 g", "400 g"],
        ["200 g", "400 g", "600 g", "800 g"],
    ];

    private static readonly int StepsPerSecond = (int)MathF.Round(1f / RunClock.FixedDelta);

    /// <summary>Told "OnLinkedTouch"(true) when cooking starts and (false) when it pauses, ends or the oven dies.</summary>
    public SceneObject?[] microwaveListeners = [];

    /// <summary>
    /// The display: a glass of eight cells of fourteen segments filled from the right, with a point
    /// after the fourth (a weight's tenths) and a colon after the sixth (the clock's and the timer's).
    /// </summary>
    public SegmentDisplay? lcdDisplay;

    /// <summary>The key beep.</summary>
    public AudioClip? beepShort;

    /// <summary>The oven works; cleared for good once a part wired to it leaves its place.</summary>
    public bool canOn = true;

    private readonly List<SceneObject> foods = [];
    private MicrowaveState state = MicrowaveState.Stop;
    private int stepsLeft;
    // When a setting key was last pressed; long ago at the start, so the display opens on the clock.
    private double buttonTime = double.NegativeInfinity;
    private string buttonMsg = "";
    private string microwavePower = "HIGH";
    private int weightTenths;
    private int microwaveAuto = 1;
    private int microwaveAutoServing = 3;
    private bool clockOn = true;
    private double tickTime;
    private bool doorClosed = true;
    private int beepsLeft;
    private double nextBeep;
    private AudioSource? source;
    private readonly char[] shown = new char[5];

    public MicrowaveState State => state;

    /// <summary>Seconds left on the timer.</summary>
    public double Seconds => stepsLeft / (double)StepsPerSecond;

    public string Power => microwavePower;

    /// <summary>The weight setting in kilograms.</summary>
    public float Weight => weightTenths / 10f;

    /// <summary>The automatic programme, 1 to 9.</summary>
    public int Programme => microwaveAuto;

    public bool DoorClosed => doorClosed;

    public bool ClockOn => clockOn;

    /// <summary>The food objects inside the oven.</summary>
    public IReadOnlyList<SceneObject> Foods => foods;

    protected override void Start() => source = Get<AudioSource>();

    // ---- Keys ----------------------------------------------------------------------------------

    public void On10MinButton() => AddTime(600);

    public void On1MinButton() => AddTime(60);

    public void On10SecButton() => AddTime(10);

    public void OnStartButton()
    {
        if (!canOn || !doorClosed || state == MicrowaveState.On) return;
        clockOn = false;
        state = MicrowaveState.On;
        // A new run silences what is left of the last one's finish.
        beepsLeft = 0;
        microwaveListeners.Send(MessageNames.OnLinkedTouch, true);
        SwitchFoods(true);
        Beep();
    }

    public void OnStopButton()
    {
        if (!canOn) return;
        Stop();
    }

    public void OnPowerButton()
    {
        if (!canOn) return;
        microwavePower = microwavePower switch
        {
            "HIGH" => "LOW",
            "LOW" => "MED",
            _ => "HIGH",
        };
        Setting(microwavePower);
    }

    public void On1kgButton() => AddWeight(10);

    public void On01kgButton() => AddWeight(1);

    public void OnAuto1Button() => SetProgramme(1);

    public void OnAuto24Button() => SetProgramme(microwaveAuto is 2 or 3 ? microwaveAuto + 1 : 2);

    public void OnAuto59Button() => SetProgramme(microwaveAuto is >= 5 and <= 8 ? microwaveAuto + 1 : 5);

    public void OnServingButton()
    {
        if (!canOn) return;
        string[] servings = AutoMenu[microwaveAuto - 1];
        int c = microwaveAutoServing < 3 ? microwaveAutoServing + 1 : 0;
        if (string.IsNullOrEmpty(servings[c])) c = 0;
        microwaveAutoServing = c;
        Setting(servings[c]);
    }

    public void OnClockButton()
    {
        if (!canOn) return;
        clockOn = !clockOn;
        Beep();
    }

    // ---- Door, switches, food and power ----------------------------------------------------------

    /// <summary>The door's hinge angle in degrees: open past a tenth of a degree.</summary>
    public void OnMicrowaveDoor(float angle)
    {
        doorClosed = !(angle > 0.1f);
        if (!doorClosed) PauseIfOn();
    }

    /// <summary>A door switch leaving its place counts as the door opening; only the door itself shuts it again.</summary>
    public void OnMicrowaveDoorSwitch(DisassembleState switchState)
    {
        if (switchState == DisassembleState.Assembled) return;
        doorClosed = false;
        PauseIfOn();
    }

    /// <summary>A part wired to the oven leaving its place: it dies for good.</summary>
    public void OnLinkedDisassemble(DisassembleState partState)
    {
        if (partState == DisassembleState.Assembled || !canOn) return;
        if (lcdDisplay.IsAlive()) lcdDisplay!.Show("");
        microwaveListeners.Send(MessageNames.OnLinkedTouch, false);
        SwitchFoods(false);
        canOn = false;
    }

    public void OnFoodEnter(Collider other)
    {
        if (other.IsAlive() && !foods.Contains(other.Object)) foods.Add(other.Object);
    }

    public void OnFoodExit(Collider other)
    {
        if (other != null) foods.Remove(other.Object);
    }

    // ---- Running ---------------------------------------------------------------------------------

    protected override void FixedStep()
    {
        if (!canOn) return;
        if (state == MicrowaveState.On && --stepsLeft <= 0)
        {
            stepsLeft = 0;
            Stop();
            state = MicrowaveState.Stop;
            source?.Play();
            beepsLeft = FinishBeeps - 1;
            nextBeep = Runtime.Clock.Now + 1;
        }
        if (beepsLeft > 0 && Runtime.Clock.Now >= nextBeep - 1e-6)
        {
            source?.Play();
            beepsLeft--;
            nextBeep += 1;
        }
        Show();
    }

    private void Stop()
    {
        switch (state)
        {
            case MicrowaveState.Pause:
                state = MicrowaveState.Stop;
                stepsLeft = 0;
                source?.Play();
                break;
            case MicrowaveState.Stop:
                stepsLeft = 0;
                break;
            case MicrowaveState.On:
                state = MicrowaveState.Pause;
                microwaveListeners.Send(MessageNames.OnLinkedTouch, false);
                SwitchFoods(false);
                break;
        }
        Beep();
    }

    private void PauseIfOn()
    {
        if (canOn && state == MicrowaveState.On) Stop();
    }

    private void AddTime(int seconds)
    {
        if (!canOn) return;
        stepsLeft = (stepsLeft + seconds * StepsPerSecond) % (LongestSeconds * StepsPerSecond);
        Setting(TimeText(stepsLeft / StepsPerSecond));
    }

    private void AddWeight(int tenths)
    {
        if (!canOn) return;
        weightTenths = (weightTenths + tenths) % HeaviestTenths;
        Setting($"{weightTenths / 10}.{weightTenths % 10} kg");
    }

    private void SetProgramme(int programme)
    {
        if (!canOn) return;
        microwaveAuto = programme;
        Setting(programme.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A setting key's text goes up on the display for two seconds, and the key beeps.</summary>
    private void Setting(string message)
    {
        buttonMsg = message;
        buttonTime = Runtime.Clock.Now;
        Show();
        Beep();
    }

    private void Beep() => OneShotSound.Play("Microwave sound", beepShort, Transform.Position);

    private void SwitchFoods(bool on)
    {
        foreach (var food in foods)
        {
            if (!food.IsAlive()) continue;
            foreach (var heated in food.GetAllInChildren<ToasterBread>()) heated.isOn = on;
        }
    }

    // ---- The display -----------------------------------------------------------------------------

    /// <summary>A setting's text for two seconds after its key; else the time of day, or the time set.</summary>
    private void Show()
    {
        if (!lcdDisplay.IsAlive()) return;
        double now = Runtime.Clock.Now;
        if (now - buttonTime < MessageTime) lcdDisplay!.Show(buttonMsg);
        else if (clockOn)
        {
            // The colon is lit for the first half of each second; off, the digits stay where they are.
            var time = Runtime.WallClock.Now;
            bool colon = now - tickTime < 0.5;
            if (now - tickTime > 1) tickTime = now;
            lcdDisplay!.Show(Write(time.Hour, time.Minute, colon));
        }
        else lcdDisplay!.Show(Write(stepsLeft / StepsPerSecond / 60 % 60, stepsLeft / StepsPerSecond % 60, colon: true));
    }

    private ReadOnlySpan<char> Write(int high, int low, bool colon)
    {
        Span<char> text = shown;
        text[0] = (char)('0' + high / 10 % 10);
        text[1] = (char)('0' + high % 10);
        int at = 2;
        if (colon) text[at++] = ':';
        text[at++] = (char)('0' + low / 10 % 10);
        text[at++] = (char)('0' + low % 10);
        return text[..at];
    }

    /// <summary>Whole minutes and seconds of a timer, "mm:ss".</summary>
    public static string TimeText(int seconds) => $"{seconds / 60 % 60:D2}:{seconds % 60:D2}";
}
