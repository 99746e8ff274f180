namespace Zantrel.Game.Interface.Stereo;

/// <summary>How stereo viewing is drawn; the numbers are the saved setting's values.</summary>
public enum StereoMode
{
    /// <summary>The camera rocks left and right a little: depth from motion on a flat screen.</summary>
    Wiggle = 0,

    /// <summary>Two pictures side by side for crossed eyes: the right eye's on the left.</summary>
    CrossEye = 1,

    /// <summary>Two pictures side by side for parallel viewing: each eye's on its own side.</summary>
    Parallel = 2,

    /// <summary>Half-width pictures for 3D displays, which stretch each half back to full width.</summary>
    SideBySide = 3,

    /// <summary>The phone in a headset: the head turns the camera and the gaze selects.</summary>
    PhoneVr = 4,
}
