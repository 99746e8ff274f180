using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Content;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Animation;

public sealed class RagdollTests
{
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zantrel.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No content folder above the test's folder.");
    }

    /// <summary>Records what the figure's root heard from its ragdoll.</summary>
    public sealed class Ears : Component
    {
        public readonly List<string> heard = [];

        public void OnLostBalance() => heard.Add("lost");

        public void OnRegainBalance() => heard.Add("regain");
    }

    /// <summary>The jointed figure on a floor, with a ragdoll and its balance beside it.</summary>
    private static (Ragdoll Ragdoll, RagdollBalance Balance, Ears Ears) Figure(TestRun run)
    {
        var loader = new ContentLoader(run.Runtime, ContentFolder(), new ContentTypes().Register(typeof(Ears))).Install();
        var floor = new SceneObject("Floor");
        floor.Add<BoxCollider>().size = new Vector3(40, 1, 40);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var rig = new SceneObject("Mannequin rig");
        var figure = loader.Instantiate("mannequin/figure", rig.Transform)!;
        var ears = figure.Add<Ears>();
        var puppet = SceneObject.Create("Puppet", rig.Transform);
        var ragdoll = puppet.Add<Ragdoll>();
        ragdoll.target = figure.Transform;
        var balance = puppet.Add<RagdollBalance>();
        run.Frames(2);
        return (ragdoll, balance, ears);
    }

    [Fact]
    public void Experiment()
    {
        using var run = new TestRun();
        var (ragdoll, balance, ears) = Figure(run);
        Assert.Equal(17, ragdoll.Muscles.Count);
        var hips = ragdoll.Root!;
        for (int s = 0; s < 6; s++)
        {
            run.Frames(30);
            float maxV = ragdoll.Muscles.Max(m => m.Body.Velocity.Length());
            float off = RagdollBalance.KnockedFurthest(ragdoll);
            Console.WriteLine(string.Join(" ", ragdoll.Muscles.Select(m => $"{m.Name}:{m.Body.Velocity.Length():F2}/{m.Body.AngularVelocity.Length():F2}")));
            Console.WriteLine($"t={s * 0.5 + 0.5} hips {hips.Body.Position} maxV {maxV:F3} off {off:F3} state {balance.state} heard {string.Join(",", ears.heard)}");
        }
        var chest = ragdoll.Muscle("Chest")!;
        chest.Body.AddForce(new Vector3(0, 0, -7f), ForceMode.VelocityChange);
        for (int f = 0; f < 20; f++)
        {
            run.Frames(1);
            Console.WriteLine($"f{f} off {RagdollBalance.KnockedFurthest(ragdoll):F3} chestV {chest.Body.Velocity} state {balance.state}");
        }
        for (int s = 0; s < 16; s++)
        {
            run.Frames(15);
            float maxV = ragdoll.Muscles.Max(m => m.Body.Velocity.Length());
            Console.WriteLine($"t={s * 0.25 + 0.25} hips {hips.Body.Position} head {ragdoll.Muscle("Head")!.Body.Position} maxV {maxV:F3} state {balance.state} heard {string.Join(",", ears.heard)}");
        }
        ragdoll.Kill();
        for (int s = 0; s < 8; s++)
        {
            run.Frames(15);
            float maxV = ragdoll.Muscles.Max(m => m.Body.Velocity.Length());
            Console.WriteLine($"dead t={s * 0.25 + 0.25} hips {hips.Body.Position} head {ragdoll.Muscle("Head")!.Body.Position} maxV {maxV:F3} state {balance.state}");
        }
    }
}
