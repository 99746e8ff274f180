using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Followers;

/// <summary>
/// Drags another object along with this one every frame: a handle that carries a loose cover. A
/// follower with a body is moved through the solver, so it still pushes what it meets; once the
/// follower's part is off, it is left alone.
/// </summary>
public sealed class ObjectFollower : Component
{
    public SceneObject? followerObject;

    protected override void Update()
    {
        if (!followerObject.IsAlive()) return;
        var follower = followerObject!;
        if (follower.Get<Disassemble>() is { } part && part.GetDisassembled()) return;
        if (follower.Get<Rigidbody>() is { } rb)
        {
            rb.MovePosition(Transform.Position);
            rb.MoveRotation(Transform.Rotation);
        }
        else follower.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }
}
