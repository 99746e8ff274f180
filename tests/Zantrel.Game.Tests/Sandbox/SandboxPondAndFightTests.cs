/*
 * Loads the sandbox level into a test run and checks two behaviours by stepping frames and reading
 * object state: floating bodies with the camera's underwater effects, and mannequins that stay
 * idle until the fight button is pressed. Each test starts its own run, calls Load once, then
 * places props with Copy from the templates under /Spawnables. Physics and scripts need time to
 * act, so each check on movement or effects follows a run.Frames call.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Effects;
using Zantrel.Game.Tools.SpawnMenu;

namespace Zantrel.Game.Tests.Sandbox;

/// <summary>The sandbox's pond and its fight button.</summary>
public sealed class SandboxPondAndFightTests
{
    private static string ContentFolder() => Checkout.Content();

    /// <summary>
    /// Loading goes on while frames run, so it is stepped for at most 400 frames and then asserted,
    /// which turns a stuck load into a failure. The orbit control is disabled so that it cannot
    /// override camera positions set by a test.
    /// </summary>
    private static void Load(TestRun run)
    {
        GameContent.Install(run.Runtime, ContentFolder());
        var load = run.Runtime.Scenes.LoadAsync("sandbox");
        for (int i = 0; i < 400 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
        run.Frames(2);
        Camera.Main!.Get<MouseOrbit>()!.Enabled = false;
    }

    private static SceneObject Copy(TestRun run, string prefab, Vector3 at)
    {
        // The search includes inactive objects because a template may be switched off. The copy is
        // positioned before it is activated, so it wakes at the requested place.
        var copy = Copying.Instantiate(run.Runtime.Scenes.Find("/Spawnables/" + prefab, includeInactive: true)!);
        copy.Transform.Position = at;
        copy.SetActive(true);
        return copy;
    }

    [Fact]
    public void A_crate_let_go_under_the_pond_comes_up_and_floats_and_the_camera_below_the_surface_sees_the_water()
    {
        using var run = new TestRun();
        Load(run);
        // The base starts at -2, well under the surface at -0.35, so an average near the surface
        // shows that the crate rose.
        var crate = Copy(run, "Crate", new Vector3(-10.5f, -2f, 6f));
        run.Frames(1);
        crate.Get<Disassemble>()!.TakeOff();
        var buoy = run.Runtime.Scenes.Find("/Pond/Buoy")!;
        run.Frames(60 * 4);
        // Averaged over four seconds, as they still bob: pine at 450 floats with part of its 0.8
        // height under the surface at -0.35 (its origin is its base), the buoy about half under.
        float crateY = 0f, buoyY = 0f;
        for (int i = 0; i < 24; i++)
        {
            run.Frames(10);
            crateY += crate.Transform.Position.Y / 24f;
            buoyY += buoy.Transform.Position.Y / 24f;
        }
        // With the base at -1.0 the top of the 0.8 high crate is at -0.2, still 0.15 above the
        // surface.
        Assert.InRange(crateY, -1.0f, -0.2f);
        Assert.InRange(buoyY, -0.6f, -0.1f);

        var cam = Camera.Main!;
        var fog = cam.Object.GetInChildren<WaterFog>()!;
        run.Frames(2);
        Assert.False(fog.inWater);
        // This is 1.05 below the surface; the later move to a height of 3 must undo the effects.
        cam.Transform.Position = new Vector3(-10.5f, -1.4f, 6f);
        run.Frames(2);
        Assert.True(fog.inWater);
        Assert.True(run.Runtime.Graphics.Settings.fog);
        // Under water the ears hear the rush and the echo, and the sunlight plays over the bed below.
        Assert.True(fog.Get<Zantrel.Engine.Audio.AudioSource>()!.IsPlaying);
        Assert.True(fog.reverbZone!.Enabled);
        var caustics = Assert.Single(run.Runtime.Graphics.Frame.Projectors);
        // Takes a point near the bed into the projector's own space, where Y from -1 to 0 means at
        // or just below its origin.
        Vector3 bed = Vector3.Transform(new Vector3(-10.5f, -2.6f, 6f), caustics.WorldToBox);
        Assert.InRange(bed.Y, -1f, 0f);
        cam.Transform.Position = new Vector3(-10.5f, 3f, 6f);
        run.Frames(2);
        Assert.False(fog.Get<Zantrel.Engine.Audio.AudioSource>()!.IsPlaying);
        Assert.False(fog.reverbZone.Enabled);
    }

    [Fact]
    public void The_fight_button_wakes_placed_mannequins_of_both_sides_and_they_box()
    {
        using var run = new TestRun();
        Load(run);
        var birch = Copy(run, "Mannequin", new Vector3(-1f, 0f, 6f));
        var walnut = Copy(run, "Walnut mannequin", new Vector3(2f, 0f, 6f));
        walnut.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        run.Frames(30);
        var men = new[] { birch, walnut }.Select(m => m.GetInChildren<MannequinMan>(includeInactive: true)!).ToArray();
        Assert.All(men, m => Assert.False(m.Enabled));

        run.Runtime.Scenes.Find("/Spawn menu")!.Get<SteamVRSpawnMenu>()!.OnFightButton();
        bool fought = false;
        // Allows 1800 frames but stops at the first one where either mannequin has Fighting at the
        // front of its state stack.
        for (int i = 0; i < 60 * 30 && !fought; i++)
        {
            run.Frames(1);
            fought = men.Any(m => m.IsActiveAndEnabled && m.stateStack is [MannequinMan.MannequinState.Fighting, ..]);
        }
        // Waking is checked apart from fighting, so a failure shows which of the two went wrong.
        Assert.All(men, m => Assert.True(m.Enabled));
        Assert.Same(walnut.GetInChildren<MannequinMan>()!.Object, men[0].enemy);
        Assert.True(fought, "the two never squared up");
    }
}
