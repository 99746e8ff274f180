using System.Collections;
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Navigation;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Factions;
using Zantrel.Game.Core.Followers;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Effects;
using Zantrel.Game.Machines.Water;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Characters.Mannequins;

/// <summary>
/// The wrapper of a mannequin that starts as a still figure: a crash-test dummy in a seat, a figure
/// standing in a level, or one placed from the spawn menu. It wakes the figure into a live ragdoll
/// that walks and fights, or turns it into a dead one (with every other mannequin of its vehicle
/// when the vehicle crashes), and floats it in water named "MannequinWater" unless the camera is
/// inside a vessel. Both wake and death strip this object of its other components, so each happens once.
/// </summary>
public sealed partial class MannequinCrashTest : Component
{
    public const string WaterName = "MannequinWater";

    public List<Buoyancy> myBuoyancyChildren = [];

    protected override void Awake()
    {
        myBuoyancyChildren.Clear();
        foreach (var b in Object.GetAllInChildren<Buoyancy>()) myBuoyancyChildren.Add(b);
    }

    // The velocity of what carries the still figure (a car), so a figure killed in a crash goes on
    // at the speed it was riding at instead of stopping dead inside the cabin.
    private Vector3 carried;

    protected override void Start() => RegisterWithSpawner();

    protected override void FixedStep()
    {
        if (Transform.Parent?.Object.GetInParent<Rigidbody>() is { } carrier) carried = carrier.GetPointVelocity(Transform.Position);
    }

    public void OnDestroy() => UnregisterFromSpawner();

    /// <summary>Registers with the enemy spawner, which later tells the figure to wake.</summary>
    partial void RegisterWithSpawner();

    partial void UnregisterFromSpawner();

    /// <summary>The player's body to walk to, if there is one.</summary>
    partial void FindPlayer(ref SceneObject? player);

    /// <summary>Wakes whatever else of the living figure waits on the target root (its enemy finder).</summary>
    partial void WakeCompanions(SceneObject root);

    /// <summary>Kills the figure's hurtable body; true when there was one.</summary>
    partial void KillBody(SceneObject root, ref bool killed);

    public bool IsGrabbed() => false;

    public void OnEnemyActivate() => ActivatePuppet();

    /// <summary>The vehicle has crashed: every mannequin riding in it dies.</summary>
    public void OnLinkedCrash()
    {
        var holder = Transform.Parent?.Object ?? Object;
        foreach (var part in holder.GetAllInChildren<Disassemble>())
            if (part.Object.Name.StartsWith("Mannequin", StringComparison.Ordinal) && part.Object.Get<MannequinCrashTest>() is { } dummy)
                dummy.KillPuppet();
    }

    private Ragdoll? Puppet => Object.GetInChildren<Ragdoll>(includeInactive: true);

    /// <summary>Turns the still figure into a live one that walks to the player and fights.</summary>
    public void ActivatePuppet()
    {
        if (Puppet is { } p && !p.Object.ActiveInHierarchy && p.IsAlive && p.target is { Object.Alive: true } root)
        {
            Transform.SetParent(null);
            ActivateKinematicColliders(false);
            if (root.Parent is { } holder)
            {
                Vector3 e = holder.EulerAngles;
                StartRoutine(Upright(holder, Quaternion.Euler(0f, e.Y, 0f)));
            }
            root.SetPositionAndRotation(p.Transform.Position, p.Transform.Rotation);
            float t = Transform.LossyScale.Y;
            if (t != 1f) Rescale(p, root, t);
            if (root.Object.Get<Animator>() is { } animator)
            {
                animator.Enabled = true;
                animator.Evaluate(0.001f);
            }
            // The solver starts again from the pose the animator has just given.
            if (root.Object.Get<FullBodyIK>() is { } solver) solver.Enabled = true;
            p.FixMusclesToPose();
            p.Object.SetActive(true);
            RemoveDragTargets(root);
            if (root.Object.Get<MannequinMan>() is { } man)
            {
                SceneObject? player = null;
                FindPlayer(ref player);
                man.target = player;
                man.Enabled = true;
            }
            if (root.Object.Get<NavAgent>() is { } agent) agent.Enabled = true;
            WakeCompanions(root.Object);
        }
        Strip(keepFaction: true);
    }

