/*
 * Builds the simple boxes and balls that the physics tests share, and provides a component that
 * records physics messages as text. StaticBox adds a collider alone, while Box and Ball add a
 * Rigidbody as well and return that, so that a test can steer the body directly.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class Scene
{
    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.Add<BoxCollider>();
        box.size = size;
        return box;
    }

    public static Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Add<BoxCollider>().size = size;
        // The collider is added before the body, so the shape is already in place when the
        // Rigidbody joins the object.
        var rb = o.Add<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Add<SphereCollider>().radius = radius;
        var rb = o.Add<Rigidbody>();
        rb.mass = mass;
        return rb;
    }
}

/// <summary>Writes down the physics messages its object receives.</summary>
internal sealed class Listener : Component
{
    /// <summary>
    /// Messages of different kinds share this list in order of arrival. Tests compare the whole
    /// texts, so a change of wording breaks them.
    /// </summary>
    public readonly List<string> heard = [];
    public readonly List<Collision> collisions = [];
    public readonly List<float> breaks = [];

    public void OnCollisionEnter(Collision c)
    {
        heard.Add("enter " + c.gameObject.Name);
        collisions.Add(c);
    }

    public void OnCollisionExit(Collision c) => heard.Add("exit " + c.gameObject.Name);

    public void OnTriggerEnter(Collider c) => heard.Add("trigger enter " + c.Object.Name);

    public void OnTriggerExit(Collider c) => heard.Add("trigger exit " + c.Object.Name);

    public void OnJointBreak(float force) => breaks.Add(force);

    /// <summary>
    /// The line names both sides, so the character and the collider it touched write the same text,
    /// such as "Walker hit Floor".
    /// </summary>
    public void OnControllerColliderHit(ControllerColliderHit hit) => heard.Add($"{hit.controller.Object.Name} hit {hit.collider.Object.Name}");
}
