using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Makes its object follow a linked travel or angle: a gear turned by a knob, a needle by a dial, a
/// rack slid by a shaft. Each value moves the object by its change from the last value applied
/// (or, in the absolute modes, to where the value itself says), and the object's own part passes
/// its resulting travel or angle on to <see cref="listeners"/>, so followers chain.
/// <para>
/// Changes are collected until they exceed <see cref="rotateThreshold"/>, which turns a smooth
/// drag into ticks; a follower without a part component moves but tells nobody.
/// </para>
/// </summary>
public sealed class LinkedMovement : Component
{
    /// <summary>What it follows: a linked angle or travel, by each change or as it stands, or a freely turning part's rotation.</summary>
    public LinkedMovementMode linkedMovementMode = LinkedMovementMode.Rotation;

    /// <summary>Travel per unit of linked value, in the object's own frame.</summary>
    public Vector3 linkedTranslationDirection;

    /// <summary>Turning axis in the object's own frame; its length is degrees per unit of linked value.</summary>
    public Vector3 linkedRotationDirection;

    /// <summary>Growth of the local scale per unit of linked value.</summary>
    public Vector3 linkedScaleDirection;

    /// <summary>When set, the object swings around this object's position, about the axis taken in its frame.</summary>
    public SceneObject? linkedRotationParent;

    /// <summary>Keep following after this object's own part has come off.</summary>
    public bool moveWhenDisassembled;

    /// <summary>Changes are collected until their total exceeds this, in linked units.</summary>
    public float rotateThreshold;

    /// <summary>Dead travel spent once: changes are collected until they exceed it, then applied in one jump.</summary>
    public float rotateDelay;

    /// <summary>Linked values closer to zero than this are ignored.</summary>
    public float angleOffset;

    /// <summary>In absolute rotation, the most linked units a second the object follows by; 0 follows at once.</summary>
    public float absoluteRotateRate;

    /// <summary>In absolute translation, the most linked units a second the object follows by; 0 follows at once.</summary>
    public float absoluteTranslateRate;

    /// <summary>Receive this object's part's travel or angle, and free rotations as they came.</summary>
    public SceneObject?[] listeners = [];

    private bool init;
    private float prevangle;
    private float deltaangle;
    private float targetangle;
    private Disassemble? dis;
    private Quaternion initialOrientation = Quaternion.Identity;
    private Vector3 initialPosition;

