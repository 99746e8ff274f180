using System.Collections;
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Parts;

/// <summary>
/// Takes a model apart by itself, for demonstrations and for trying levels: it picks a part that
/// may come off now, grabs it at its centre and moves a virtual pointer along the part's slide or
/// round its hinge through the same drag calls a player's pointer makes, until the part comes off
/// or stops at a limit; then it picks the next. Setting <see cref="activate"/> starts a run.
/// <para>
/// The drag advances after every physics step, so a run takes the same game time whatever the
/// frame rate. A part whose drag is refused is passed over for the rest of the run, and one that
/// neither comes off nor reaches a limit within <see cref="giveUpSeconds"/> is let go, so a run
/// always ends.
/// </para>
/// </summary>
public sealed class AutoDisassembler : Component
{
    public const string NoPartsLeft = "Cannot find any more parts";

    /// <summary>Speed of the virtual pointer, in world units per second.</summary>
    public float speed = 1f;

    /// <summary>Start taking the model apart.</summary>
    public bool activate;

    /// <summary>A run has been started; clear it, with <see cref="activate"/> set, for another run.</summary>
    [State] public bool running;

    /// <summary>The part being taken off.</summary>
    [State] public SceneObject? currentObj;

    /// <summary>The virtual pointer, in world space.</summary>
    [State] public Vector3 dragPos;

    /// <summary>The way the pointer moves: along the slide, or round the hinge.</summary>
    [State] public Vector3 dragDirection;

    /// <summary>A small marker at the pointer.</summary>
    [State] public SceneObject? dragTrackerObj;

    /// <summary>Seconds of dragging after which a part that neither came off nor stopped at a limit is let go.</summary>
    public float giveUpSeconds = 10f;

    private readonly HashSet<Disassemble> refused = [];

    protected override void Start()
    {
        dragTrackerObj = SceneObject.Create("Drag tracker", null);
        dragTrackerObj.Transform.LocalScale = new Vector3(0.1f);
        dragTrackerObj.Add<MeshRenderer>().mesh = Shapes.Sphere(0.5f);
    }

    protected override void Update()
    {
        if (running || !activate) return;
        running = true;
        refused.Clear();
        StartRoutine(Pick());
    }

    /// <summary>Touches every part, then starts the drag of the first that may come off now.</summary>
    private IEnumerator Pick()
    {
        // A list of its own: a drag that ends at once starts the next pick before this one returns.
        var parts = new List<Disassemble>();
        foreach (var root in Runtime.Scenes.Active.Roots) root.GetAllInChildren(parts);
        foreach (var part in parts)
        {
            part.outOfBoundsDestroy = false;
            if (part.IsAlive()) part.Object.Send(MessageNames.OnTouch);
        }

        foreach (var part in parts)
        {
            if (!part.IsAlive() || refused.Contains(part) || !part.CanDisassemble() || part.autoDisassemble || part.GetHitLimit())
                continue;
            currentObj = part.Object;
            currentObj.Send(MessageNames.OnSelected);
            dragPos = part.Transform.Position + InsideSphere(0.01f);
            Mark();
            if (!part.StartDrag(dragPos, true))
            {
                Runtime.Log.Error(part.Name + " cannot drag");
                refused.Add(part);
                currentObj.Send(MessageNames.OnDeselected);
                currentObj = null;
                continue;
            }
            dragDirection = Vector3.UnitY;
            StartRoutine(Drag(part));
            yield return null;
            yield break;
        }
        currentObj = null;
        Runtime.Log.Error(NoPartsLeft);
    }

    /// <summary>Pulls one part, one pointer step after each physics step.</summary>
    private IEnumerator Drag(Disassemble part)
    {
        float dragged = 0f;
        for (bool first = true; ; first = false)
        {
            if (!part.IsAlive() || part.GetDisassembled() || (!first && !part.HasConstraints()) || dragged > giveUpSeconds)
                break;
            if (part.HasConstraints())
            {
                Aim(part);
                if (part.GetHitLimit()) break;
            }
            Mark();
            part.DoDrag(dragPos, true);
            dragPos += dragDirection * speed * RunClock.FixedDelta;
            dragged += RunClock.FixedDelta;
            yield return Wait.FixedStep;
        }
        LetGo(part);
    }

    /// <summary>Along the slide as the part now lies; round the hinge, tangent to the pointer's circle.</summary>
    private void Aim(Disassemble part)
    {
        var t = part.Transform;
        if (part.constrainDirection != Vector3.Zero) dragDirection = t.TransformDirection(part.constrainDirection).Normalized();
        if (part.rotationDirection != Vector3.Zero)
        {
            Vector3 axis = t.TransformDirection(part.rotationDirection);
            Vector3 tangent = Vector3.Cross(axis, dragPos - t.Position).Normalized();
            // A pointer on the axis itself has no circle to follow; it steps off the axis first.
            dragDirection = tangent != Vector3.Zero ? tangent : Perpendicular(axis);
        }
    }

    private void LetGo(Disassemble part)
    {
        if (part.IsAlive())
        {
            part.StopDrag();
            part.Object.Send(MessageNames.OnDeselected);
        }
        currentObj = null;
        StartRoutine(Pick());
    }

    private void Mark()
    {
        if (dragTrackerObj.IsAlive()) dragTrackerObj!.Transform.Position = dragPos;
    }

    private Vector3 InsideSphere(float radius)
    {
        var random = Runtime.Random;
        Vector3 p;
        do p = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 2f - Vector3.One;
        while (p.LengthSquared() > 1f);
        return p * radius;
    }

    private static Vector3 Perpendicular(Vector3 axis) =>
        Vector3.Cross(axis, MathF.Abs(axis.Normalized().Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX).Normalized();
}
