using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Constraints;

/// <summary>
/// Makes what stands on a table come down with its top. At start every model of the scene with a
/// part inside this object's box (the space over the table top) is found, and each part directly
/// under the model's root is given a collapse rule whose one support is the table top: the models
/// stand while the top is on, and every one of them falls the step it starts to come off.
/// </summary>
/// <remarks>
/// It sits on an object directly under the table's root, with a box collider (a trigger) round
/// where the models stand. The setup is made once; models put on the table later are not seen.
/// </remarks>
public sealed class SteamVRTableTeleporter : Component
{
    public Disassemble? tableTop;

    protected override void Start()
    {
        if (Get<BoxCollider>() is not { } box) return;
        // Without a top every rule would find no support and bring its model down at once.
        if (!tableTop.IsAlive())
        {
            Runtime.Log.Error($"{nameof(SteamVRTableTeleporter)} on '{Object.Path}' has no table top: nothing on the table will fall with it.");
            return;
        }
        var space = WorldBounds(box);
        var models = new List<Transform>();
        var table = Transform.Parent;
        foreach (var root in Runtime.Scenes.Active.Roots.ToList())
        {
            if (root.Transform.Parent == table || root.Transform == table) continue;
            foreach (var part in root.GetAllInChildren<Disassemble>())
            {
                if (!space.Contains(part.Transform.Position)) continue;
                Runtime.Log.Info("table contains " + root);
                if (!models.Contains(root.Transform)) models.Add(root.Transform);
                break;
            }
        }
        var support = new SupportBeam { weightage = 1f, dis = tableTop };
        foreach (var model in models)
            foreach (var child in model.Children)
                if (child.Object.Get<Disassemble>() != null) child.Object.GetOrAdd<Demolish>().supports = [support];
    }

    /// <summary>The box's world bounds, square to the world's axes.</summary>
    private static Bounds WorldBounds(BoxCollider box)
    {
        var t = box.Transform;
        Vector3 half = box.size * 0.5f;
        var bounds = new Bounds(t.TransformPoint(box.center), Vector3.Zero);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            bounds = bounds.Encapsulate(t.TransformPoint(box.center + corner));
        }
        return bounds;
    }
}
