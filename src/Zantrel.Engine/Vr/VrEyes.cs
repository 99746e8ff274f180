using System.Numerics;

namespace Zantrel.Engine.Vr;

/// <summary>How the eye tracker is doing.</summary>
public enum EyeStatus { Stopped = 0, Starting = 1, Working = 2, Error = 3, NotSupported = 4 }

/// <summary>A gaze ray in the head's frame: from between the eyes (or an eye), along where it looks.</summary>
public readonly record struct GazeRay(Vector3 Origin, Vector3 Direction, bool Valid);

/// <summary>What the eye tracker reports once a frame: the combined gaze and each eye's.</summary>
public readonly record struct EyeData(GazeRay Combined, GazeRay Left, GazeRay Right);

/// <summary>
/// The eye tracker. A device without one leaves <see cref="Status"/> at not supported and the rays
/// invalid. With <see cref="ByCallback"/> set, each frame's reading also goes to <see cref="Data"/>.
/// </summary>
public sealed class VrEyes
{
    public EyeStatus Status { get; set; } = EyeStatus.NotSupported;

    /// <summary>Eye tracking is switched on in the runtime: a device with a tracker says so.</summary>
    public bool Enabled { get; set; }

    /// <summary>The game takes the data as it arrives rather than reading <see cref="Latest"/>.</summary>
    public bool ByCallback { get; set; }

    public event Action<EyeData>? Data;

    public EyeData Latest { get; private set; }

    /// <summary>The device's reading of this frame.</summary>
    public void Report(EyeData data)
    {
        Latest = data;
        if (Enabled && ByCallback) Data?.Invoke(data);
    }
}
