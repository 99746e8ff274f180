using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Screens;
using Zantrel.Game.Interface.Selection;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Tests.Levels;

/// <summary>
/// The view's turn to a tapped part, from a level's opening view and through the input queue: the
/// view stands still after the tap, so a press however long after it lands on the part the player
/// tapped; an orbit then turns the view to the part, and the model never ends up under the panels
/// along the top or the tool bar.
/// </summary>
public sealed class TurnToPartTests
{
    [Theory]
    [InlineData("chair", "/Chair/Front leg 1", 1280, 720)]
    [InlineData("chair", "/Chair/Front leg 1", 720, 1280)]
    [InlineData("workbench", "/Workbench/Front leg 2", 1280, 720)]
    [InlineData("workbench", "/Workbench/Drawer", 720, 1280)]
    public void A_press_after_a_tap_lands_on_the_tapped_part_and_an_orbit_turns_the_view_to_it_with_the_model_clear_of_the_bars(string level, string path, int width, int height)
    {
        using var hand = new LevelHand(level, screen: new Vector2(width, height));
        var part = hand.Find(path);
        var orbit = EngineCamera.Main!.Get<MouseOrbit>()!;
        Vector3 point = Visible(hand, part);
        Vector2 at = hand.Screen(point);

        hand.Press(at);
        hand.Release(at);
        // Two seconds on, as a newcomer looks before pressing, the part is still where it was tapped.
        hand.Frames(120);
        Assert.Same(part.Transform, orbit.target);
        Assert.True(Vector2.Distance(at, hand.Screen(point)) < 1f, $"the part moved from {at} to {hand.Screen(point)}");
        hand.Press(at);
        Assert.True(orbit.IsHoldingPress, "the press landed on the tapped part");
        hand.Release(at);

        // A drag on the empty view, out and back, turns the view to the part as it orbits.
        Vector2 before = hand.Screen(part.Transform.Position);
        hand.OrbitOutAndBack(new Vector2(width * 0.12f, height * 0.35f), 120f);
        hand.Frames(60);
        Assert.False(orbit.HasTurnToSelection, $"the turn is done; framing {orbit.Framing}");
        var (top, bottom) = Band(hand);
        var (high, low) = Extent(hand, part.Transform.Root.Object);
        Assert.True(high >= top - 2f && low <= bottom + 2f, $"the model spans {high:0} to {low:0}, the clear band {top:0} to {bottom:0}");
        Vector2 middle = new(width / 2f, (top + bottom) / 2f);
        Assert.True(Vector2.Distance(hand.Screen(part.Transform.Position), middle) <= Vector2.Distance(before, middle) + 1f, "the view turned toward the part");
    }

    [Theory]
    [InlineData("tank", "/Tank/Hull/Turret/Joystick mount/Joystick", 1280, 720)]
    [InlineData("tank", "/Tank/Hull/Turret/Joystick mount/Joystick", 720, 1280)]
    [InlineData("liner", "/Liner/Wheel", 1280, 720)]
    [InlineData("liner", "/Liner/Wheel", 720, 1280)]
    public void A_control_worked_on_the_model_is_pointed_out_from_its_button_and_the_wheel_then_zooms_in_on_it_clear_of_the_bars(string level, string path, int width, int height)
    {
        using var hand = new LevelHand(level, screen: new Vector2(width, height));
        var part = hand.Find(path);
        var lit = part.Get<TouchAnim>()!;
        var eye = EngineCamera.Main!.Transform;
        float before = Vector3.Distance(eye.Position, part.Transform.Position);

        hand.Click("PointOut");
        Assert.True(lit.GetSelected(), "the control is lit");
        hand.Frames(60);
        var (top, bottom) = Band(hand);
        Vector2 at = hand.Screen(part.Transform.Position);
        Assert.True(hand.InView(part.Transform.Position) && at.Y > top && at.Y < bottom, $"it shows at {at}, the clear band {top:0} to {bottom:0}");
        Assert.True(Shows(hand, part), "it is hidden behind the rest of the model");

        // The wheel zooms in on it, and it stays in the clear band rather than going under the bar.
        var zoom = new InputScript();
        for (int i = 0; i < 14; i++) zoom.Wheel(1).Wait(2);
        zoom.Wait(30).Play(hand.Run.Runtime);
        at = hand.Screen(part.Transform.Position);
        float after = Vector3.Distance(eye.Position, part.Transform.Position);
        Assert.True(after < before / 3f, $"the view came only from {before:0.#} to {after:0.#} m off it");
        Assert.True(hand.InView(part.Transform.Position) && at.Y > top && at.Y < bottom, $"zoomed in, it shows at {at}, the clear band {top:0} to {bottom:0}");
        Assert.True(Shows(hand, part), $"zoomed in to {EngineCamera.Main!.Transform.Position}, it is hidden behind the rest of the model");

        hand.Frames(60 * 4);
        Assert.False(lit.GetSelected(), "the light went out");
    }

