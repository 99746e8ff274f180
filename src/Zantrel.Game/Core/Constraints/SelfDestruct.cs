using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Constraints;

/// <summary>
/// Clears away a taken-off part: some seconds after it came off and was let go, or once enough
/// newer ones of its category exist, so a floor of spent shells or bricks stays bounded.
/// </summary>
public sealed class SelfDestruct : Component
{
    /// <summary>Game seconds a removed, released part lasts; 0 is off.</summary>
    public float selfDestructTime;

    /// <summary>How many newer ones of the category it outlives; 0 is off.</summary>
    public int selfDestructCount;

    public string selfDestructCategory = "Default";

    private Disassemble? dis;
    private double timer;
    private bool counting;
    private int myCount;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        myCount = Counts.Take(selfDestructCategory ?? "");
    }

    private SelfDestructCounts Counts => Runtime.Single<SelfDestructCounts>();

    protected override void FixedStep()
    {
        if (!dis.IsAlive() || !dis!.GetDisassembled()) return;
        if (selfDestructTime > 0f && !dis.IsDragging())
        {
            // The countdown starts once and is never reset, even if the part is picked up again.
            if (!counting)
            {
                counting = true;
                timer = Runtime.Clock.FixedNow;
            }
            if (Runtime.Clock.FixedNow - timer > selfDestructTime) Object.Destroy();
        }
        if (selfDestructCount > 0 && Counts[selfDestructCategory ?? ""] - myCount > selfDestructCount) Object.Destroy();
    }
}
