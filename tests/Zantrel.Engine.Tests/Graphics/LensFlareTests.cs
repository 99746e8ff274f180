/*
 * Runs a small scene frame by frame and reads the glare sprites from the rendered frame to check
 * when a lens flare shows, how brightly and how large. One test carries the same flares through
 * successive changes, so its steps depend on their order: the fade reached in one step is where
 * the next begins. The run is created before the scene objects, which are never handed to it
 * explicitly.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Graphics;

public sealed class LensFlareTests
{
    private static LensFlare Flare(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var flare = o.Add<LensFlare>();
        (flare.color, flare.brightness, flare.size, flare.fadeTime) = (new Vector3(1f, 0.5f, 0.25f), 2f, 0.3f, 0.1f);
        return flare;
    }

    private static SpriteItem? Glare(Runtime runtime, LensFlare flare)
    {
        // Sprites are matched by exact position, so flares in a scene need distinct places.
        // Assert.Single also requires the frame to hold just one view.
        foreach (var s in Assert.Single(runtime.Graphics.Frame.Views).Sprites)
            if (s.Glare && s.Position == flare.Transform.Position) return s;
        return null;
    }

    [Fact]
    public void A_flare_is_drawn_while_enabled_and_in_sight_and_fades_out_and_in_as_a_wall_covers_and_uncovers_it()
    {
        using var run = new TestRun();
        var camObj = new SceneObject("Camera");
        var cam = camObj.Add<Camera>();
        camObj.Transform.Position = new Vector3(0, 0, -5);
        camObj.Transform.LookAt(Vector3.Zero);

        var open = Flare("Bare bulb", new Vector3(-1, 0, 0));
        // Its own glass round it: the ray starts inside and never counts it.
        open.Object.Add<SphereCollider>().radius = 0.1f;
        var dark = Flare("Switched off", new Vector3(1, 0, 0));
        dark.Enabled = false;
        var covered = Flare("Behind the wall", new Vector3(0, 1, 0));
        var behind = Flare("Behind the camera", new Vector3(0, 0, -8));
        var wall = new SceneObject("Wall");
        // The line from the camera to the covered flare passes z = -2 at y = 0.6, inside the
        // wall's 0.5 to 1.5. The line to the open flare stays at y = 0, below it.
        wall.Transform.Position = new Vector3(0, 1, -2);
        wall.Add<BoxCollider>().size = new Vector3(1, 1, 0.1f);
        run.Frames(1);

        var seen = Glare(run.Runtime, open);
        Assert.NotNull(seen);
        // The colour is multiplied by the brightness of 2, while W holds the fade, already full on
        // the first frame.
        Assert.Equal(new Vector4(2f, 1f, 0.5f, 1f), seen.Value.Color);
        Assert.Equal(0.3f, seen.Value.Size);
        Assert.True(seen.Value.Additive);
        Assert.Null(Glare(run.Runtime, dark));
        Assert.Null(Glare(run.Runtime, covered)); // covered from the first sight: no fade in
        Assert.Null(Glare(run.Runtime, behind));

        dark.Enabled = true;
        wall.Transform.Position = new Vector3(0, 5, -2);
        run.Frames(1);
        Assert.Equal(1f, Glare(run.Runtime, dark)?.Color.W);
        // One frame adds 1/6 of the fade, which with a fadeTime of 0.1 means steps of 1/60 second.
        // Six more frames would pass 1, so the value must stop there.
        Assert.Equal(1f / 6f, Glare(run.Runtime, covered)?.Color.W ?? 0f, 3);
        run.Frames(6);
        Assert.Equal(1f, Glare(run.Runtime, covered)?.Color.W);

        wall.Transform.Position = new Vector3(0, 1, -2);
        run.Frames(3);
        // Three frames take 3/6 off a full fade; three more reach zero, where the sprite is no
        // longer submitted at all.
        Assert.Equal(0.5f, Glare(run.Runtime, covered)?.Color.W ?? 0f, 3);
        run.Frames(3);
        Assert.Null(Glare(run.Runtime, covered));

        // Its glow grows with its object's scale, as the bulb's glass does.
        open.Transform.LocalScale = new Vector3(2f);
        run.Frames(1);
        Assert.Equal(0.6f, Glare(run.Runtime, open)?.Size ?? 0f, 5);

        // A flare on an object gone inactive shows nothing either.
        open.Object.SetActive(false);
        run.Frames(1);
        Assert.Null(Glare(run.Runtime, open));
    }
}
