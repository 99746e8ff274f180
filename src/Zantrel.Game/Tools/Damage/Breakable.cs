using Zantrel.Engine.Scenes;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Tools.Damage;

/// <summary>
/// Something that breaks instead of coming off whole (glass, a plank): a blast that reaches it through
/// the part above it is handed to <see cref="OnExplode"/>, whose answer says whether it let go.
/// </summary>
public abstract class Breakable : Component
{
    /// <summary>Takes the blast; true when the object broke free of what holds it.</summary>
    public abstract bool OnExplode(Bomb bomb);
}
