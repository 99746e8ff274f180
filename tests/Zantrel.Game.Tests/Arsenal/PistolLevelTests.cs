/*
 * Plays the pistol level and the tool bar from installed content and checks what a player would
 * see: shots, parts coming off, thrown bombs, tools switching on. Tests of the bar call Load on a
 * TestRun, then Select a tool, press with OnFire where the tool needs it, and run frames before
 * they look for results in the scene. Tests that strip the pistol by hand use a LevelHand, which
 * is given the level's name. The rocket test loads no level and creates the launcher from the
 * content loader.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Tools.Bar;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Tools.Ejectors;
using Zantrel.Game.Tools.Finder;
using Zantrel.Game.Tools.Grips;

namespace Zantrel.Game.Tests.Arsenal;

/// <summary>The pistol level and the tool bar's tools, as the player meets them.</summary>
public sealed class PistolLevelTests
{
    private static string ContentFolder() => Checkout.Content();

    /// <summary>
    /// Turns a missing path into an error that names it, so a renamed object fails here and not
    /// later as a null.
    /// </summary>
    private static SceneObject Find(TestRun run, string path) =>
        run.Runtime.Scenes.Find(path) ?? throw new InvalidOperationException($"No {path} in the pistol level.");

    /// <summary>
    /// The content is installed before the level is asked for. Loading moves on as frames run, so
    /// the loop drives it and gives up after 400.
    /// </summary>
    private static void Load(TestRun run)
    {
        GameContent.Install(run.Runtime, ContentFolder());
        var load = run.Runtime.Scenes.LoadAsync("pistol");
        for (int i = 0; i < 400 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
        run.Frames(60); // the bar warms its tools up and selects the bare hands first
    }

    /// <summary>
    /// Counts active scene roots with this exact name; a round parented to another object, or
    /// switched off, is not counted.
    /// </summary>
    private static int Count(TestRun run, string name) => run.Runtime.Scenes.AllRoots().Count(r => r.Name == name && r.ActiveSelf);

    [Fact]
    public void The_trigger_fires_the_pistol_until_its_firing_pin_is_out()
    {
        using var run = new TestRun();
        Load(run);
        Assert.True(Find(run, "/Pistol").GetAllInChildren<Disassemble>().Count(p => !p.isOptional) >= 30);
        var trigger = Find(run, "/Pistol/Trigger").Get<ButtonSwitch>()!;
        var slide = Find(run, "/Pistol/Slide").Transform;
        float home = slide.LocalPosition.X;

        trigger.OnTouch();
        run.Frames(2);
        Assert.Equal(1, Count(run, "Bullet"));
        Assert.True(slide.LocalPosition.X < home - 0.1f, "the slide runs back");
        run.Frames(20);
        // The slide must return to exactly its starting place, or each shot would shift it a
        // little further.
        Assert.Equal(home, slide.LocalPosition.X);
        trigger.OnTouch();
        run.Frames(1);
        Assert.Equal(2, Count(run, "Bullet"));

        Find(run, "/Pistol/Slide stop").Get<Disassemble>()!.TakeOff();
        Find(run, "/Pistol/Slide").Get<Disassemble>()!.TakeOff();
        Find(run, "/Pistol/Firing pin").Get<Disassemble>()!.TakeOff();
        run.Frames(20);
        trigger.OnTouch();
        run.Frames(1);
        // The count is still 2: the two earlier bullets are there, and the pull without a firing
        // pin added none.
        Assert.Equal(2, Count(run, "Bullet"));
    }

    [Fact]
    public void The_recoil_spring_eases_out_to_its_free_length_as_the_slide_is_drawn_forward_off_it()
    {
        using var pistol = new Levels.LevelHand("pistol");
        pistol.Part("/Pistol/Magazine").TakeOff();
        pistol.Part("/Pistol/Slide stop").TakeOff();
        var slide = pistol.Part("/Pistol/Slide");
        var spring = pistol.Find("/Pistol/Recoil spring").Transform;
        Vector3 back = spring.Position;
        Assert.Equal(Vector3.One, spring.LocalScale);
        // Held by the rear serrations on the near side and drawn forward by hand.
        Vector3 grab = slide.Transform.TransformPoint(new Vector3(-0.7f, 2.33f, -0.16f));
        Vector3 side = new(0.3f, 0.4f, -4f);
        pistol.Drag(grab, side, t => grab + new Vector3(1.2f * t, 0, 0), steps: 12);
        float travel = slide.GetDistanceMoved();
        Assert.InRange(travel, 0.8f, 1.3f);
        Assert.Equal(DisassembleState.InProgress, slide.disassembleState);
        // The scale grows by 0.05 per unit of travel: a slide drawn 1.0 forward gives 1.05. Y
        // stays at 1, so the spring gets longer but no thicker.
        Assert.Equal(1f + 0.05f * travel, spring.LocalScale.X, 0.005f);
        Assert.Equal(1f, spring.LocalScale.Y);
        // It grows from its back end, which stays on the guide rod's head.
        Assert.Equal(back, spring.Position);

        // Off the frame, the slide leaves it at its full length, and the spring still comes out.
        Vector3 now = slide.Transform.TransformPoint(new Vector3(-0.7f, 2.33f, -0.16f));
        // The slide has moved since the first pull, so this one starts from the same local point
        // worked out again at its new place.
        pistol.Drag(now, side, t => now + new Vector3(2f * t, 0, 0), steps: 12);
        Assert.Equal(DisassembleState.Disassembled, slide.disassembleState);
        // Full growth is 0.13, which at 0.05 per unit is reached after 2.6 units of travel.
        Assert.Equal(1.13f, spring.LocalScale.X, 0.005f);
        pistol.Part("/Pistol/Recoil spring").TakeOff();
        pistol.Frames(5);
        Assert.Equal(1.13f, spring.LocalScale.X, 0.005f);
    }

    [Fact]
    public void A_tap_on_the_magazine_catch_lets_the_magazine_drop_out_of_the_grip()
    {
        using var pistol = new Levels.LevelHand("pistol");
        var magazine = pistol.Part("/Pistol/Magazine");
        var catchPart = pistol.Find("/Pistol/Magazine catch");
        Vector3 home = catchPart.Transform.LocalPosition;
        Vector3 seated = magazine.Transform.Position;

        // Its head stands out of the frame's left side, behind the trigger guard.
        pistol.Tap(catchPart.Transform.TransformPoint(new Vector3(0, 0, -0.18f)), new Vector3(0.4f, 0.3f, -3f));

        Assert.Equal(DisassembleState.Disassembled, magazine.disassembleState);
        Assert.Null(magazine.Transform.Parent);
        Assert.True(magazine.Transform.Position.Y < seated.Y - 0.5f, "the magazine has dropped clear of the grip");
        // The catch sprang back and stays on; it comes out by hand once the magazine is gone.
        Assert.Equal(home, catchPart.Transform.LocalPosition);
        Assert.Equal(DisassembleState.Assembled, pistol.Part("/Pistol/Magazine catch").disassembleState);
        Assert.True(pistol.Part("/Pistol/Magazine catch").CanDisassemble());

        // With the well empty a press has nothing to let go.
        var release = pistol.Get<MagazineEject>("/Pistol/Magazine release");
        release.OnEject();
        Assert.False(release.running);
    }

    [Fact]
    public void As_the_last_round_slides_out_the_follower_rises_under_the_magazine_lips()
    {
        using var pistol = new Levels.LevelHand("pistol");
        pistol.Part("/Pistol/Magazine").TakeOff();
        // Taken off, the magazine is a scene root, so its path starts at /Magazine and no longer
        // under /Pistol.
        foreach (var n in new[] { 1, 2, 3 }) pistol.Part("/Magazine/Cartridge " + n).TakeOff();
        pistol.Frames(5);
        var last = pistol.Part("/Magazine/Cartridge 4");
        var follower = pistol.Find("/Magazine/Follower").Transform;
        // Read after the five frames, so that movement caused by the first three rounds is not
        // counted in the 0.25 checked below.
        float down = follower.LocalPosition.Y;

        Vector3 at = last.Transform.Position, outwards = last.Transform.Parent!.TransformDirection(Vector3.UnitX);
        Assert.True(last.StartDrag(at, true));
        // Each point is measured from the start, not from the last step, so the ten steps end 0.6
        // outwards.
        for (int i = 1; i <= 10; i++) last.DoDrag(at + outwards * 0.06f * i, true);
        last.StopDrag();

        Assert.Equal(DisassembleState.Disassembled, last.disassembleState);
        Assert.Equal(down + 0.25f, follower.LocalPosition.Y, 2);
        Assert.True(follower.LocalPosition.Y + 0.025f < 0.96f, "it stays under the lips");
    }

    [Theory]
    [InlineData("Pistol", "Bullet")]
    [InlineData("Rifle", "Bullet")]
    [InlineData("Hammer", "Blow")]
    public void A_held_gun_fires_from_the_fire_button(string tool, string round)
    {
        using var run = new TestRun();
        Load(run);
        var bar = Select(run, tool);
        // The zero shows the bar a released button first, so the 0.02 that follows is a fresh
        // press.
        bar.OnFire(0f);
        bar.OnFire(0.02f);
        run.Frames(1);
        Assert.True(Count(run, round) >= 1);
        bar.OnFire(0f);
    }

    [Fact]
    public void A_thrown_grenade_loses_its_pin_and_lever_and_goes_off()
    {
        using var run = new TestRun();
        Load(run);
        var bar = Select(run, "Grenade");
        var grenade = run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<GrenadeThrow>()).Single();
        // Grenade and lever are looked up before the throw, because the references must outlast
        // the lever coming off and the grenade being destroyed.
        var lever = grenade.Get<GrenadeLeverEject>()!.lever!;
        bar.OnFire(0.02f);
        // These 0.6 s are enough for the throw and the lever; the further 4 s below let the
        // grenade go off.
        run.Frames(30, 0.02);
        Assert.True(grenade.thrown);
        Assert.True(lever.GetDisassembled());
        Assert.Null(grenade.Transform.Parent);
        run.Frames(200, 0.02);
        Assert.False(grenade.Alive);
    }

    [Fact]
    public void Sticky_bombs_are_thrown_by_one_press_and_set_off_by_the_next()
    {
        using var run = new TestRun();
        Load(run);
        var bar = Select(run, "Bomb");
        bar.OnFire(0.02f);
        // Back to zero ends the press, so that the later 0.02 is a second one.
        bar.OnFire(0f);
        run.Frames(60, 0.02);
        var stuck = run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<StickyGrip>()).ToList();
        Assert.Single(stuck);
        Assert.True(stuck[0].stuck);
        bar.OnFire(0.02f);
        bar.OnFire(0f);
        run.Frames(60, 0.02);
        Assert.False(stuck[0].Alive);
    }

    [Fact]
    public void The_finder_switches_on_in_hand_and_lights_the_pistol_parts()
    {
        using var run = new TestRun();
        Load(run);
        Select(run, "Finder");
        var finder = run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<SteamVRPartFinder>()).Single();
        // Nothing here touches the finder: being selected has to switch it on, and 90 frames give
        // it time to scan.
        run.Frames(90);
        Assert.True(finder.isOn);
        Assert.Contains(finder.dots, d => d.ActiveSelf);
    }

    [Fact]
    public void Worn_glasses_show_the_pistol_inside_and_the_rocket_launcher_stays_locked()
    {
        using var run = new TestRun();
        Load(run);
        var bar = Select(run, "Glasses");
        var frame = Find(run, "/Pistol/Frame").Get<MeshRenderer>()!;
        bar.OnFire(0.02f);
        run.Frames(2);
        // Material is read anew from the renderer, so the check holds whether the glasses change
        // the material or swap it.
        Assert.Equal(BlendMode.Transparent, frame.Material!.blend);
        bar.OnFire(0f);

        // Selecting a locked tool raises no error; the lock shows in no tool being held
        // afterwards, the glasses included.
        Select(run, "Rocket");
        Assert.DoesNotContain(run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<SteamVRTool>()), t => t.IsGrabbed());
    }

    [Fact]
    public void A_rocket_leaves_a_trail_of_smoke_and_the_launcher_shows_it_is_spent()
    {
        using var run = new TestRun();
        var loader = GameContent.Install(run.Runtime, ContentFolder());
        var launcher = loader.Instantiate("tools/rocket")!;
        run.Frames(2);
        Assert.NotNull(launcher.Transform.Find("Warhead"));
        launcher.Send("OnFire", 2f);
        run.Frames(10, 0.02);

        // The launcher can bear the same name as the rocket it fires, so it is left out by
        // reference.
        var rocket = run.Runtime.Scenes.AllRoots().Single(r => r.Name == "Rocket" && r != launcher);
        Assert.True(rocket.Transform.Position.Z > 0.5f, "it flies out of the tube");
        Assert.True(rocket.GetInChildren<ParticleEmitter>()!.emitting);
        Assert.Null(launcher.Transform.Find("Warhead"));
    }

    private static WeaponUI Select(TestRun run, string tool)
    {
        var bar = Find(run, "/WeaponUI").Get<WeaponUI>()!;
        int index = Array.FindIndex(bar.weaponList, t => t != null && t.Name == tool);
        // FindIndex gives -1 for a missing tool, and slot 0 is refused as well.
        Assert.True(index > 0, tool + " is in the bar");
        var button = bar.weaponButtons.First(b => b.WeaponIndex == index);
        // The bar expects the button's position, not the weapon's index: if weapon 5 sits on
        // button 2, 2 is passed.
        bar.FireSelectionChanged(Array.IndexOf(bar.weaponButtons, button));
        run.Frames(2);
        return bar;
    }
}
