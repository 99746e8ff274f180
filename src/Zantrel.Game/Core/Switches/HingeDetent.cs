using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Core.Switches;

/// <summary>
/// Notches for a dragged hinge part that stays on (a safe's handle, a selector lever, a door's
/// catch): let go, the part runs on to the nearest of its <see cref="stops"/> and lands there with
/// <see cref="stopSound"/>, passing its angle on as a drag would, so whatever follows it (bolts,
/// a cam) goes the same way. Its own part must list this object, to hear the drag end.
/// </summary>
public sealed class HingeDetent : Component
{
    public const string SoundObjectName = "Detent sound";

    /// <summary>Hinge angles in degrees, measured as the part's drag measures them, where the part may rest.</summary>
    public float[] stops = [0f];

    /// <summary>
    /// Degrees from a notch within which a part let go runs on into it; let go farther from every
    /// notch (a door left ajar), it stays where it is.
    /// </summary>
    public float reach = 360f;

    /// <summary>Degrees per second at which the part runs on into its notch.</summary>
    public float speed = 360f;

    /// <summary>Played as the part lands in another notch than the one it last rested in.</summary>
    public AudioClip? stopSound;

    /// <summary>
    /// Degrees a drag must swing the part for it to carry on, let go, to the next notch the way it
    /// was swung (a lid lifted a little swings on up, one pushed down a little drops shut); a
    /// smaller swing runs on into the nearest notch. 0 leaves every part to its nearest notch.
    /// </summary>
    public float carryOn;

    private Disassemble? dis;
    private Quaternion rest = Quaternion.Identity;
    private float angle;
    private float target;
    private float restsIn;
    private float dragFrom;
    private bool settling;

    /// <summary>The notch the part is running on to, or rests in.</summary>
    public float Target => target;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        rest = Transform.LocalRotation;
        restsIn = Nearest(0f);
    }

    public void OnDragStart()
    {
        settling = false;
        if (dis.IsAlive()) dragFrom = dis!.GetDistanceRotated();
    }

    public void OnDragStop()
    {
        if (!Holds || stops.Length == 0) return;
        angle = dis!.GetDistanceRotated();
        target = carryOn > 0f && MathF.Abs(angle - dragFrom) >= carryOn ? Next(angle, MathF.Sign(angle - dragFrom)) : Nearest(angle);
        settling = MathF.Abs(target - angle) <= reach;
    }

    protected override void Update()
    {
        if (!settling) return;
        if (!Holds)
        {
            settling = false;
            return;
        }
        float step = speed > 0f ? speed * Runtime.Clock.Delta : float.PositiveInfinity;
        angle = Scalar.MoveTowards(angle, target, step);
        Transform.LocalRotation = rest * Quaternion.AngleAxis(angle, dis!.rotationDirection.Normalized());
        dis.SetDistanceRotated(angle);
        foreach (var l in dis.listeners)
            if (l.IsAlive() && l != Object) l!.Send(MessageNames.OnLinkedRotation, angle);
        if (angle != target) return;
        settling = false;
        if (target != restsIn) OneShotSound.Play(SoundObjectName, stopSound, Transform.Position);
        restsIn = target;
    }

    private float Nearest(float a) => stops.Length == 0 ? a : stops.MinBy(s => MathF.Abs(s - a));

    /// <summary>The first notch from <paramref name="a"/> on the way <paramref name="way"/> points; the nearest when none lies that way.</summary>
    private float Next(float a, int way)
    {
        float best = float.NaN;
        foreach (float s in stops)
            if ((s - a) * way >= 0f && !(MathF.Abs(s - a) >= MathF.Abs(best - a))) best = s;
        return float.IsNaN(best) ? Nearest(a) : best;
    }

    /// <summary>The part is still on its hinge, where the notches hold it.</summary>
    private bool Holds => dis.IsAlive() && dis!.disassembleState != DisassembleState.Disassembled && dis.rotationDirection != Vector3.Zero;
}
