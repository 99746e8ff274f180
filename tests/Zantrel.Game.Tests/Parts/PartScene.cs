/*
 * Builds box parts for the part and proxy tests, and records the messages those parts send. Slide
 * starts from Part and adds only a direction and a length, so loose and sliding parts share the
 * same collider, touch component and stored body settings. A Recorder can stand on an object of
 * its own or on a part's parent, and its handlers append to plain lists, so a test can check the
 * order of messages as well as their content.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Tests.Parts;

/// <summary>Small builders for models made of parts.</summary>
internal static class PartScene
{
    /// <summary>A selectable box part with a deferred body that falls.</summary>
    public static Disassemble Part(string name, Transform? parent, Vector3 position, Vector3? size = null)
    {
        var o = parent == null ? new SceneObject(name) : SceneObject.Create(name, parent);
        o.Transform.Position = position;
        o.Add<BoxCollider>().size = size ?? new Vector3(0.2f);
        o.Add<TouchAnim>();
        // Holds settings only: the object gets no Rigidbody from this until the part comes off.
        var prep = o.Add<PrepRigidbody>();
        prep.useGravity = true;
        return o.Add<Disassemble>();
    }

    /// <summary>A part on a slide along +y of length <paramref name="length"/>.</summary>
    public static Disassemble Slide(string name, Transform? parent, Vector3 position, float length, Recorder? listener = null)
    {
        var part = Part(name, parent, position);
        part.constrainDirection = Vector3.UnitY;
        part.constrainDistance = length;
        // With no listener given, the part's own value for the field is left as it was.
        if (listener != null) part.listeners = [listener.Object];
        return part;
    }

    public static Recorder Listener(string name = "Listener") => new SceneObject(name).Add<Recorder>();
}

/// <summary>Writes down the part messages its object hears, in order.</summary>
internal sealed class Recorder : Component
{
    public readonly List<string> heard = [];
    public readonly List<float> movements = [];
    public readonly List<float> rotations = [];

    public void OnAchievementTracker(Disassemble part) => heard.Add("tracker " + part.Name);

    public void OnLinkedDisassemble(DisassembleState state) => heard.Add(state.ToString());

    public void OnLinkedMovement(float travel) => movements.Add(travel);

    public void OnLinkedRotation(float angle) => rotations.Add(angle);

    public void OnDragStart() => heard.Add(MessageNames.OnDragStart);

    public void OnDragStop() => heard.Add(MessageNames.OnDragStop);

    public void OnJointBreak() => heard.Add(MessageNames.OnJointBreak);

    public void OnPartAssembled(Disassemble part) => heard.Add("assembled " + part.Name);
}
