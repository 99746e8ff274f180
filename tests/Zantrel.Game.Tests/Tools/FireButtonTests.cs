/*
 * Works the fire button in the full sandbox level through queued mouse input, and checks that what
 * is held really fires. LevelHand supplies the level and its frames; a test selects a tool on the
 * bar, clicks, and then reads a FireEar put on the held tool, the tool's own state, or the blast
 * effect that shows in the scene. Selecting replaces the held tool, so an ear has to be added
 * after the selection and the frames that follow it.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Tests.Levels;
using Zantrel.Game.Tools.Bar;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Tools.Finder;
using Zantrel.Game.Tools.SpawnMenu;

namespace Zantrel.Game.Tests.Tools;

/// <summary>Writes down the fire values that reach the tool it sits on, whatever its fire message.</summary>
public sealed class FireEar : Component
{
    /// <summary>
    /// Holds values from the three messages below. A tool fired by some other message would leave
    /// the list empty and look as if it had not fired, so such a message needs a method here.
    /// </summary>
    public readonly List<float> heard = [];

    public void OnFire(float value) => heard.Add(value);

    public void OnWear(float value) => heard.Add(value);

    public void OnPlace(float value) => heard.Add(value);
}

/// <summary>The tool bar's fire, worked with the mouse as a newcomer works it, in the sandbox where every tool is on the bar.</summary>
public sealed class FireButtonTests
{
    /// <summary>
    /// Read from the layout at the time of the call, so the button should be showing by then.
    /// </summary>
    private static Vector2 FireButton(LevelHand hand) => hand.Find("/WeaponUI/Fire").Get<RectTransform>()!.ScreenRect.Center;

    /// <summary>A click as quick as a mouse gives: pressed and let go between two frames.</summary>
    private static void QuickClick(LevelHand hand, Vector2 at)
    {
        // Press and release are queued together, so no frame passes with the button held down.
        // Input that is read only as a held state would miss such a click.
        hand.Run.Runtime.Input.Enqueue([InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at), InputEvent.MouseButton(MouseButton.Left, false, at)]);
        hand.Frames(3);
    }

    [Fact]
    public void A_click_on_the_fire_button_fires_every_tool_that_shows_it()
    {
        using var hand = new LevelHand("sandbox");
        var bar = hand.Get<WeaponUI>(WeaponUI.ObjectPath);
        var fired = new List<string>();
        for (int i = 0; i < bar.weaponButtons.Length; i++)
        {
            bar.FireSelectionChanged(i);
            hand.Frames(2);
            // Skips a button that leaves nothing in hand as well as a tool that shows no fire
            // button.
            if (bar.currentTool is not { showFireButton: true } tool) continue;
            Assert.True(bar.fireButton!.ActiveInHierarchy, $"{tool.uiName} shows the fire button");
            var ear = tool.Object.Add<FireEar>();
            QuickClick(hand, FireButton(hand));
            // Letting go sends a fire value of 0, so a value above 0 is needed to count as a shot.
            Assert.True(ear.heard.Exists(v => v > 0f), $"{tool.uiName} heard {string.Join(", ", ear.heard)}");
            fired.Add(tool.uiName);
        }
        // Without these names the test would also pass if the loop skipped all the buttons.
        Assert.Contains("Pistol", fired);
        Assert.Contains("Rifle", fired);
        Assert.Contains("X-ray", fired);
    }

    [Fact]
    public void The_fire_button_puts_the_glasses_on_and_places_a_picked_model()
    {
        using var hand = new LevelHand("sandbox");
        var bar = hand.Get<WeaponUI>(WeaponUI.ObjectPath);
        // Looks the tool up through the button's WeaponIndex, because a button's place in the row
        // need not be the index of the tool it holds.
        int glasses = Array.FindIndex(bar.weaponButtons, b => bar.weaponList[b.WeaponIndex].uiName == "X-ray");
        bar.FireSelectionChanged(glasses);
        hand.Frames(2);
        QuickClick(hand, FireButton(hand));
        Assert.True(bar.currentTool!.Object.Get<SteamVRXRayGlasses>()!.isOn);

        hand.Look(new Vector3(0f, 0f, 4f), new Vector3(0f, 3f, -1f));
        var menu = hand.Get<SteamVRSpawnMenu>("/Spawn menu");
        var crate = menu.Object.GetAllInChildren<Zantrel.Game.Tools.Spawn.SteamVRSpawnTool>(includeInactive: true).First(t => t.Name == "Crate");
        menu.OnObjectSelected(crate.Object);
        hand.Frames(10);
        // The buffer's count is compared before and after, so entries already in it do not matter.
        int before = SpawnUndoBuffer.Instance.undoBuffer.Count;
        QuickClick(hand, FireButton(hand));
        Assert.Equal(before + 1, SpawnUndoBuffer.Instance.undoBuffer.Count);
        // The model is back on its slot: nothing is left in hand to fire.
        hand.Frames(2);
        Assert.False(bar.fireButton!.ActiveInHierarchy);
    }

    /// <summary>
    /// Drags the pointer with both buttons down, ten moves of (6, 3) for 60 by 30 pixels in all,
    /// which must not reach the camera.
    /// </summary>
    [Fact]
    public void Both_mouse_buttons_fire_without_turning_the_view()
    {
        using var hand = new LevelHand("sandbox");
        var bar = hand.Get<WeaponUI>(WeaponUI.ObjectPath);
        int pistol = Array.FindIndex(bar.weaponButtons, b => bar.weaponList[b.WeaponIndex].uiName == "Pistol");
        bar.FireSelectionChanged(pistol);
        hand.Frames(2);
        var ear = bar.currentTool!.Object.Add<FireEar>();
        var cam = Engine.Graphics.Camera.Main!.Transform;
        // Lets the view settle first, so that movement left over from the level's start is not
        // taken for a turn.
        hand.Frames(30);
        var facing = cam.Forward;
        var at = new Vector2(640f, 300f);
        var input = hand.Run.Runtime.Input;
        input.Enqueue([InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at), InputEvent.MouseButton(MouseButton.Right, true, at)]);
        for (int i = 1; i <= 10; i++)
        {
            input.Enqueue([InputEvent.MouseMoved(at + new Vector2(i * 6f, i * 3f))]);
            hand.Frames(1);
        }
        input.Enqueue([InputEvent.MouseButton(MouseButton.Left, false, at), InputEvent.MouseButton(MouseButton.Right, false, at)]);
        // Runs on after the release, so a turn that comes late or is smoothed over several frames
        // would show too.
        hand.Frames(30);
        Assert.Contains(ear.heard, v => v > 0f);
        // A dot product of 0.9999 between unit vectors allows a turn of about 0.8 degrees.
        Assert.True(Vector3.Dot(facing, cam.Forward) > 0.9999f, $"the view turned from {facing} to {cam.Forward}");
    }

    /// <summary>Takes the tool from its button on the bar, clicked where it shows.</summary>
    private static SteamVRTool Take(LevelHand hand, string tool)
    {
        var bar = hand.Get<WeaponUI>(WeaponUI.ObjectPath);
        var button = bar.weaponButtons.First(b => bar.weaponList[b.WeaponIndex].uiName == tool);
        // Goes through the real button rather than FireSelectionChanged, so the click on the bar
        // is tested on the way.
        QuickClick(hand, button.Get<RectTransform>()!.ScreenRect.Center);
        hand.Frames(30);
        Assert.Equal(tool, bar.currentTool?.uiName);
        return bar.currentTool!;
    }

    /// <summary>Frames until a blast shows, at most <paramref name="frames"/>; where it shows, or null.</summary>
    private static Vector3? Blast(LevelHand hand, int frames)
    {
        // Runs a frame before each look and returns the first active effect it meets, whichever
        // blast it belongs to. An effect left from an earlier blast would count as well.
        for (int i = 0; i < frames; i++)
        {
            hand.Frames(1);
            foreach (var effect in hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<ExplosionEffect>()))
                if (effect.Object.ActiveInHierarchy) return effect.Transform.Position;
        }
        return null;
    }

    [Fact]
    public void The_launchers_rocket_flies_to_what_the_crosshair_is_on_and_bursts_there_in_a_flash()
    {
        using var hand = new LevelHand("sandbox");
        Take(hand, "Launcher");
        var cam = Engine.Graphics.Camera.Main!;
        var screen = hand.Run.Runtime.Input.Screen;
        var ray = cam.ScreenPointToRay(new Vector2(screen.Width / 2, screen.Height / 2));
        // The aim point is taken before the shot, while nothing in the scene has been moved by the
        // blast.
        Assert.True(Engine.Physics.Physics.Raycast(ray.Origin, ray.Direction, out var aim, 100f, hand.Run.Runtime.Layers.Mask("Default", "Ignore Raycast", "ConcaveRehit", "ShatterTool"), false));

        QuickClick(hand, FireButton(hand));
        var blast = Blast(hand, 120);
        Assert.NotNull(blast);
        Assert.True(Vector3.Distance(blast.Value, aim.point) < 0.75f, $"the rocket burst at {blast}, the crosshair is on {aim.point} ({aim.collider.Object.Name})");
    }

    [Fact]
    public void A_thrown_grenade_goes_off_in_a_flash_and_a_thrown_sticky_bomb_at_the_next_press()
    {
        using var hand = new LevelHand("sandbox");
        Take(hand, "Grenade");
        QuickClick(hand, FireButton(hand));
        Assert.NotNull(Blast(hand, 300));

        // Gives the grenade's effect time to clear away; still showing, it would be found by the
        // check that expects no blast.
        hand.Frames(300);
        Take(hand, "Bombs");
        QuickClick(hand, FireButton(hand));
        // The first press throws the bomb and sets nothing off for 60 frames; the second press has
        // to bring the blast within 30.
        Assert.Null(Blast(hand, 60));
        QuickClick(hand, FireButton(hand));
        Assert.NotNull(Blast(hand, 30));
    }
}
