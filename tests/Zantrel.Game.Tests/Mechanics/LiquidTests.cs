/*
 * Checks Liquid, which moves a cup's contents by a fixed amount per physics step while it is
 * switched on. Cup builds the cup with its liquid, surface tile, splash and listener, applies the
 * test's settings, and then runs one step of 0.02 seconds, so a cup that starts switched on has
 * already changed once when a test first sees it. The tests count further steps from there and
 * read volume, local position or scale, renderer visibility and the listener's notes.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Links;

namespace Zantrel.Game.Tests.Mechanics;

public sealed class LiquidTests
{
    /// <summary>A cup of tea with a surface tile and a splash effect beside it, standing upright.</summary>
    private static (Liquid Cup, MeshRenderer Tea, MeshRenderer Surface, Notes Listener) Cup(TestRun run, Action<Liquid> setUp)
    {
        var cupObject = new SceneObject("Cup");
        cupObject.Add<BoxCollider>();
        var tea = SceneObject.Create("Tea", cupObject.Transform, new Vector3(0, 0.1f, 0));
        var teaRenderer = tea.Add<MeshRenderer>();
        var surface = SceneObject.Create("Surface", tea.Transform);
        surface.Layer = run.Runtime.Layers.Index("Water");
        var surfaceRenderer = surface.Add<MeshRenderer>();
        var splash = new SceneObject("Splash");
        // The splash is silent and inactive, so an active, emitting object named Splash found
        // later can be told apart from this template.
        splash.Add<ParticleEmitter>().emitting = false;
        splash.SetActive(false);
        var listener = Notes.On(new SceneObject("Saucer"));

        var cup = cupObject.Add<Liquid>();
        (cup.liquid, cup.liquidSplashSystem, cup.splashSoundClip, cup.liquidListeners) =
            (tea, splash.Get<ParticleEmitter>(), Mechanics.Clip("splash"), [listener.Object]);
        setUp(cup);
        run.Frames(1, 0.02);
        return (cup, teaRenderer, surfaceRenderer, listener);
    }

    [Fact]
    public void A_draining_cup_tells_its_listeners_once_on_the_step_it_runs_dry_and_then_stays_hidden()
    {
        using var run = new TestRun();
        var (cup, tea, surface, listener) = Cup(run, c =>
        {
            (c.fillRate, c.minVolume, c.maxVolume, c.volume, c.isOn) = (-0.02f, 0.2f, 1f, 0.25f, true);
        });
        // The first frame already ran one step.
        Assert.Equal(0.23f, cup.volume, 4);
        // The volume goes 0.23, 0.21, 0.19 against a minimum of 0.2. After this step it is 0.21,
        // so the listener has heard nothing yet.
        run.Frames(1, 0.02);
        Assert.Empty(listener.heard);
        run.Frames(1, 0.02);
        Assert.Equal(["Saucer Disassembled"], listener.heard);
        // The step that runs dry is kept in full: the volume stays at 0.19 and is not pulled back
        // up to the minimum.
        Assert.Equal(0.19f, cup.volume, 4);
        Assert.Equal(0.1f - 3 * 0.02f, cup.liquid!.Transform.LocalPosition.Y, 4);
        // Ten more steps would repeat the notice or lower the volume if the dry cup were still
        // draining.
        run.Frames(10, 0.02);
        Assert.Single(listener.heard);
        Assert.Equal(0.19f, cup.volume, 4);
        Assert.False(tea.Enabled || surface.Enabled);
    }

    [Fact]
    public void A_filling_cup_rises_and_grows_until_just_past_full_and_only_while_switched_on()
    {
        using var run = new TestRun();
        var (cup, tea, _, _) = Cup(run, c => (c.fillRate, c.scaleRate, c.maxVolume, c.volume) = (0.01f, 0.05f, 0.5f, 0f));
        run.Frames(5, 0.02);
        Assert.Equal(0f, cup.volume);
        cup.Object.Send("OnLinkedTouch", true);
        run.Frames(30, 0.02);
        // The cup stops on the first step that passes 0.5. Its scale below shows nine growth
        // steps, which fits both rates adding to the volume: eight steps make 0.48, nine make
        // 0.54.
        Assert.InRange(cup.volume, 0.5f, 0.57f);
        Assert.True(tea.Enabled);
        Assert.Equal(1f + 9 * 0.05f, cup.liquid!.Transform.LocalScale.Y, 4);
        // With canOn false the touch message is ignored in both directions, so a cup that is on
        // stays on.
        cup.canOn = false;
        cup.Object.Send("OnLinkedTouch", false);
        Assert.True(cup.isOn);
    }

    [Fact]
    public void A_cup_tipped_past_horizontal_spills_at_once_even_when_switched_off()
    {
        using var run = new TestRun();
        var (cup, tea, surface, _) = Cup(run, c => (c.fillRate, c.maxVolume, c.volume) = (0.01f, 1f, 0.4f));
        // Raised by 0.2 so that the return to the starting height of 0.1 after the spill can be
        // seen.
        cup.liquid!.Transform.LocalPosition += new Vector3(0, 0.2f, 0);
        // 0.6 of pi is 108 degrees, past the 90 at which the cup lies level.
        cup.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.6f);
        run.Frames(1, 0.02);
        Assert.Equal(0f, cup.volume);
        Assert.Equal(new Vector3(0, 0.1f, 0), cup.liquid.Transform.LocalPosition);
        Assert.False(tea.Enabled || surface.Enabled);
        Assert.Equal(1, Mechanics.Count(run, "Splash sound"));
        var copies = run.Runtime.Scenes.AllRoots().Where(o => o.Name.StartsWith("Splash", StringComparison.Ordinal) && o.ActiveSelf
            && o.Get<ParticleEmitter>() is { emitting: true }).ToArray();
        Assert.Single(copies);
        // The cup is still tipped for these steps, but an empty one does not splash again.
        run.Frames(5, 0.02);
        Assert.Equal(1, Mechanics.Count(run, "Splash sound"));
    }

    [Fact]
    public void A_cup_fills_only_while_it_stands_in_its_stream()
    {
        using var run = new TestRun();
        var stream = new SceneObject("Stream");
        stream.Transform.Position = new Vector3(5, 0, 0);
        stream.Add<BoxCollider>().isTrigger = true;
        var (cup, _, _, _) = Cup(run, c => (c.fillRate, c.maxVolume, c.volume, c.isOn, c.targetCollider) = (0.01f, 1f, 0f, true, stream));
        run.Frames(5, 0.02);
        Assert.Equal(0f, cup.volume);
        // Moves the stream's box onto the cup; until then it stood five units away and the
        // switched-on cup gained nothing.
        stream.Transform.Position = new Vector3(0.2f, 0.5f, 0);
        run.Frames(5, 0.02);
        Assert.True(cup.volume > 0.03f);
    }
}
