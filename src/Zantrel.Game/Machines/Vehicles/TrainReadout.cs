using System.Globalization;
using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// The driver's readout on the screen beside a locomotive's controls: how far its regulator is
/// open and which way it drives, its speed in kilometres an hour, and how far its buffers are
/// from the buffer stop ahead, so a long run down the line shows how it goes and how much of it
/// is left. It is written only when what it shows changes.
/// </summary>
public sealed class TrainReadout : Component
{
    /// <summary>The locomotive read.</summary>
    public Train? train;

    /// <summary>What on the train meets the stop first: the front of its buffers.</summary>
    public Transform? front;

    /// <summary>The face of the buffer stop the line runs to.</summary>
    public Transform? stop;

    /// <summary>Where the regulator's opening is written.</summary>
    public Text? regulatorText;
    /// <summary>Where its speed is written.</summary>
    public Text? speedText;
    /// <summary>Where the way left to the buffer stop is written.</summary>
    public Text? aheadText;

    /// <summary>Kilometres an hour for each scene unit a second.</summary>
    public const float KmhPerUnit = 3.6f;

    /// <summary>A regulator open less than this share of its travel is shut.</summary>
    public const float Shut = 0.02f;

    private string shownRegulator = "", shownSpeed = "", shownAhead = "";

    /// <summary>The regulator as a share of its travel, and whether it drives forward or back.</summary>
    public static string Regulator(float throttle, float limit)
    {
        float share = MathF.Abs(throttle) / limit;
        if (share < Shut) return "SHUT";
        return MathF.Round(share * 100f).ToString("0", CultureInfo.InvariantCulture) + (throttle > 0f ? "% FWD" : "% REV");
    }

    /// <summary>A distance down the line: metres under a kilometre, else kilometres to the ten metres.</summary>
    public static string Distance(float metres)
    {
        float m = MathF.Max(0f, metres);
        return m < 1000f ? MathF.Round(m).ToString("0", CultureInfo.InvariantCulture) + " m" : (m / 1000f).ToString("0.00", CultureInfo.InvariantCulture) + " km";
    }

    protected override void LateUpdate()
    {
        if (train is not { Alive: true } t) return;
        ReadoutText.Show(regulatorText, Regulator(t.frontThrottle, Train.ThrottleLimit), ref shownRegulator);
        // Stopped for good (its buffer beam torn off), it moves no more, whatever it last ran at.
        float speed = t.canOn ? t.relativeVelocity.Length() / Time.FixedDelta * KmhPerUnit : 0f;
        ReadoutText.Show(speedText, MathF.Round(speed).ToString("0", CultureInfo.InvariantCulture) + " km/h", ref shownSpeed);
        if (front is not { Object.Alive: true } f || stop is not { Object.Alive: true } s || t.forwardDirection == Vector3.Zero) return;
        Vector3 ahead = Vector3.Normalize(t.Transform.TransformDirection(t.forwardDirection));
        ReadoutText.Show(aheadText, Distance(Vector3.Dot(s.Position - f.Position, ahead)), ref shownAhead);
    }
}
