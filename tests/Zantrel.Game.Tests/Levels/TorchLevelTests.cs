using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Machines.Lights;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The torch, switched by hand and taken apart: the light lasts as long as its circuit does.</summary>
public sealed class TorchLevelTests
{
    private static readonly Vector3 Above = new(-0.3f, 1f, -0.8f);

    [Fact]
    public void The_boot_switches_the_beam_on_and_off_and_the_bulb_stays_lit_with_the_head_off()
    {
        using var torch = new LevelHand("torch");
        var lamp = new Lamp(torch);
        var boot = torch.Find("/Torch/Switch boot");
        Assert.False(lamp.Lit);

        torch.Tap(boot, Above);
        Assert.Equal("/Torch/Switch boot", Camera.Main!.Object.Get<MouseOrbit>()!.target?.Object.Path);
        Assert.True(torch.Get<ButtonSwitch>("/Torch/Switch boot").isOn);
        Assert.True(lamp.Lit, "the bulb lights and throws its beam");
        torch.Tap(boot, Above);
        Assert.False(lamp.Lit);
        torch.Tap(boot, Above);

        // The front comes off without breaking the circuit: the bare bulb burns on.
        foreach (var front in new[] { "Face cap", "Lens", "Reflector", "Head" }) torch.Part("/Torch/" + front).TakeOff();
        torch.Frames(2);
        Assert.True(lamp.Lit, "a torch with its head off is a candle");
    }

    /// <summary>What breaks the circuit, and the parts that must be off before it.</summary>
    public static TheoryData<string[]> Breaks => new()
    {
        new[] { "Tail cap" },
        new[] { "Tail cap", "Spring" },
        new[] { "Face cap", "Lens", "Reflector", "Head", "Bulb" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Breaking_the_circuit_puts_the_light_out_for_good(string[] parts)
    {
        using var torch = new LevelHand("torch");
        var lamp = new Lamp(torch);
        var boot = torch.Find("/Torch/Switch boot");
        torch.Tap(boot, Above);
        Assert.True(lamp.Lit);

        foreach (var part in parts) torch.Part("/Torch/" + part).TakeOff();
        torch.Frames(2);
        Assert.False(lamp.Lit, $"{parts[^1]} out, the lamp is out");
        torch.Tap(boot, Above);
        torch.Tap(boot, Above);
        Assert.False(lamp.Lit, "no switch lights it again");
    }

    private sealed class Lamp(LevelHand torch)
    {
        private readonly LED bulb = torch.Get<LED>("/Torch/Bulb");
        private readonly Light beam = torch.Get<Light>("/Torch/Bulb/Beam");
        private readonly LensFlare glare = torch.Get<LensFlare>("/Torch/Bulb/Glare");

        public bool Lit
        {
            get
            {
                Assert.Equal(bulb.on, beam.Enabled);
                Assert.Equal(bulb.on, glare.Enabled);
                return bulb.on;
            }
        }
    }
}
