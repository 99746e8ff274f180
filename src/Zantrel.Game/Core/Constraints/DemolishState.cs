/*
 * An unset state reads as Standing, because that member is 0.
 */
namespace Zantrel.Game.Core.Constraints;

public enum DemolishState
{
    Standing = 0,
    Demolished = 1,
}
