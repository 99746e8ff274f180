using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Dialog;

/// <summary>
/// Makes a group of people chat now and then: once a second it draws a length of silence, and
/// when that much game time has passed since the last line ended and everyone stands near the
/// first person, the first person says the next line. Sequential groups say each line once and
/// then fall quiet for good.
/// </summary>
public sealed class Dialog : Component
{
    /// <summary>Seconds of game time between checks.</summary>
    public const float CheckInterval = 1f;

    public DialogMode mode = DialogMode.Random;

    /// <summary>Kept for scenes that set it; lines are not repeated in order either way.</summary>
    public bool repeat;

    public DialogClip[] dialogClips = [];

    /// <summary>Shortest silence before a line, seconds.</summary>
    public float minQuiet = 5f;

    /// <summary>Longest silence before a line, seconds.</summary>
    public float maxQuiet = 120f;

    /// <summary>Everyone must stand closer than this to the first person, scene units.</summary>
    public float maxRange = 10f;

    /// <summary>Game time at which the last line ends.</summary>
    [State] public float lastTalkTime;

    /// <summary>The line being spoken, or next to be spoken in order.</summary>
    [State] public int currentIdx;

    /// <summary>The group; the first one speaks.</summary>
    public Transform?[] persons = [];

    protected override void Start() => InvokeRepeating(nameof(CheckDialog), 0f, CheckInterval);

    public void CheckDialog()
    {
        float quiet = minQuiet + (float)Runtime.Random.NextDouble() * (maxQuiet - minQuiet);
        if ((float)Runtime.Clock.Now - lastTalkTime > quiet) Chat();
    }

    private void Chat()
    {
        if (persons.Length < 2 || dialogClips.Length == 0 || !Together()) return;
        if (persons[0]!.Object.Get<DialogSpeaker>() is not { } speaker) return;
        if (mode == DialogMode.Random) currentIdx = Runtime.Random.Next(dialogClips.Length);
        if (currentIdx >= 0 && currentIdx < dialogClips.Length && dialogClips[currentIdx] is { } line)
        {
            speaker.Speak(line.clip, line.subtitle);
            lastTalkTime = (float)Runtime.Clock.Now + line.Length;
        }
        if (mode != DialogMode.Sequential) return;
        if (currentIdx++ == dialogClips.Length) CancelInvoke(nameof(CheckDialog));
    }

    /// <summary>Every person is there and strictly nearer than <see cref="maxRange"/> to the first.</summary>
    private bool Together()
    {
        if (persons[0] is not { Object.Alive: true } first) return false;
        foreach (var p in persons)
            if (p is not { Object.Alive: true } || Vector3.Distance(p.Position, first.Position) >= maxRange) return false;
        return true;
    }
}
