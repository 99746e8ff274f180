using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Followers;

/// <summary>
/// Carries the listed objects that are inside its collider's bounds: a lift's cab, a conveyor. With
/// <see cref="allowMovement"/> they move by the carrier's displacement and can still move on their
/// own; without it they are pinned at their starting offset and turn with the carrier.
/// </summary>
public sealed class ObjectMover : Component
{
    public bool allowMovement = true;

    public SceneObject?[] carriedObjects = [];

    /// <summary>Its position at the end of the previous frame.</summary>
    [State] public Vector3 prevPos;

    /// <summary>Each carried object's world offset from the carrier when the carrier started.</summary>
    [State] public Vector3[] relativePos = [];

    protected override void Start()
    {
        prevPos = Transform.Position;
        relativePos = new Vector3[carriedObjects.Length];
        for (int i = 0; i < carriedObjects.Length; i++)
            if (carriedObjects[i].IsAlive()) relativePos[i] = carriedObjects[i]!.Transform.Position - prevPos;
    }

    /// <remarks>The volume is the object's first collider.</remarks>
    protected override void Update()
    {
        Vector3 position = Transform.Position;
        if (Get<Collider>() is { } volume)
        {
            var bounds = volume.Bounds;
            Vector3 moved = position - prevPos;
            // Entries added after the start have no starting offset; they are carried by displacement only.
            for (int i = 0; i < carriedObjects.Length; i++)
            {
                if (!carriedObjects[i].IsAlive()) continue;
                var carried = carriedObjects[i]!.Transform;
                if (carried.IsChildOf(Transform) || !bounds.Contains(carried.Position)) continue;
                if (allowMovement) carried.Position += moved;
                else if (i < relativePos.Length) carried.Position = position + Transform.TransformDirection(relativePos[i]);
            }
        }
        prevPos = position;
    }
}
