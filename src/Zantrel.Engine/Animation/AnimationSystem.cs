using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>
/// Animators and the posers after them (IK, ragdoll followers), run once a frame after updates:
/// every animator poses its bones first, then each poser adjusts the pose in the order it
/// was enabled, lower <see cref="Poser.Order"/> first.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Runtime runtime;
    private readonly List<Animator> animators = [];
    private readonly List<Poser> posers = [];
    private bool posersSorted = true;

    internal AnimationSystem(Runtime runtime) => this.runtime = runtime;

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a) => animators.Remove(a);

    internal void Add(Poser p)
    {
        posers.Add(p);
        posersSorted = false;
    }

    internal void Remove(Poser p) => posers.Remove(p);

    internal void Update(float dt)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            try { a.Evaluate(dt); }
            catch (Exception e) { runtime.ReportException(a, "animation", e); }
        }
        if (!posersSorted)
        {
            // Stable, so posers of one order keep the order they were enabled in.
            var sorted = posers.OrderBy(p => p.Order).ToList();
            posers.Clear();
            posers.AddRange(sorted);
            posersSorted = true;
        }
        for (int i = 0; i < posers.Count; i++)
        {
            var p = posers[i];
            try { p.Pose(dt); }
            catch (Exception e) { runtime.ReportException(p, "pose", e); }
        }
    }
}

/// <summary>A component that adjusts bones after the animators have posed them, once a frame.</summary>
public abstract class Poser : Component
{
    /// <summary>Lower runs first.</summary>
    public virtual int Order => 0;

    protected override void OnEnable() => Runtime.Animation.Add(this);

    protected override void OnDisable() => Runtime.Animation.Remove(this);

    /// <summary>Called once a frame after every animator has run.</summary>
    protected internal abstract void Pose(float dt);
}
