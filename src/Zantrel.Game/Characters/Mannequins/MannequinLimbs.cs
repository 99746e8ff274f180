using Zantrel.Engine.Animation;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Characters.Mannequins;

/// <summary>
/// Makes the bodies of a ragdoll something the player can take hold of: each is picked through its
/// bone's drawn shape, glows with it and is dragged as a part. A limb part that is already off (the
/// usual case for a live mannequin) is simply pulled; one a scene wrote as still on is pulled about
/// while its prerequisites hold it and comes away from the figure when it is taken off.
/// <para>
/// Pulls are passed to the figure's brain as "OnPullingStart" and "OnPullingStop". With
/// <see cref="holdPose"/> the figure keeps whatever pose it is left in, like a wooden figure on a
/// stand; otherwise its animation takes it back.
/// </para>
/// </summary>
public sealed class MannequinLimbs : Component
{
    public const string PinLayer = "PuppetPart";

    /// <summary>After a pull the figure holds the pose it was pulled into.</summary>
    public bool holdPose;
    /// <summary>While a limb is pulled its muscles give this much, 0 to 1, so it follows the hand.</summary>
    public float pulledMuscleWeight = 0.2f;

    private Ragdoll? ragdoll;
    private Disassemble? stepping;
    private readonly List<SceneObject> proxies = [];
    private readonly List<(RagdollMuscle Muscle, float Pin, float Strength)> loosened = [];
    private int pulls;

    protected override void Awake()
    {
        int puppet = Runtime.Layers.Of("Puppet"), pins = Runtime.Layers.Of(PinLayer);
        Runtime.Physics.IgnoreLayerCollision(puppet, pins);
    }

    /// <summary>The ragdoll has made its bodies: each gets what it needs to be picked and pulled.</summary>
    public void OnRagdollBuilt(Ragdoll built)
    {
        ragdoll = built;
        // A rebuild makes new bodies: the proxies of the old ones go.
        foreach (var old in proxies)
            if (old.Alive) Runtime.Destroy(old);
        proxies.Clear();
        int pins = Runtime.Layers.Of(PinLayer);
        foreach (var m in built.Muscles)
        {
            var body = m.Body.Object;
            var part = body.Get<Disassemble>();
            if (part == null)
            {
                part = body.Add<Disassemble>();
                part.disassembleState = DisassembleState.Disassembled;
                part.doNotCount = true;
                part.outOfBoundsDestroy = false;
            }
            part.pullWhileHeld = true;
            part.breakJoints = false;
            if (Array.IndexOf(part.listeners, Object) < 0) part.listeners = [.. part.listeners, Object];

            var linked = m.Target.Object.GetOrAdd<TouchAnimLinked>();
            var anim = body.GetOrAdd<TouchAnim>();
            if (Array.IndexOf(anim.linkedChildren, linked) < 0) anim.linkedChildren = [.. anim.linkedChildren, linked];
            MakeProxy(body, m.Target);

            // Parts riding on the bones (pins, pegs) never push the bodies they sit in.
            foreach (var rider in m.Target.Object.GetAllInChildren<Disassemble>(includeInactive: true))
                rider.Object.Layer = pins;
        }
    }

    private void MakeProxy(SceneObject body, Transform bone)
    {
        if (bone.Object.Get<MeshRenderer>()?.mesh is not { } mesh) return;
        var proxy = SceneObject.Create(body.Name + ConcaveInit.RootName, ConcaveInit.SharedRoot(Runtime));
        proxy.Layer = Runtime.Layers.Of(ConcaveRehit.LayerName);
        proxy.Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
        proxy.Transform.LocalScale = bone.LossyScale;
        proxy.Add<MeshCollider>().mesh = mesh;
        proxy.Add<ConcaveRehit>().parentObject = body;
        proxies.Add(proxy);
    }

    public void OnDestroy()
    {
        foreach (var p in proxies)
            if (p.Alive) Runtime.Destroy(p);
    }

    // ---- What the limb parts tell ----------------------------------------------------------------

    public void OnDragStart()
    {
        pulls++;
        if (holdPose && ragdoll != null)
            foreach (var m in ragdoll.Muscles)
                if (m.Body.Get<Disassemble>() is { } part && part.IsDragging()) Loosen(m);
        ragdoll?.target?.Object.Send(MessageNames.OnPullingStart);
    }

    public void OnDragStop()
    {
        pulls = Math.Max(0, pulls - 1);
        if (holdPose && ragdoll != null && pulls == 0)
        {
            // The pulled limb keeps the pose it was pulled into; whatever the pull strained beside
            // it goes back to where it stood.
            ragdoll.TakePose(loosened.Select(l => l.Muscle));
            foreach (var (m, pin, muscle) in loosened)
            {
                m.muscleWeight = muscle;
                if (!Loose(m)) m.pinWeight = pin;
            }
            loosened.Clear();
            ragdoll.pinWeight = FreeStanding() ? 0f : 1f;
        }
        ragdoll?.target?.Object.Send(MessageNames.OnPullingStop);
    }

    /// <summary>
    /// A pulled segment and the rest of its limb give way to the hand; the trunk and the other limbs
    /// keep their pins and their strength, so pulling a hand up raises the arm and leaves the body
    /// standing as it was, rather than folding it over.
    /// </summary>
    private void Loosen(RagdollMuscle pulled)
    {
        var muscles = ragdoll!.Muscles;
        for (var m = pulled; ; m = muscles[m.Parent])
        {
            if (!loosened.Exists(l => l.Muscle == m))
            {
                loosened.Add((m, m.pinWeight, m.muscleWeight));
                (m.pinWeight, m.muscleWeight) = (0f, pulledMuscleWeight);
            }
            if (m.Parent < 0 || !SameLimb(muscles[m.Parent].Group, m.Group)) break;
        }
    }

    /// <summary>A parent segment belongs to the same limb: the same group, or the arm above a hand, the leg above a foot.</summary>
    private static bool SameLimb(RagdollGroup parent, RagdollGroup child) =>
        parent == child || (child, parent) is (RagdollGroup.Hand, RagdollGroup.Arm) or (RagdollGroup.Foot, RagdollGroup.Leg);

    /// <summary>Whether a segment, or one it hangs from, has come away from the figure: nothing may pin it again.</summary>
    private bool Loose(RagdollMuscle m)
    {
        var muscles = ragdoll!.Muscles;
        for (var at = m; ; at = muscles[at.Parent])
        {
            if (at.Detached) return true;
            if (at.Parent < 0) return false;
        }
    }

    public void OnAchievementTracker(Disassemble part) => stepping = part;

    /// <summary>A limb part stepped: once it starts to come off, it comes away from the figure.</summary>
    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Assembled || ragdoll == null || stepping == null) return;
        foreach (var m in ragdoll.Muscles)
        {
            if (m.Body.Object != stepping.Object) continue;
            m.Body.isKinematic = false;
            if (m.Parent >= 0) ragdoll.Detach(m);
            // The root off its stand: nothing holds the figure up but its own feet any more.
            else if (holdPose) ragdoll.pinWeight = 0f;
            // A pin through a joint that has come apart holds nothing: it falls out (a blast takes
            // a limb off with its pin still in).
            foreach (var child in m.Target.Children.ToArray())
                if (child.Object.Get<Disassemble>() is { } pin) pin.TakeOff();
        }
        stepping = null;
    }

    /// <summary>Whether nothing holds the figure in place: its root body moves.</summary>
    private bool FreeStanding() => ragdoll?.Root is { } root && !root.Body.isKinematic;
}
