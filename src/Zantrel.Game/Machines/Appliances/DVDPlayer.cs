using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// A DVD player worked from its seven buttons. Open slides the door and tray out over a second,
/// and again brings them in, the close taking its second; then the disc spins up and plays, the
/// reading head seeking across it while the display says "P L A Y", then the disc's running time
/// shows. Pause, stop, previous and next do what they say on the display, and the power button
/// blanks it.
/// <para>
/// The tray and the door are driven by sending each a travel share, 0 shut to 1 open, which a
/// <see cref="LinkedMovementCurve"/> on each turns into where it stands; a movement always starts
/// from where the tray stands when its button is pressed. The head hears the seconds since play
/// began in the same way. Once a linked part comes off, the player is dead for good: the display
/// goes dark, the disc spins down, and the buttons do nothing more.
/// </para>
/// </summary>
public sealed class DVDPlayer : Component
{
    /// <summary>Seconds the tray takes from shut to open, or back.</summary>
    public const float TrayTime = 1f;

    /// <summary>Seconds a button's word stays on the display, and the head seeks after play starts.</summary>
    public const float BannerTime = 2f;

    /// <summary>Seconds of play after which the film has been watched.</summary>
    public const double MovieTime = 7200;

    /// <summary>The longest disc time the display can show: 99 : 59 : 59.</summary>
    public const int LongestShown = 99 * 3600 + 59 * 60 + 59;

    public const string MovieAchievement = "MOVIE";

    // "hh : mm : ss"
    private const int TimeLength = 12;

    /// <summary>The disc's own spin.</summary>
    public Motor? dvdDisc;

    /// <summary>The spindle motor; whether it runs says whether the player spins.</summary>
    public Motor? dvdMotor;

    /// <summary>The tray; its object carries the <see cref="LinkedMovementCurve"/> that sets its travel.</summary>
    public Disassemble? dvdTray;

    /// <summary>The door in front of the tray, which opens out of its way.</summary>
    public Disassemble? dvdDoor;

    /// <summary>The reading head on its sled.</summary>
    public Disassemble? dvdHead;

    /// <summary>
    /// The display. Its words want cells of fourteen segments; ten, with colons after the third and
    /// the seventh ("***:****:***"), hold every word and the clock.
    /// </summary>
    public SegmentDisplay? dvdDisplay;

    /// <summary>Played as the tray opens, as it closes, and as a disc starts to play.</summary>
    public AudioClip? dvdOpenSound, dvdCloseSound, dvdPlaySound;

    private DVDPlayerState state = DVDPlayerState.Stop;
    private double discTime;
    // Game seconds since the current state's button was pressed; infinite for long ago.
    private double sincePress = double.PositiveInfinity;
    // The tray's travel share where its current movement began, and whether it is still under way.
    private float trayFrom;
    private bool trayMoving;
    private bool canOn = true;
    private bool dvdAchievement;
    private int shownSecond = -1;
    private readonly char[] shownTime = new char[TimeLength];
    private LinkedMovementCurve? trayCurve;
    private AudioSource? source;

    public DVDPlayerState State => state;

    /// <summary>Seconds of the disc played since it was last stopped.</summary>
    public double DiscTime => discTime;

    /// <summary>The display and the machine still work: nothing linked to it has come off.</summary>
    public bool Working => canOn;

    protected override void Start()
    {
        source = Get<AudioSource>();
        if (dvdTray.IsAlive()) trayCurve = dvdTray!.Get<LinkedMovementCurve>();
        ShowState();
    }

    protected override void FixedStep()
    {
        if (!canOn) return;
        float step = RunClock.FixedDelta;
        double before = sincePress;
        sincePress += step;
        switch (state)
        {
            case DVDPlayerState.Open:
                if (trayMoving) MoveTray(trayFrom + (float)(sincePress / TrayTime));
                break;
            case DVDPlayerState.Close:
                if (trayMoving) MoveTray(trayFrom - (float)(sincePress / TrayTime));
                // The close runs its full second however far out the tray was; then the disc plays.
                if (sincePress >= TrayTime - step * 0.5) Play();
                break;
            case DVDPlayerState.Play:
                // The head's last step lands on the end of its seek, not a step short of it.
                if (before < BannerTime) Send(dvdHead, (float)Math.Min(sincePress, BannerTime));
                else
                {
                    discTime += step;
                    if (discTime > MovieTime && !dvdAchievement)
                    {
                        dvdAchievement = true;
                        AchievementManager.Instance.UnlockAchievement(MovieAchievement);
                    }
                }
                break;
            case DVDPlayerState.Next:
            case DVDPlayerState.Prev:
                discTime += step;
                if (sincePress >= BannerTime)
                {
                    state = DVDPlayerState.Play;
                    sincePress = double.PositiveInfinity;
                }
                break;
        }
        ShowState();
    }

    // ---- Buttons ---------------------------------------------------------------------------------

    public void OnPlayButton()
    {
        // While the tray comes in, play follows by itself once it is in.
        if (canOn && state is DVDPlayerState.Stop or DVDPlayerState.Prev or DVDPlayerState.Next or DVDPlayerState.Pause) Play();
    }

    public void OnOpenButton()
    {
        if (!canOn) return;
        if (state == DVDPlayerState.Stop)
        {
            state = DVDPlayerState.Open;
            discTime = 0;
            PlayOneShot(dvdOpenSound);
        }
        else if (state == DVDPlayerState.Open)
        {
            state = DVDPlayerState.Close;
            PlayOneShot(dvdCloseSound);
        }
        else return;
        sincePress = 0;
        trayFrom = TrayShare();
        trayMoving = true;
        ShowState();
    }

