using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Tools.Bombs;

namespace Zantrel.Game.Core.Parts;

/// <summary>
/// Makes its object a removable part of the model. A part comes off in two steps, Assembled to
/// InProgress to Disassembled, by being dragged along its slide or about its hinge, by a blast, by a
/// hard knock, or by anything that calls <see cref="TakeOff"/>; all go the one way, told the cause
/// (<see cref="RemovalCause"/>). At every step it tells
/// the objects in <see cref="listeners"/>; fully off, it reports itself to the game hub.
/// <para>
/// Parts that sit still carry no rigid body: a <see cref="PrepRigidbody"/> builds one when
/// the part first moves, and a removed part gives its body up again once it has lain still.
/// </para>
/// </summary>
public sealed partial class Disassemble : Component, ICountedPart, ITransformWatcher
{
    /// <summary>Below this height a part destroys itself.</summary>
    public const float OutOfBoundsHeight = -50f;

    [Kept] private DisassembleState disassembleStateValue;
    [Kept] private bool autoDisassembleValue;

    [State]
    public DisassembleState disassembleState
    {
        get => disassembleStateValue;
        set
        {
            disassembleStateValue = value;
            KeepUpkeep();
        }
    }

    /// <summary>Take the part fully off by itself as soon as it may.</summary>
    public bool autoDisassemble
    {
        get => autoDisassembleValue;
        set
        {
            autoDisassembleValue = value;
            KeepUpkeep();
        }
    }

    /// <summary>Linked components, switches and stages lock and unlock the part through this.</summary>
    public bool canDisassemble = true;
    /// <summary>Slide axis in the part's local frame at start; made unit length when the part starts.</summary>
    public Vector3 constrainDirection;
    /// <summary>The slide must be travelled fully before a release takes the part off.</summary>
    public bool constrainMandatory;
    /// <summary>Slide length in scene units: travel at which the part comes off. A slide exists when this is above 0.</summary>
    public float constrainDistance;
    /// <summary>The other end of the slide.</summary>
    public float constrainMinDistance;
    /// <summary>The hinge turns about any axis, clamped by angle, instead of about <see cref="rotationDirection"/>.</summary>
    public bool freeRotation;
    /// <summary>Hinge axis in the part's local frame at start.</summary>
    public Vector3 rotationDirection;
    /// <summary>The hinge must be turned fully, to the end it is let go at, before a release takes the part off.</summary>
    public bool rotationMandatory;
    /// <summary>Hinge end angle in degrees; a hinge exists when this is not 0.</summary>
    public float rotationAngle;
    /// <summary>Hinge start angle in degrees.</summary>
    public float rotationMinAngle;
    /// <summary>Reaching the start end of the slide or hinge takes one step off.</summary>
    public bool disassembleOnExceedMinConstraint;
    /// <summary>Reaching the far end of the slide or hinge takes one step off; clear for a fixture that never comes off.</summary>
    public bool disassembleOnExceedConstraint = true;
    /// <summary>The colliders under the part are switched on again when it comes off.</summary>
    public bool renableCollisionsOnDisassemble = true;
    /// <summary>Parts that must be off, or gone, before this one may come off.</summary>
    public SceneObject?[] prerequisites = [];
    /// <summary>Objects that receive this part's messages; empty entries are skipped.</summary>
    public SceneObject?[] listeners = [];
    /// <summary>Played when the part starts to come off and when it goes back to Assembled.</summary>
    public AudioClip? disassembleSound;
    /// <summary>Played when the part comes fully off.</summary>
    public AudioClip? finishSound;
    /// <summary>A bomb's blast may blow the part off; clear, it stays on through every blast.</summary>
    public bool canExplode = true;
    /// <summary>The part was blown off by a blast that counts as a bomb use.</summary>
    [State] public bool isExploded;
    /// <summary>A bonus part: counted apart, and the level completes without it.</summary>
    public bool isOptional;
    /// <summary>Not counted at all, as progress or bonus: a thing placed in play, a shard, a part of the scenery that may come off.</summary>
    public bool doNotCount;
    /// <summary>Coming off detaches the part from its parent and destroys the parent's joints that hold it.</summary>
    public bool breakJoints = true;
    /// <summary>Relative impact speed, scene units per second, above which a knock takes the part fully off.</summary>
    public float collisionThreshold = float.PositiveInfinity;
    /// <summary>Game seconds of rest after which a removed part gives up its rigid body.</summary>
    public float rigidbodyDieTime = 10f;
    /// <summary>A removed part destroys itself once it has come to rest.</summary>
    public bool selfDestruct;
    /// <summary>The part destroys itself once it has fallen 50 scene units below the world, counted as taken off if it was not yet.</summary>
    public bool outOfBoundsDestroy = true;
    /// <summary>The part a drag on this one moves instead, when this one cannot be dragged.</summary>
    public Disassemble? redirectDrag;
    /// <summary>Find the redirect target up the parent chain: the nearest part with a moving body.</summary>
    public bool autoRedirectDrag;
    /// <summary>
    /// A part on a jointed body (a limb of a figure) that may be pulled about by hand while its
    /// prerequisites still hold it on: such a drag moves the body on the pointer's spring and the
    /// part stays on. Once it may come off, a drag takes it off as usual.
    /// </summary>
    public bool pullWhileHeld;
    /// <summary>Extra slide travel given to the part when it is put back into a slot.</summary>
    public float assembleOffset;
    /// <summary>The kind of tool the part needs; descriptive only.</summary>
    public DisassembleTool toolRequired;
    /// <summary>Stands in for the part's collision shape while it is dragged, instead of a copy of the part.</summary>
    public SceneObject? dummyCollider;

