using Zantrel.Engine.Animation;

namespace Zantrel.Game.Characters.Mannequins;

/// <summary>
/// Eases animator floats toward targets over several frames: name a parameter, a value and a
/// damping time once, then call <see cref="DoBlend"/> each frame. A second call for the same
/// animator and parameter retargets the running ease instead of starting another.
/// </summary>
public sealed class BlendRoutine
{
    /// <summary>One parameter being eased.</summary>
    public sealed class BlendTarget(Animator anim, string varName, float target, float duration)
    {
        public Animator animator = anim;
        public string variableName = varName;
        public float blendTarget = target;
        public float blendDuration = duration;
    }

    /// <summary>The eases under way, in the order their parameters were first named.</summary>
    public readonly List<BlendTarget?> blendList = [];

    public void StartBlend(Animator anim, string varName, float target, float duration)
    {
        foreach (var b in blendList)
        {
            if (b == null || !ReferenceEquals(b.animator, anim) || b.variableName != varName) continue;
            b.blendTarget = target;
            b.blendDuration = duration;
            return;
        }
        blendList.Add(new BlendTarget(anim, varName, target, duration));
    }

    /// <summary>Moves every parameter one frame toward its target; one that has arrived, or whose animator is gone, is dropped.</summary>
    public void DoBlend(float deltaTime)
    {
        for (int i = blendList.Count - 1; i >= 0; i--)
        {
            var b = blendList[i];
            if (b == null || !b.animator.Alive)
            {
                blendList.RemoveAt(i);
                continue;
            }
            b.animator.SetFloat(b.variableName, b.blendTarget, b.blendDuration, deltaTime);
            if (b.animator.GetFloat(b.variableName) == b.blendTarget) blendList.RemoveAt(i);
        }
    }
}
