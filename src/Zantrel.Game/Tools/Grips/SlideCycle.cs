using System.Collections;
using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tools.Grips;

/// <summary>
/// Runs a gun's slide back and home again at each shot, as the recoil does: a launch listener on
/// the slide. A slide that has started to come off is left where the hand holds it.
/// </summary>
public sealed class SlideCycle : Component
{
    /// <summary>How far the slide runs back, in its parent's frame, scene units.</summary>
    public Vector3 travel = new(-0.3f, 0f, 0f);

    /// <summary>Seconds of game time to run back; the return takes half as long again.</summary>
    public float backTime = 0.04f;

    private Disassemble? dis;
    private Routine? cycle;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLaunch()
    {
        if (dis != null && dis.disassembleState != DisassembleState.Assembled) return;
        if (cycle is { Done: false }) return;
        cycle = StartRoutine(Cycle(Transform.LocalPosition));
    }

    private IEnumerator Cycle(Vector3 home)
    {
        float returnTime = backTime * 1.5f;
        for (float t = 0f; t < backTime + returnTime; t += Runtime.Clock.Delta)
        {
            if (dis != null && dis.disassembleState != DisassembleState.Assembled) yield break;
            float k = t < backTime ? t / backTime : 1f - (t - backTime) / returnTime;
            Transform.LocalPosition = home + travel * k;
            yield return null;
        }
        Transform.LocalPosition = home;
    }
}