    private bool toolCanDisassemble = true;
    private Bomb? lastBomb;
    private readonly List<SceneObject> explodingObjects = [];
    private double lastRigidbodyDieTime;
    private double disassembledTime;
    private Quaternion initialOrientation = Quaternion.Identity;
    private Vector3 initialPosition;
    private Vector3 inProgressVelocity;
    private int assembleCounted;
    private int disassembleCounted;
    private Vector3 lastPos;

    // A copy made as a collider placeholder: it never reports itself.
    private bool isPlaceholder;

    // ---- What the hub reads ----------------------------------------------------------------------

    bool ICountedPart.IsOptional => isOptional;

    bool ICountedPart.DoNotCount => doNotCount;

    bool ICountedPart.IsExploded => isExploded;

    // ---- Queries -----------------------------------------------------------------------------------

    public DisassembleState GetDisassembleState() => disassembleState;

    public bool GetDisassembled() => disassembleState == DisassembleState.Disassembled;

    /// <summary>The real time, seconds since start-up, at which the part came fully off.</summary>
    public float GetDisassembledTime() => (float)disassembledTime;

    /// <summary>The part is not off, is allowed off, and every prerequisite is gone or off.</summary>
    public bool CanDisassemble()
    {
        if (disassembleState == DisassembleState.Disassembled || !canDisassemble) return false;
        foreach (var p in prerequisites)
        {
            if (p is not { Alive: true }) continue;
            if (p.Get<Disassemble>() is { } part && part.disassembleState != DisassembleState.Disassembled) return false;
        }
        return true;
    }

    /// <summary>The part is still on and has a slide or a hinge.</summary>
    public bool HasConstraints() =>
        disassembleState != DisassembleState.Disassembled && (constrainDistance > 0f || HasHinge);

    private bool HasHinge => rotationAngle != 0f && !float.IsNaN(rotationAngle);

    private bool HasSlideOrHinge => constrainDistance != 0f || rotationAngle != 0f;

    /// <summary>How fast the part's object moved over the last frame, scene units per second, as its proxies measured it.</summary>
    public Vector3 GetInProgressVelocity()
    {
        inProgressVelocity = ConcaveJobManager.Instance?.GetParentVelocity(Object) ?? Vector3.Zero;
        return inProgressVelocity;
    }

