namespace Zantrel.Engine.Graphics;

/// <summary>
/// Holds a frame rate by drawing the scene at a smaller share of the window while frames run
/// long, and back up as they run short; every input is still read each frame, whatever the rate.
/// Drawing costs about the square of the scale, the rest of the frame nothing, so the scale is
/// aimed from both parts of the frame's time. It moves in steps and at most a few times a second,
/// so the host does not remake its images each frame and the picture does not pump.
/// </summary>
/// <remarks>Main thread only. Times are seconds of work, without the wait for the display.</remarks>
public sealed class ResolutionHold
{
    /// <summary>The scale moves in multiples of this.</summary>
    public const float Step = 0.05f;

    /// <summary>Seconds of frames looked at before each move.</summary>
    public const double Window = 0.4;

    /// <summary>Frames run to this share of the frame time when the scale goes up, which leaves room to spare.</summary>
    private const double Aim = 0.85;

    /// <summary>Frames looked at before each move, at least, and at most.</summary>
    private const int FewestFrames = 5, MostFrames = 64;

    private readonly double[] works = new double[MostFrames], draws = new double[MostFrames];
    private double elapsed;
    private int frames;

    /// <summary>The smallest share of the window's sides the scene is drawn at.</summary>
    public float MinScale { get; init; } = 0.5f;

    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// Counts a frame that took <paramref name="workSeconds"/>, <paramref name="drawSeconds"/> of
    /// them drawing, against <paramref name="frameRate"/> frames a second; true when the scale moved.
    /// The middle frame of those seen is what counts, so a stall on a load or a shader compiled
    /// on first sight does not swing it.
    /// </summary>
    public bool Add(double workSeconds, double drawSeconds, double frameRate)
    {
        if (frameRate <= 0) return false;
        works[frames] = workSeconds;
        draws[frames] = Math.Clamp(drawSeconds, 0, workSeconds);
        elapsed += workSeconds;
        frames++;
        if (frames < MostFrames && (elapsed < Window || frames < FewestFrames)) return false;
        Array.Sort(works, 0, frames);
        Array.Sort(draws, 0, frames);
        double work = works[frames / 2], draw = draws[frames / 2];
        (elapsed, frames) = (0, 0);
        return Aimed(work, draw, 1.0 / frameRate);
    }

    /// <summary>Starts again at the full size, as after a new level: its frames cost what they cost.</summary>
    public void Reset()
    {
        Scale = 1f;
        (elapsed, frames) = (0, 0);
    }

    private bool Aimed(double work, double draw, double budget)
    {
        float next = Scale;
        if (work > budget * 1.05 && draw > 0)
        {
            // Drawing must give back what the frame overran, and then some.
            double wanted = Math.Max(draw - (work - budget * Aim), draw * 0.2);
            next = StepDown(Scale * (float)Math.Sqrt(wanted / draw));
            if (next == Scale) next -= Step;
        }
        else if (work < budget * 0.75 && Scale < 1f)
        {
            double wanted = draw + budget * Aim - work;
            float grown = draw > 0 ? Scale * (float)Math.Sqrt(wanted / draw) : 1f;
            next = Math.Min(StepDown(grown), Scale + 2 * Step);
        }
        next = Math.Clamp(next, MinScale, 1f);
        if (MathF.Abs(next - Scale) < Step * 0.5f) return false;
        Scale = next;
        return true;
    }

    private static float StepDown(float scale) => MathF.Floor(scale / Step + 1e-3f) * Step;
}
