using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Physics;

namespace Zantrel.Game.Vr.View;

/// <summary>
/// On a model's root, once at start: the reflection probes below it, placed for the model at
/// <see cref="baseScale"/>, are scaled with the model, boxes and centres alike; and a model turned
/// half round takes its second set of probes, placed for that bearing, in place of the first.
/// The model's scale is its own times the level's: in a level built twice life size, probes
/// measured for the model at life size (a base scale of 1) are doubled.
/// </summary>
public sealed class SteamVRReflectionProbeScaler : Component
{
    /// <summary>How near half a turn, degrees, a bearing counts as turned: a bearing read back from a turn is seldom exact.</summary>
    public const float HalfTurnTolerance = 0.01f;

    public SceneObject? normalReflectionProbe;
    public SceneObject? reverseReflectionProbe;

    /// <summary>The model's scale when its probes were placed.</summary>
    public float baseScale = 10f;

    protected override void Start()
    {
        Vector3 s = baseScale != 0f ? Transform.LocalScale * Gravity.BuildScale(Runtime) / baseScale : Vector3.One;
        foreach (var probe in Object.GetAllInChildren<ReflectionProbe>(includeInactive: true))
        {
            probe.size *= s;
            probe.center *= s;
        }
        if (MathF.Abs(Scalar.DeltaAngle(Transform.Rotation.ToEuler().Y, 180f)) > HalfTurnTolerance) return;
        normalReflectionProbe?.SetActive(false);
        reverseReflectionProbe?.SetActive(true);
    }
}
