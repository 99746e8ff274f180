using System.Collections;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Vr.Hands;

/// <summary>
/// A tracked hand carrying things on its palm. Squeezing the grip with a ball or a loose part
/// resting on the upturned palm holds it there, the fingers closing round it; let go, it leaves
/// with the hand's speed and spin, so a swing throws it. A grip on a tool's second grip (a rifle's
/// fore-end) holds the tool there whatever the palm's turn, steadying it two-handed; let go, the
/// tool stays with the hand that holds it. A grip by a tool lying loose, or in a mannequin's hand,
/// takes the tool into the hand instead.
/// </summary>
public sealed class HandCarry : Component
{
    /// <summary>Seconds after a throw before the hand's colliders come back, so it does not knock what it threw.</summary>
    public const float ThrowClear = 0.2f;

    public SteamVRMouseOrbit? hand;
    public SteamVRPalm? palm;

    /// <summary>What the palm holds now; empty when nothing.</summary>
    public IReadOnlyList<Transform> Carried => carried;

    [State] public bool isTwoHanded;

    private readonly List<Transform> carried = [];
    private readonly List<Rigidbody> bodies = [];
    private VrPose? pose;
    private SceneObject? steadied;

    private VrInputSource Source => pose is { Alive: true } ? pose.inputSource : VrInputSource.Any;

    protected override void Start() => pose = GetInParent<VrPose>();

    protected override void Update()
    {
        if (!Runtime.Vr.On || !palm.IsAlive()) return;
        var actions = Runtime.Vr.Actions;
        bool grip = actions.GetState(VrActions.Grip, Source);
        if (carried.Count == 0)
        {
            if (actions.GetStateDown(VrActions.Grip, Source)) Grab();
            return;
        }
        // A joint broken by a hard pull, or a body gone, is no longer carried.
        bool holding = false;
        foreach (var joint in palm!.GetJoints())
            holding |= joint.Alive && joint.connectedBody.IsAlive();
        if (!holding) LetGo(throwIt: false);
        else if (!grip) LetGo(throwIt: !isTwoHanded);
    }

    protected override void OnDisable()
    {
        if (carried.Count > 0) LetGo(throwIt: false);
    }

    private void Grab()
    {
        // A tool within the palm's reach is taken into the hand rather than carried on it.
        if (Get<HandTool>() is { } tools && tools.TakeUp(palm!.Transform.Position)) return;
        if (!palm!.CanPalmingGrab()) return;
        palm.PalmingGrab();
        foreach (var joint in palm.GetJoints())
            if (joint.connectedBody is { Alive: true } body)
            {
                bodies.Add(body);
                carried.Add(body.Transform);
            }
        if (carried.Count == 0) return;
        isTwoHanded = palm.IsTwoHanded();
        hand?.dynamicFingers?.StartPalmingGrab(carried, isTwoHanded);
        if (hand.IsAlive()) hand!.isGrabbing = true;
        if (isTwoHanded)
        {
            steadied = SteamVRPalm.GripTracker(bodies[0])?.Object;
            steadied?.Send(MessageNames.OnSecondaryGrab, Object);
            if (Holder() is { } holder)
            {
                holder.Steady(palm.Transform);
                holder.TellBody(MessageNames.OnSecondaryGrab);
            }
        }
    }

    /// <summary>Lets go of what the palm holds; thrown, it takes the hand's speed and spin and the hand stands aside a moment.</summary>
    private void LetGo(bool throwIt)
    {
        if (throwIt) palm!.StartThrow();
        palm!.PalmingUnGrab();
        if (throwIt && pose.IsAlive())
            foreach (var body in bodies)
                if (body.Alive && !body.isKinematic)
                {
                    body.Velocity = pose!.velocity;
                    body.AngularVelocity = pose.angularVelocity * Scalar.Deg2Rad;
                }
        hand?.dynamicFingers?.StopPalmingGrab();
        if (hand.IsAlive()) hand!.isGrabbing = false;
        if (isTwoHanded && steadied.IsAlive())
        {
            steadied!.Send(MessageNames.OnSecondaryUnGrab, Object);
            if (Holder() is { } holder)
            {
                holder.Steady(null);
                holder.TellBody(MessageNames.OnSecondaryUnGrab);
            }
        }
        steadied = null;
        isTwoHanded = false;
        bodies.Clear();
        // The fingers were handed this list itself: a new one for the next carry.
        carried.Clear();
        if (throwIt) StartRoutine(StopThrow());
    }

    /// <summary>The hand holding the tool this palm steadies.</summary>
    private HandTool? Holder() => steadied?.Get<SteamVRTool>() is { } tool ? HandTool.Holding(tool) : null;

    private IEnumerator StopThrow()
    {
        float until = (float)Runtime.Clock.RealNow + ThrowClear;
        while (Runtime.Clock.RealNow < until) yield return null;
        if (palm.IsAlive()) palm!.StopThrow();
    }
}
