using System.Numerics;
using Zantrel.Game.Interface.Camera;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Tests.Levels;

/// <summary>
/// How far a drag on the empty view turns a level's camera at the default turning speed: a
/// short drag swings the model an eighth of the way round, and one across a wide window a little
/// more than once round, on either shape of screen.
/// </summary>
public sealed class OrbitPaceTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_drag_of_150_pixels_across_the_empty_view_turns_the_chair_about_45_degrees_round(int width, int height)
    {
        using var hand = new LevelHand("chair", screen: new Vector2(width, height));
        var orbit = EngineCamera.Main!.Get<MouseOrbit>()!;
        Vector3 centre = orbit.GetCameraTarget()!.Position;
        float before = Bearing(centre);

        // Beside the chair, a third of the way down, where no part is.
        Vector2 at = new(width * 0.12f, height * 0.35f);
        hand.Press(at);
        for (int i = 1; i <= 15; i++) hand.Move(at + new Vector2(10f * i, 0f));
        hand.Release(at + new Vector2(150f, 0f));

        Assert.Null(orbit.target);
        float turned = MathF.Abs(Wrap(Bearing(centre) - before));
        Assert.InRange(turned, 40f, 50f);
    }

    /// <summary>The camera's bearing round the orbit point, degrees.</summary>
    private static float Bearing(Vector3 centre)
    {
        Vector3 d = EngineCamera.Main!.Transform.Position - centre;
        return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }

    private static float Wrap(float degrees) => (degrees + 540f) % 360f - 180f;
}