    public void OnPauseButton()
    {
        if (!canOn) return;
        if (state == DVDPlayerState.Pause)
        {
            // Back to play without the banner or the head's seek.
            state = DVDPlayerState.Play;
            sincePress = double.PositiveInfinity;
        }
        else if (state is DVDPlayerState.Play or DVDPlayerState.Prev or DVDPlayerState.Next) Press(DVDPlayerState.Pause);
        ShowState();
    }

    public void OnStopButton()
    {
        if (!canOn || state is not (DVDPlayerState.Play or DVDPlayerState.Prev or DVDPlayerState.Next or DVDPlayerState.Pause)) return;
        state = DVDPlayerState.Stop;
        discTime = 0;
        SpinDown();
        ShowState();
    }

    public void OnPrevButton()
    {
        if (canOn && state is DVDPlayerState.Play or DVDPlayerState.Next) Press(DVDPlayerState.Prev);
    }

    public void OnNextButton()
    {
        if (canOn && state is DVDPlayerState.Play or DVDPlayerState.Prev) Press(DVDPlayerState.Next);
    }

    /// <summary>The power switch: on it comes up stopped, or open when it went off open; off it blanks and the disc spins down.</summary>
    public void OnPowerButton(bool isOn)
    {
        if (!canOn) return;
        if (isOn)
        {
            state = state == DVDPlayerState.OffOpen ? DVDPlayerState.Open : DVDPlayerState.Stop;
            // The tray stays where it was left; the open button takes it on from there.
            sincePress = double.PositiveInfinity;
            trayMoving = false;
        }
        else
        {
            // A tray on its way in counts as open, so it is not left out while the player says stop.
            state = state is DVDPlayerState.Open or DVDPlayerState.Close or DVDPlayerState.OffOpen ? DVDPlayerState.OffOpen : DVDPlayerState.Off;
            discTime = 0;
            SpinDown();
        }
        ShowState();
    }

    /// <summary>A linked part off: the display goes dark, the disc spins down, and nothing works again.</summary>
    public void OnLinkedDisassemble(DisassembleState partState)
    {
        if (partState != DisassembleState.Disassembled || !canOn) return;
        SpinDown();
        canOn = false;
        ShowState();
    }

    // ---- Doing it --------------------------------------------------------------------------------

    private void Play()
    {
        Press(DVDPlayerState.Play);
        if (dvdMotor.IsAlive() && !dvdMotor!.on)
        {
            dvdMotor.OnLinkedTouch(true);
            if (dvdDisc.IsAlive()) dvdDisc!.OnLinkedTouch(true);
        }
        PlayOneShot(dvdPlaySound);
    }

    private void Press(DVDPlayerState next)
    {
        state = next;
        sincePress = 0;
        ShowState();
    }

    private void SpinDown()
    {
        if (!dvdMotor.IsAlive() || !dvdMotor!.on) return;
        dvdMotor.OnLinkedTouch(false);
        if (dvdDisc.IsAlive()) dvdDisc!.OnLinkedTouch(false);
    }

    /// <summary>Sends the door and tray to a travel share, and ends the movement at either end.</summary>
    private void MoveTray(float share)
    {
        share = Math.Clamp(share, 0f, 1f);
        Send(dvdDoor, share);
        Send(dvdTray, share);
        if (share is 0f or 1f) trayMoving = false;
    }

    /// <summary>The travel share at which the tray stands now, read back through its curve.</summary>
    private float TrayShare() => trayCurve.IsAlive() ? trayCurve!.LinkedValueAt(0f, 1f) : 0f;

    private static void Send(Disassemble? part, float value)
    {
        if (part.IsAlive()) part!.Object.Send(MessageNames.OnLinkedMovement, value);
    }

    private void PlayOneShot(AudioClip? clip) => source?.PlayOneShot(clip);

    // ---- The display -----------------------------------------------------------------------------

    /// <summary>What the display shows, written only when it changes: the same text again costs the display nothing.</summary>
    private void ShowState()
    {
        if (!dvdDisplay.IsAlive()) return;
        ReadOnlySpan<char> text = !canOn ? "" : state switch
        {
            DVDPlayerState.Stop => "S T O P",
            DVDPlayerState.Open => "O P E N",
            DVDPlayerState.Close => "C L O S E",
            DVDPlayerState.Play => sincePress < BannerTime ? "P L A Y" : ShownTime(),
            DVDPlayerState.Pause => sincePress < BannerTime ? "P A U S E" : ShownTime(),
            DVDPlayerState.Next => "N E X T",
            DVDPlayerState.Prev => "P R E V",
            _ => "",
        };
        dvdDisplay!.Show(text);
    }

    /// <summary>The disc time as shown, written again only when its second changes.</summary>
    private ReadOnlySpan<char> ShownTime()
    {
        int second = (int)Math.Clamp(discTime, 0, LongestShown);
        if (second != shownSecond)
        {
            shownSecond = second;
            WriteTime(shownTime, second);
        }
        return shownTime;
    }

    /// <summary>Whole hours, minutes and seconds of a disc time, "hh : mm : ss"; from 99 : 59 : 59 on it stays there.</summary>
    public static string DiscTimeText(double seconds)
    {
        Span<char> text = stackalloc char[TimeLength];
        WriteTime(text, (int)Math.Clamp(seconds, 0, LongestShown));
        return new string(text);
    }

    private static void WriteTime(Span<char> into, int t)
    {
        " : ".CopyTo(into[2..]);
        " : ".CopyTo(into[7..]);
        Two(into, t / 3600);
        Two(into[5..], t / 60 % 60);
        Two(into[10..], t % 60);

        static void Two(Span<char> at, int n)
        {
            at[0] = (char)('0' + n / 10);
            at[1] = (char)('0' + n % 10);
        }
    }
}
