using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Physics;

/// <summary>Puts its body's centre of mass where the scene says, instead of where the colliders put it.</summary>
public sealed class CenterOfMass : Component
{
    /// <summary>In the object's own space.</summary>
    public Vector3 centerOfMass;

    protected override void Awake()
    {
        if (Get<Rigidbody>() is { } rb) rb.CenterOfMass = centerOfMass;
    }
}
