using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;

namespace Zantrel.Game.Tests.Links;

/// <summary>Writes down the linked messages its object hears, in order.</summary>
internal sealed class Ear : Component
{
    public readonly List<string> heard = [];
    public readonly List<float> movements = [];
    public readonly List<float> rotations = [];
    public readonly List<bool> touches = [];

    public void OnLinkedMovement(float travel)
    {
        movements.Add(travel);
        heard.Add($"{MessageNames.OnLinkedMovement} {travel:0.###}");
    }

    public void OnLinkedRotation(float angle) => rotations.Add(angle);

    public void OnLinkedTouch(bool on)
    {
        touches.Add(on);
        heard.Add($"{MessageNames.OnLinkedTouch} {on}");
    }

    public void OnLinkedToggle() => heard.Add(MessageNames.OnLinkedToggle);

    public void OnLinkedVariable(float value) => heard.Add($"{MessageNames.OnLinkedVariable} {value:0.###}");

    public void OnTouch() => heard.Add(MessageNames.OnTouch);

    public void OnSelected() => heard.Add(MessageNames.OnSelected);

    public void OnDeselected() => heard.Add(MessageNames.OnDeselected);

    public static Ear Make(string name = "Ear") => new SceneObject(name).Add<Ear>();
}

internal static class LinkScene
{
    /// <summary>The signed turn in degrees of a rotation about an axis, for rotations about that axis only.</summary>
    public static float TurnAbout(Quaternion q, Vector3 axis)
    {
        Vector3 v = new(q.X, q.Y, q.Z);
        float degrees = 2f * MathF.Atan2(Vector3.Dot(v, axis.Normalized()), q.W) * Scalar.Rad2Deg;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }

    /// <summary>A point at <paramref name="degrees"/> about +y from +x, on a unit circle.</summary>
    public static Vector3 At(float degrees) => Vector3.Transform(Vector3.UnitX, Quaternion.AngleAxis(degrees, Vector3.UnitY));

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
