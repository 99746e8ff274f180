using Zantrel.Engine.Animation;
using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests.Content;

namespace Zantrel.Engine.Tests.Animation;

public sealed class FieldTrackTests
{
    /// <summary>A dimmer with a level an animation can drive, and a whole number it cannot.</summary>
    public sealed class Dimmer : Component
    {
        public float level = 5f;

        public int steps;
    }

    // "rise" takes the lamp's level from 0 to 10 over a second and holds; "high" keeps it at 20;
    // "dark" keys only the arm, so the level goes back to where it was.
    private static Dictionary<string, string> Files(string riseTrack = "{path: Shade/Lamp, component: Dimmer, field: level, keys: [[0, 0], [1, 10]]}") => new()
    {
        ["animations/clips/rise.yaml"] = "length: 1\nloop: false\nfields:\n  - " + riseTrack + "\n",
        ["animations/clips/high.yaml"] = "length: 1\nfields:\n  - {path: Shade/Lamp, component: Dimmer, field: level, keys: [[0, 20], [1, 20]]}\n",
        ["animations/clips/dark.yaml"] = "length: 1\nbones:\n  - {bone: Arm, rotations: [[0, 30, 0, 0], [1, 30, 0, 0]]}\n",
        ["animations/lamp.yaml"] = """
            parameters:
              - {name: Go, type: Trigger}
              - {name: Off, type: Trigger}
            layers:
              - name: Base
                states:
                  - name: Rise
                    clip: rise
                    transitions: [{to: High, conditions: [{parameter: Go}], duration: 0.5}]
                  - name: High
                    clip: high
                    transitions: [{to: Dark, conditions: [{parameter: Off}], duration: 0}]
                  - name: Dark
                    clip: dark
            """,
        ["project.yaml"] = "title: Test\nfirst: s\n",
        ["levels/s.yaml"] = "- name: Body\n  Animator: {controller: lamp}\n  children:\n    - name: Arm\n    - name: Shade\n      children:\n        - {name: Lamp, Dimmer: {}}\n",
    };

    private static Animator Load(TestRun run, ContentFiles content)
    {
        var loader = new ContentLoader(run.Runtime, content.Folder, new ContentTypes().Register(typeof(Dimmer))).Install();
        run.Runtime.Scenes.Load("s");
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        return run.Runtime.Scenes.Find("/Body")!.Get<Animator>()!;
    }

    [Fact]
    public void A_clip_writes_its_keyed_field_every_frame_and_a_cross_fade_blends_it_like_a_bone()
    {
        using var content = new ContentFiles(Files());
        using var run = new TestRun();
        var animator = Load(run, content);
        var dimmer = run.Runtime.Scenes.Find("/Body/Shade/Lamp")!.Get<Dimmer>()!;

        run.Frames(10, 0.05);
        // Half a second into a straight rise (the monotone curve through two keys is a line).
        Assert.Equal(5f, dimmer.level, 0.4f);
        run.Frames(20, 0.05);
        Assert.Equal(10f, dimmer.level, 0.01f);

        animator.SetTrigger("Go");
        run.Frames(5, 0.05);
        Assert.True(animator.IsInTransition());
        Assert.InRange(dimmer.level, 11f, 19f);
        run.Frames(10, 0.05);
        Assert.Equal(20f, dimmer.level, 0.01f);

        // A value set by hand is overwritten by the next frame's sample.
        dimmer.level = -3f;
        run.Frames(1, 0.05);
        Assert.Equal(20f, dimmer.level, 0.01f);

        // A state whose clip does not key the field gives it back the value it had when bound.
        animator.SetTrigger("Off");
        run.Frames(2, 0.05);
        Assert.Equal(5f, dimmer.level);
    }

    [Theory]
    [InlineData("{path: Shade/Lump, component: Dimmer, field: level, keys: [[0, 0], [1, 1]]}", "there is no 'Shade/Lump' below Body")]
    [InlineData("{path: Shade/Lamp, component: Dimer, field: level, keys: [[0, 0], [1, 1]]}", "has no Dimer; did you mean 'Dimmer'?")]
    [InlineData("{path: Shade/Lamp, component: Dimmer, field: levl, keys: [[0, 0], [1, 1]]}", "no public float field 'levl'; did you mean 'level'?")]
    [InlineData("{path: Shade/Lamp, component: Dimmer, field: steps, keys: [[0, 0], [1, 1]]}", "no public float field 'steps'")]
    public void A_track_that_names_nothing_here_is_reported_at_its_line_and_the_rest_still_plays(string track, string reason)
    {
        using var content = new ContentFiles(Files(track));
        using var run = new TestRun().Expect(reason);
        var animator = Load(run, content);
        run.Frames(2, 0.05);
        string logged = Assert.Single(run.Matched);
        Assert.Contains("animations/clips/rise.yaml:4: /Body: clip 'rise': ", logged.Replace('\\', '/'), StringComparison.Ordinal);
        Assert.Equal(5f, run.Runtime.Scenes.Find("/Body/Shade/Lamp")!.Get<Dimmer>()!.level);
        // The controller is kept: its other clips still play.
        animator.SetTrigger("Go");
        run.Frames(20, 0.05);
        Assert.Equal(20f, run.Runtime.Scenes.Find("/Body/Shade/Lamp")!.Get<Dimmer>()!.level, 0.01f);
    }
}
