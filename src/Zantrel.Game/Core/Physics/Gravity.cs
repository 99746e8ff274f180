using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Physics;

/// <summary>A scene's own gravity while its object lives; the gravity before it comes back when the object goes.</summary>
public sealed class Gravity : Component
{
    /// <summary>Scene units per second squared.</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);
    [State] public Vector3 oldgravity;

    protected override void Start()
    {
        oldgravity = Runtime.Physics.Gravity;
        Runtime.Physics.Gravity = gravity;
    }

    public void OnDestroy() => Runtime.Physics.Gravity = oldgravity;
}
