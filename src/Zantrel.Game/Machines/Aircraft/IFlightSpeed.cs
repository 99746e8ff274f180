namespace Zantrel.Game.Machines.Aircraft;

/// <summary>
/// An aircraft that flies on over the same stretch of world while the ground scrolls under it,
/// so that its motion in the world does not show how fast it goes: it tells its speed itself.
/// </summary>
public interface IFlightSpeed
{
    /// <summary>How fast it flies while it flies itself, scene units a second.</summary>
    float FlightSpeed { get; }
}
