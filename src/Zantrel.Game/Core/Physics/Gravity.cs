using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Physics;

/// <summary>A scene's own gravity while its object lives; the gravity before it comes back when the object goes.</summary>
public sealed class Gravity : Component
{
    /// <summary>Scene units per second squared.</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);
    [State] public Vector3 oldgravity;

    /// <summary>Gravity at life size, metres a second squared.</summary>
    public const float Life = 9.81f;

    /// <summary>
    /// How many times life size the scene is built: a level built twice life size doubles its
    /// gravity, so that what falls in it falls as it would at its true size. 1 for a scene
    /// without a gravity of its own.
    /// </summary>
    public static float BuildScale(Runtime runtime)
    {
        foreach (var root in runtime.Scenes.AllRoots())
            if (root.GetInChildren<Gravity>(includeInactive: true) is { } g) return MathF.Max(1f, MathF.Abs(g.gravity.Y) / Life);
        return 1f;
    }

    protected override void Start()
    {
        oldgravity = Runtime.Physics.Gravity;
        Runtime.Physics.Gravity = gravity;
    }

    public void OnDestroy() => Runtime.Physics.Gravity = oldgravity;
}