    /// <summary>Turns the figure into a dead ragdoll where it is.</summary>
    public void KillPuppet()
    {
        if (Puppet is { } p)
        {
            ActivateKinematicColliders(false);
            if (p.target is { Object.Alive: true } root)
            {
                root.SetPositionAndRotation(p.Transform.Position, p.Transform.Rotation);
                p.FixMusclesToPose();
                foreach (var m in p.Muscles) m.Body.Velocity = carried;
                p.Object.SetActive(true);
                RemoveDragTargets(root);
                StartRoutine(KillNextFrame(p, root.Object));
            }
            else p.Object.SetActive(true);
        }
        Strip(keepFaction: false);
    }

    /// <summary>
    /// The figure's own colliders out of the pointer's and the bullets' way while it is held or stuck
    /// (<paramref name="activate"/>), and back on the layer bullets mark otherwise.
    /// </summary>
    public void ActivateKinematicColliders(bool activate)
    {
        if (Puppet is not { target: { Object.Alive: true } root }) return;
        int layer = activate ? Layers.IgnoreRaycast : Runtime.Layers.Of("BulletHole");
        SetLayer(root, layer);
    }

    private static void SetLayer(Transform t, int layer)
    {
        if (!t.Object.ActiveSelf) return;
        t.Object.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }

    /// <summary>A figure built bigger or smaller keeps its strength and weight in proportion.</summary>
    private static void Rescale(Ragdoll p, Transform root, float t)
    {
        p.muscleSpring *= t * t * t;
        p.humanoidPreset = false;
        p.totalMass *= t * t;
        foreach (var rb in p.Object.GetAllInChildren<Rigidbody>(includeInactive: true)) rb.mass *= t * t;
        float camera = Camera.Main is { } c ? c.Transform.LossyScale.Y : 1f;
        if ((p.Object.GetInChildren<HitPoints>(includeInactive: true) ?? root.Object.GetInChildren<HitPoints>(includeInactive: true)) is { } hp)
            hp.hitPoints *= t / (camera == 0f ? 1f : camera);
        if (root.Object.Get<FullBodyIK>() is { } ik)
        {
            ik.groundReach *= t;
            ik.groundSmoothing *= t;
        }
        if (root.Object.GetInChildren<NavAgent>(includeInactive: true) is { } agent)
        {
            agent.maxSpeed *= t;
            agent.groundReach *= t;
            agent.endReachedDistance *= t;
            agent.pickNextWaypointDistance *= t;
        }
    }

    /// <summary>Hand and foot targets the figure was posed with go, so the live or dead body moves freely.</summary>
    private void RemoveDragTargets(Transform root)
    {
        if (root.Object.Get<FullBodyIK>() is not { } ik) return;
        foreach (var e in new[] { ik.leftHand, ik.rightHand, ik.leftFoot, ik.rightFoot })
        {
            if (e.target is not { } t) continue;
            if (t.Object.Get<ObjectParentFollower>() == null) Runtime.Destroy(t.Object);
            e.target = null;
            e.positionWeight = 0f;
            e.rotationWeight = 0f;
        }
        ik.lookAtTarget = null;
        ik.lookAtWeight = 0f;
    }

    private IEnumerator KillNextFrame(Ragdoll p, SceneObject root)
    {
        yield return null;
        bool killed = false;
        KillBody(root, ref killed);
        if (!killed && p.Alive) p.Kill();
    }

    private static IEnumerator Upright(Transform t, Quaternion goal)
    {
        while (t.Object.Alive && t.Rotation != goal)
        {
            t.Rotation = Rotations.RotateTowards(t.Rotation, goal, 90f * Time.Delta);
            yield return null;
        }
    }

    /// <summary>Leaves this object with only this component, its transform and, when asked, its side.</summary>
    private void Strip(bool keepFaction)
    {
        foreach (var c in Object.Components.ToArray())
        {
            if (c == this || (keepFaction && c is Faction)) continue;
            Runtime.Destroy(c);
        }
    }

    // ---- Water -----------------------------------------------------------------------------------

    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Name != WaterName || !Has<Buoyancy>()) return;
        bool off = InVessel();
        foreach (var b in myBuoyancyChildren)
        {
            if (!b.Alive) continue;
            b.Enabled = !off;
            b.waterColliders = [other.Object];
        }
    }

    public void OnTriggerStay(Collider other)
    {
        if (other.Object.Name != WaterName || Get<Buoyancy>() is not { } own) return;
        bool on = !InVessel();
        if (own.Enabled == on) return;
        foreach (var b in myBuoyancyChildren)
            if (b.Alive) b.Enabled = on;
    }

    private bool Has<T>() where T : class => Object.Has<T>();

    private static bool InVessel() =>
        Camera.Main?.Object.Get<WaterFog>() is { subColliders.Length: > 0 } fog && fog.GetInSub();
}
