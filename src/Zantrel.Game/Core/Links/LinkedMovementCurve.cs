using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Poses its object from a linked value through a drawn curve: a flap that snaps open in the first
/// few degrees of a knob, a plunger that follows a lever only near its end. The pose is absolute,
/// measured from where the object was made, so the curve alone decides where it stands.
/// </summary>
public sealed class LinkedMovementCurve : Component
{
    /// <summary>Only <see cref="LinkedMovementMode.Rotation"/> and <see cref="LinkedMovementMode.Translation"/> are used.</summary>
    public LinkedMovementMode linkedMovementMode = LinkedMovementMode.Rotation;

    /// <summary>Travel per unit of curve output, in the parent's frame.</summary>
    public Vector3 linkedTranslationDirection;

    /// <summary>Turning axis; its length is degrees per unit of curve output.</summary>
    public Vector3 linkedRotationDirection;

    /// <summary>Growth of the local scale per unit of curve output.</summary>
    public Vector3 linkedScaleDirection;

    /// <summary>Read at the linked value over <see cref="scaleX"/>; holds its end values beyond its keys.</summary>
    public Curve curve = new(new CurveKey(0f, 0f), new CurveKey(1f, 1f));

    /// <summary>The linked value is divided by this before the curve.</summary>
    public float scaleX = 1f;

    /// <summary>The curve's output is multiplied by this.</summary>
    public float scaleY = 1f;

    /// <summary>Links move it; cleared for good once a linked part comes off.</summary>
    public bool canOn = true;

    private Disassemble? dis;
    private Vector3 oriPosition;
    private Quaternion oriRotation = Quaternion.Identity;
    private Vector3 oriScale = Vector3.One;

    protected override void Awake()
    {
        dis = Get<Disassemble>();
        oriPosition = Transform.LocalPosition;
        oriRotation = Transform.LocalRotation;
        oriScale = Transform.LocalScale;
    }

    public void OnLinkedRotation(float angle)
    {
        if (linkedMovementMode == LinkedMovementMode.Rotation && IsActiveAndEnabled) Apply(angle);
    }

    public void OnLinkedMovement(float travel)
    {
        if (linkedMovementMode == LinkedMovementMode.Translation && IsActiveAndEnabled) Apply(travel);
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Disassembled) canOn = false;
    }

    /// <summary>
    /// The linked value between <paramref name="from"/> and <paramref name="to"/> that puts the object
    /// where it stands now along its travel, so a machine driving it can go on from there. The curve
    /// should rise, or hold, over that span; where it holds, the lowest such value is given.
    /// </summary>
    public float LinkedValueAt(float from, float to)
    {
        Vector3 t = linkedTranslationDirection;
        if (t == Vector3.Zero) return from;
        float stands = Vector3.Dot(Transform.LocalPosition - oriPosition, t) / t.LengthSquared();
        float low = from, high = to;
        // Halving the span 24 times pins the value to within a 16-millionth of it.
        for (int i = 0; i < 24; i++)
        {
            float mid = (low + high) * 0.5f;
            if (curve.Evaluate(mid / scaleX) * scaleY < stands) low = mid;
            else high = mid;
        }
        return curve.Evaluate(low / scaleX) * scaleY >= stands ? low : high;
    }

    private void Apply(float x)
    {
        if ((dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled) || !canOn) return;
        // A zero scaleX makes the curve a step at zero: either end, or its start for zero itself.
        float at = x / scaleX;
        if (float.IsNaN(at)) at = 0f;
        float c = curve.Evaluate(at);
        float v = c * scaleY;
        if (!float.IsFinite(v)) return;

        Vector3 r = linkedRotationDirection, t = linkedTranslationDirection, s = linkedScaleDirection;
        if (t != Vector3.Zero)
        {
            Transform.LocalPosition = oriPosition + t * v;
            if (dis.IsAlive()) dis!.SetDistanceMoved((t * v).Length() * Scalar.Sign(Vector3.Dot(t * v, t)));
        }
        if (r != Vector3.Zero)
        {
            // The turn follows the curve's sign, not scaleY's.
            float turn = Scalar.Sign(c) * (r * v).Length();
            Transform.LocalRotation = oriRotation * Quaternion.AngleAxis(turn, r);
            if (dis.IsAlive()) dis!.SetDistanceRotated(turn);
        }
        if (s != Vector3.Zero) Transform.LocalScale = oriScale + s * v;
    }
}
