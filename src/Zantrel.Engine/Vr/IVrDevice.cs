using Zantrel.Engine.Input;

namespace Zantrel.Engine.Vr;

/// <summary>
/// What drives the runtime layer: a real headset's runtime, or the simulated one. Once a frame,
/// after the input of the frame is in and before any component runs, it writes the head, the
/// hands, their skeletons and the actions, and plays the vibrations asked for.
/// </summary>
public interface IVrDevice
{
    /// <summary>Reads the device for this frame of <paramref name="realSeconds"/>.</summary>
    void Read(VrSystem vr, InputSystem input, float realSeconds);

    /// <summary>Plays one vibration on its controller.</summary>
    void Play(VrPulse pulse);
}