    /// <summary>Restarts the rest period after which a removed part gives up its body.</summary>
    public void WakeUp() => lastRigidbodyDieTime = Runtime.Clock.Now;

    public bool GetAssembleCounted() => assembleCounted > 0;

    public bool GetDisassembleCounted() => disassembleCounted > 0;

    public void SetAssembleCounted()
    {
        if (++assembleCounted >= 2) Runtime.Log.Error("Part " + Object + " assemble counted " + assembleCounted);
    }

    public void SetDisassembleCounted()
    {
        if (++disassembleCounted >= 2) Runtime.Log.Error("Part " + Object + " disassemble counted " + disassembleCounted);
    }

    public void SetAutoDisassemble(bool value) => autoDisassemble = value;

    public void SetCanDisassemble(bool value) => canDisassemble = value;

    public void SetToolCanDisassemble(bool value) => toolCanDisassemble = value;

    public void SetRenableCollisionsOnDisassemble(bool value) => renableCollisionsOnDisassemble = value;

    /// <summary>Always false: nothing holds a part's body paused.</summary>
    public bool GetRigidPaused() => false;

    /// <summary>Accepted for scenes that wire it; the drag frame is placed by the drag alone.</summary>
    public void SetProgressTransformPosition(Vector3 position) => _ = position;

    /// <summary>Accepted for scenes that wire it; has no effect.</summary>
    public void SetConvex() { }

    // ---- Lifecycle ---------------------------------------------------------------------------------

    protected override void Start()
    {
        KeepUpkeep();
        constrainDirection = constrainDirection.Normalized();
        initialOrientation = Transform.LocalRotation;
        initialPosition = Transform.LocalPosition;
        lastRigidbodyDieTime = Runtime.Clock.Now;
        inProgressVelocity = Vector3.Zero;
        lastPos = Transform.Position;
        if (outOfBoundsDestroy)
        {
            OnOutOfBoundsCheck();
            InvokeRepeating(nameof(OnOutOfBoundsCheck), 1f, 1f);
        }
    }

    /// <summary>Once a second: a part that fell below the world destroys itself.</summary>
    public void OnOutOfBoundsCheck()
    {
        if (!outOfBoundsDestroy || Transform.Position.Y >= OutOfBoundsHeight) return;
        Runtime.Log.Info("out of bounds destroy " + this);
        Object.Destroy();
    }

    /// <summary>A counted part destroyed before it came off still counts as taken off.</summary>
    public void OnDestroy()
    {
        if (isPlaceholder) return;
        var hub = GameManager.Instance;
        if (disassembleCounted == 0) hub.OnDisassemble(this);
        if (outOfBoundsDestroy && Transform.Position.Y < OutOfBoundsHeight) hub.OnOutOfBounds(this);
    }

    // ---- Pose guard --------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        Transform.Watch(this);
        IdleLateUpdate(false);
    }

    protected override void OnDisable() => Transform.Unwatch(this);

    /// <summary>On any thread, mid-move: the pose is looked at in the next late update, and not before it moves.</summary>
    void ITransformWatcher.TransformMoved(Transform t) => IdleLateUpdate(false);

    /// <summary>Guards against a pose the solver lost: a part whose position is not a number goes back to its last good one.</summary>
    protected override void LateUpdate()
    {
        // A part that stands still keeps the pose found good; the next move takes the guard back.
        IdleLateUpdate(true);
        Vector3 p = Transform.Position;
        if (p.IsFinite())
        {
            lastPos = p;
            return;
        }
        Runtime.Log.Error(Name + " glitched out, restoring");
        if (Body is { } rb) Runtime.Destroy(rb);
        Transform.Position = lastPos;
    }

    private Rigidbody? Body => Get<Rigidbody>();

    private PrepRigidbody? Prep => Get<PrepRigidbody>();

    private AudioSource? Source => Get<AudioSource>();
}
