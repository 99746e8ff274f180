namespace Zantrel.Engine.Input;

/// <summary>The named axes that <see cref="InputSystem.Axis(string)"/> knows.</summary>
public static class AxisNames
{
    /// <summary>Right positive: the right arrow or D, the left arrow or A, a controller's left stick.</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Forward positive: the up arrow or W, the down arrow or S, a controller's left stick.</summary>
    public const string Vertical = "Vertical";

    /// <summary>Mouse motion to the right, a tenth per pixel.</summary>
    public const string MouseX = "Mouse X";

    /// <summary>Mouse motion upwards, a tenth per pixel.</summary>
    public const string MouseY = "Mouse Y";

    /// <summary>Wheel rolled away from the player, a tenth per notch.</summary>
    public const string MouseScrollWheel = "Mouse ScrollWheel";
}
