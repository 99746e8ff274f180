/*
 * Drives the torch level through LevelHand, which taps the switch boot, takes parts off and
 * advances frames, then reads the bulb to see whether it is lit. One test strips the front and
 * expects light; the other removes each listed set of parts and expects darkness that further taps
 * cannot undo. Each test builds and disposes its own level, so no torch state carries over.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Machines.Lights;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The torch, switched by hand and taken apart: the light lasts as long as its circuit does.</summary>
public sealed class TorchLevelTests
{
    /// <summary>
    /// Mostly upward and not unit length: about 1.31.
    /// </summary>
    private static readonly Vector3 Above = new(-0.3f, 1f, -0.8f);

    [Fact]
    public void The_boot_switches_the_beam_on_and_off_and_the_bulb_stays_lit_with_the_head_off()
    {
        using var torch = new LevelHand("torch");
        var bulb = torch.Get<LED>("/Torch/Bulb");
        var boot = torch.Find("/Torch/Switch boot");
        Assert.False(LevelHand.Lit(bulb));

        torch.Tap(boot, Above);
        // The tap also has to make the boot the main camera's orbit target.
        Assert.Equal("/Torch/Switch boot", Camera.Main!.Object.Get<MouseOrbit>()!.target?.Object.Path);
        Assert.True(torch.Get<ButtonSwitch>("/Torch/Switch boot").isOn);
        Assert.True(LevelHand.Lit(bulb), "the bulb lights and throws its beam");
        torch.Tap(boot, Above);
        Assert.False(LevelHand.Lit(bulb));
        // The third tap leaves the boot on, so the front comes off a lit torch.
        torch.Tap(boot, Above);

        // The front comes off without breaking the circuit: the bare bulb burns on.
        foreach (var front in new[] { "Face cap", "Lens", "Reflector", "Head" }) torch.Part("/Torch/" + front).TakeOff();
        torch.Frames(2);
        Assert.True(LevelHand.Lit(bulb), "a torch with its head off is a candle");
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
        var bulb = torch.Get<LED>("/Torch/Bulb");
        var boot = torch.Find("/Torch/Switch boot");
        torch.Tap(boot, Above);
        // Without this check, a torch that never lit would pass the darkness checks below.
        Assert.True(LevelHand.Lit(bulb));

        // Array order is removal order, so the outer parts must come first.
        foreach (var part in parts) torch.Part("/Torch/" + part).TakeOff();
        torch.Frames(2);
        Assert.False(LevelHand.Lit(bulb), $"{parts[^1]} out, the lamp is out");
        // Two taps return the boot to on; after just one it would be off, and darkness would prove
        // nothing.
        torch.Tap(boot, Above);
        torch.Tap(boot, Above);
        Assert.False(LevelHand.Lit(bulb), "no switch lights it again");
    }
}
