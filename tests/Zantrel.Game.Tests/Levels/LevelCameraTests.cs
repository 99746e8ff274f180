using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using EngineCamera = Zantrel.Engine.Graphics.Camera;
using Query = Zantrel.Engine.Physics.Physics;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The camera in the levels as a player works it with the mouse: round the walls the models stand by.</summary>
public sealed class LevelCameraTests
{
    /// <summary>Whether the level's still scenery (its walls and floor, not the model) stands between the camera and the point it orbits.</summary>
    private static bool Hidden(MouseOrbit orbit)
    {
        Vector3 eye = orbit.Transform.Position, toward = orbit.GetCameraTarget()!.Position - eye;
        return Query.Raycast(eye, Vector3.Normalize(toward), out var hit, toward.Length() - 0.2f, 1 << Layers.Default)
               && hit.collider.AttachedBody == null && hit.collider.Object.GetInParent<Disassemble>() == null;
    }

    [Theory]
    [InlineData("sink", 1280, 720, -1)]
    [InlineData("sink", 1280, 720, 1)]
    [InlineData("shower", 1280, 720, -1)]
    [InlineData("shower", 720, 1280, 1)]
    public void Orbiting_round_the_room_keeps_the_camera_on_the_near_side_of_its_walls(string level, int width, int height, int way)
    {
        using var hand = new LevelHand(level, screen: new Vector2(width, height));
        var orbit = EngineCamera.Main!.Get<MouseOrbit>()!;
        Assert.False(Hidden(orbit), "the opening view sees the model");
        // Beside the model, where no part is, then three times across the window and back.
        Vector2 at = new(width * 0.1f, height * 0.45f);
        for (int pass = 0; pass < 3; pass++)
        {
            hand.Press(at);
            for (int i = 1; i <= 30; i++)
            {
                hand.Move(at + new Vector2(way * 20f * i, 0f));
                Assert.False(Hidden(orbit), $"pass {pass}, step {i}: a wall stands between the camera at {orbit.Transform.Position} and the model");
            }
            hand.Release(at + new Vector2(way * 600f, 0f));
        }
    }

    [Fact]
    public void Flown_down_from_the_arenas_opening_view_the_camera_goes_straight_down_onto_the_deck_and_lands_there()
    {
        using var hand = new LevelHand("arena");
        var orbit = EngineCamera.Main!.Get<MouseOrbit>()!;
        Assert.True(orbit.isFlying);
        Vector3 start = orbit.Transform.Position;
        hand.Hold(8f, 30, Key.Q);
        // Straight down, whichever way the view is tilted, onto the deck's floor at 0; the yard is eight metres below it.
        Vector3 down = orbit.Transform.Position;
        Assert.True(MathF.Abs(down.X - start.X) < 0.1f && MathF.Abs(down.Z - start.Z) < 0.1f && down.Y is > 0f and < 0.5f, $"from {start} down to {down}");
        new InputScript().Key(Key.Space).Wait(6).Key(Key.Space).Wait(120).Play(hand.Run.Runtime, hand.FrameSeconds);
        Assert.False(orbit.isFlying);
        Assert.InRange(orbit.Transform.Position.Y, 0f, 3f);
    }
}