    /// <summary>The last linked value applied, the reference for the next change.</summary>
    public float PrevAngle => prevangle;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        initialOrientation = Transform.LocalRotation;
        initialPosition = Transform.LocalPosition;
    }

    public void SetPrevAngle(float angle) => prevangle = angle;

    /// <summary>Sets the value the absolute modes ease towards between messages.</summary>
    public void SetTargetAngle(float angle) => targetangle = angle;

    public void OnLinkedRotation(float angle)
    {
        if (linkedMovementMode is LinkedMovementMode.Rotation or LinkedMovementMode.AbsoluteRotation) Apply(angle);
    }

    public void OnLinkedMovement(float travel)
    {
        if (linkedMovementMode is LinkedMovementMode.Translation or LinkedMovementMode.AbsoluteTranslation) Apply(travel);
    }

    public void OnLinkedRotationFree(Quaternion rotation)
    {
        if (linkedMovementMode != LinkedMovementMode.FreeRotation) return;
        Turns.ToAngleAxis(rotation, out float angle, out Vector3 axis);
        if (linkedTranslationDirection != Vector3.Zero || linkedScaleDirection != Vector3.Zero) Apply(angle);
        if (linkedRotationDirection != Vector3.Zero)
            Transform.LocalRotation = Quaternion.AngleAxis(angle * linkedRotationDirection.Length(), axis);
        listeners.Send(MessageNames.OnLinkedRotationFree, rotation);
    }

    /// <summary>Keeps easing towards the last linked value between messages.</summary>
    protected override void Update()
    {
        if (Eases && prevangle != targetangle) Apply(targetangle);
    }

    private bool Eases =>
        (linkedMovementMode == LinkedMovementMode.AbsoluteTranslation && absoluteTranslateRate > 0f)
        || (linkedMovementMode == LinkedMovementMode.AbsoluteRotation && absoluteRotateRate > 0f);

    private void Apply(float v)
    {
        // One bad value would poison the collected change for good.
        if (!float.IsFinite(v)) return;
        if (dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled && !moveWhenDisassembled) return;
        if (angleOffset > 0f && MathF.Abs(v) < angleOffset) return;

        if (Eases)
        {
            targetangle = v;
            float reach = (linkedMovementMode == LinkedMovementMode.AbsoluteRotation ? absoluteRotateRate : absoluteTranslateRate)
                          * Runtime.Clock.Delta;
            float gap = linkedMovementMode == LinkedMovementMode.AbsoluteRotation ? Scalar.DeltaAngle(prevangle, v) : v - prevangle;
            // Land on the target itself, not on an equal angle a turn away, or the easing would never end.
            v = MathF.Abs(gap) <= reach ? v : prevangle + Scalar.Sign(gap) * reach;
        }

        if (!init)
        {
            init = true;
            prevangle = v;
            return;
        }
        if (v == prevangle) return;

        deltaangle += v - prevangle;
        float d = deltaangle;
        // While the dead travel lasts, changes only collect; it ends in one unreported jump.
        if (rotateDelay != 0f)
        {
            if (MathF.Abs(d) > rotateDelay) SpendDelay(d);
        }
        else if (MathF.Abs(d) > rotateThreshold) Follow(v, d);
        prevangle = v;
    }

    /// <summary>The dead travel is over: the whole collected change lands at once, unreported.</summary>
    private void SpendDelay(float d)
    {
        Transform.Translate(linkedTranslationDirection * d);
        Transform.LocalRotation *= Quaternion.AngleAxis(d * linkedRotationDirection.Length(), linkedRotationDirection);
        Transform.LocalScale += linkedScaleDirection * d;
        rotateDelay = 0f;
        deltaangle = 0f;
    }

    private void Follow(float v, float d)
    {
        bool absolute = linkedMovementMode == LinkedMovementMode.AbsoluteTranslation;
        if (linkedTranslationDirection != Vector3.Zero)
        {
            Vector3 t = linkedTranslationDirection * d;
            if (absolute) Transform.LocalPosition = initialPosition + initialOrientation.Rotate(linkedTranslationDirection) * v;
            else Transform.Position += Transform.TransformVector(t);
            if (dis.IsAlive())
            {
                if (absolute) dis!.SetDistanceMoved(v * linkedTranslationDirection.Length());
                else dis!.AddDistanceMoved(Scalar.Sign(d) * t.Length());
                listeners.Send(MessageNames.OnLinkedMovement, dis.GetDistanceMoved());
            }
        }

        if (linkedRotationDirection != Vector3.Zero)
        {
            float perUnit = linkedRotationDirection.Length();
            float turn = d * perUnit;
            if (linkedRotationParent.IsAlive())
            {
                var pivot = linkedRotationParent!.Transform;
                Transform.RotateAround(pivot.Position, pivot.TransformDirection(linkedRotationDirection), turn);
            }
            else if (linkedMovementMode == LinkedMovementMode.AbsoluteRotation)
            {
                Transform.LocalRotation = initialOrientation * Quaternion.AngleAxis(v * perUnit, linkedRotationDirection);
                if (dis.IsAlive())
                {
                    dis!.SetDistanceRotated(v * perUnit);
                    listeners.Send(MessageNames.OnLinkedRotation, dis.GetDistanceRotated());
                }
            }
            else
            {
                Transform.LocalRotation *= Quaternion.AngleAxis(turn, linkedRotationDirection);
                if (dis.IsAlive())
                {
                    dis!.AddDistanceRotated(turn);
                    listeners.Send(MessageNames.OnLinkedRotation, dis.GetDistanceRotated());
                }
            }
        }

        if (linkedScaleDirection != Vector3.Zero) Transform.LocalScale += linkedScaleDirection * d;
        deltaangle = 0f;
    }
}