    [Fact]
    public void Close_to_the_bench_an_orbit_turns_the_view_all_the_way_to_the_tapped_vice_screw_while_the_bench_still_fills_the_band()
    {
        using var hand = new LevelHand("workbench");
        var screw = hand.Find("/Workbench/Vice/Vice screw");
        // Near the vice, looking along the bench past it, as after zooming in on the vice.
        Vector3 vice = hand.Find("/Workbench/Vice").Transform.Position;
        hand.Look(vice + new Vector3(1.2f, 0f, 0.3f), vice + new Vector3(-0.6f, 1.4f, -2.6f));
        // On the tommy bar, beside the hub.
        Vector2 at = hand.Screen(screw.Transform.TransformPoint(new Vector3(0.2f, 0.12f, 0f)));
        var (top, bottom) = Band(hand);
        Vector2 middle = new(640f, (top + bottom) / 2f);
        float before = Vector2.Distance(hand.Screen(screw.Transform.Position), middle);
        hand.Press(at);
        hand.Release(at);
        hand.Frames(90);
        var orbit = EngineCamera.Main!.Get<MouseOrbit>()!;
        Assert.Same(screw.Transform, orbit.target);
        Assert.True(orbit.HasTurnToSelection);
        hand.OrbitOutAndBack(new Vector2(1100f, 200f), 120f);
        hand.Frames(60);
        float after = Vector2.Distance(hand.Screen(orbit.GetCameraTarget()!.Position), middle);
        Assert.True(after < before * 0.25f, $"the screw is {after:0} px from the middle of the band, {before:0} before the tap; framing {orbit.Framing}");
    }

    [Theory]
    [InlineData("/Spawn menu/Board/Next")]
    [InlineData("/Spawn menu/Board/Page 1/Crate slot")]
    public void A_tap_on_a_key_or_slot_of_the_sandbox_menu_works_it_where_it_stands_and_the_view_stays(string path)
    {
        using var hand = new LevelHand("sandbox");
        var key = hand.Find(path).Transform;
        var cam = EngineCamera.Main!;
        Quaternion facing = cam.Transform.Rotation;
        Vector3 pivot = cam.Get<MouseOrbit>()!.GetCameraTarget()!.Position;
        var bar = hand.Find("/WeaponUI").Get<Zantrel.Game.Tools.Bar.WeaponUI>()!;
        var firstPage = hand.Find("/Spawn menu/Board/Page 1");

        Vector2 at = hand.Screen(key.Position);
        hand.Press(at);
        hand.Release(at);
        hand.Frames(90);

        Assert.True(Quaternion.Dot(facing, cam.Transform.Rotation) > 0.99999f, "the view did not turn");
        Assert.Equal(pivot, cam.Get<MouseOrbit>()!.GetCameraTarget()!.Position);
        if (path.EndsWith("slot", StringComparison.Ordinal)) Assert.Equal("Crate", bar.currentTool?.uiName);
        else Assert.False(firstPage.ActiveSelf, "the page turned");
    }

    /// <summary>A point of the part that a pick from the camera reaches first.</summary>
    private static Vector3 Visible(LevelHand hand, SceneObject part) =>
        Shown(hand, part) ?? throw new InvalidOperationException(part.Name + " does not show in the opening view");

    /// <summary>Whether a pick at some point of the part's drawn pieces lands on it, so that it shows rather than hides behind the model.</summary>
    private static bool Shows(LevelHand hand, SceneObject part) => Shown(hand, part) is { } p && hand.InView(p);

    private static Vector3? Shown(LevelHand hand, SceneObject part)
    {
        var orbit = EngineCamera.Main!.Get<MouseOrbit>()!;
        foreach (var r in part.GetAllInChildren<MeshRenderer>())
            for (float y = -0.4f; y <= 0.4f; y += 0.1f)
                foreach (var x in (ReadOnlySpan<float>)[0f, -0.2f, 0.2f])
                {
                    Vector3 p = r.WorldBounds.Center + r.WorldBounds.Extents * new Vector3(x, y, 0f);
                    if (orbit.Pick(hand.Screen(p), out var hit) && orbit.FindHitTargetTransform(hit.transform) == part.Transform) return p;
                }
        return null;
    }

    /// <summary>The screen band, top and bottom, between the level screen's top panels and the tool bar.</summary>
    private static (float Top, float Bottom) Band(LevelHand hand)
    {
        var rects = hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<RectTransform>()).ToList();
        var hud = hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<LevelUI>()).Single();
        float top = new[] { hud.scorePanel, hud.partsPanel, hud.namePanel, hud.bottomBar }
            .Where(p => p is { ActiveInHierarchy: true }).Max(p => p!.Get<RectTransform>()!.ScreenRect.Max.Y);
        float bottom = rects.Where(r => r.Name == "Tray" && r.Object.ActiveInHierarchy).Min(r => r.ScreenRect.Y);
        return (top, bottom);
    }

    /// <summary>How high and how low on the screen the drawn model reaches, pixels from the top.</summary>
    private static (float High, float Low) Extent(LevelHand hand, SceneObject model)
    {
        float high = float.MaxValue, low = float.MinValue;
        foreach (var r in model.GetAllInChildren<MeshRenderer>())
        {
            var b = r.WorldBounds;
            for (int i = 0; i < 8; i++)
            {
                var c = b.Center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.Extents * 0.9f;
                float y = hand.Screen(c).Y;
                high = MathF.Min(high, y);
                low = MathF.Max(low, y);
            }
        }
        return (high, low);
    }
}
