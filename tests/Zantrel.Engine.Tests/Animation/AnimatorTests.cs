/*
 * Plays a small controller written in YAML on a body with a single arm, and reads back the arm's
 * angle, the current state, the events heard and the distance moved. Build writes the shared Files
 * to a content folder, loads the level "s" and hands back the animator. Most tests then set a
 * parameter or call Play, step time with run.Frames and compare. The last test swaps in a faulty
 * controller and expects a report instead.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Content;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests.Content;

namespace Zantrel.Engine.Tests.Animation;

/// <summary>
/// The controller starts in Move, goes to Grab on the trigger with a fade of 0.2 s, and from Grab
/// to Walk without a fade once the clip has ended; Walk has no way out. The clips hold the arm at
/// different angles, still 0, walk 20 and lift 40, while grab swings from 0 to 90 in 0.5 s, so one
/// angle tells which pose is playing. Changing a length or angle in Files shifts the numbers in
/// several tests.
/// </summary>
public sealed class AnimatorTests
{
    /// <summary>Counts the clip events it hears.</summary>
    public sealed class Listener : Component
    {
        public readonly List<string> heard = [];

        /// <summary>
        /// The method names must match the event names in the clips, Step and Grip. This event has
        /// no text, so the method takes no argument.
        /// </summary>
        public void Step() => heard.Add("Step");

        /// <summary>
        /// Receives the event's text: the one at time 0 is recorded as "Grip LH,RH".
        /// </summary>
        public void Grip(string limbs) => heard.Add("Grip " + limbs);
    }

    // Arm swings about x: 0 degrees in "still", 40 in "lift"; "walk" moves the root 1 m forward a second.
    private static readonly Dictionary<string, string> Files = new()
    {
        ["animations/clips/still.yaml"] = "length: 1\nbones:\n  - {bone: Arm, rotations: [[0, 0, 0, 0], [1, 0, 0, 0]]}\n",
        ["animations/clips/lift.yaml"] = "length: 1\nbones:\n  - {bone: Arm, rotations: [[0, 40, 0, 0], [1, 40, 0, 0]]}\n",
        ["animations/clips/walk.yaml"] = """
            length: 1
            bones:
              - {bone: Arm, rotations: [[0, 20, 0, 0], [1, 20, 0, 0]]}
            root: [[0, 0, 0, 0], [1, 0, 0, 1]]
            events:
              - {time: 0.25, name: Step}
              - {time: 0.75, name: Step}
            """,
        ["animations/clips/grab.yaml"] = """
            length: 0.5
            loop: false
            bones:
              - {bone: Arm, rotations: [[0, 0, 0, 0], [0.5, 90, 0, 0]]}
            events:
              - {time: 0, name: Grip, text: "LH,RH"}
              - {time: 0.5, name: Grip, text: end}
            """,
        ["animations/body.yaml"] = """
            parameters:
              - {name: Speed}
              - {name: Grab, type: Trigger}
            layers:
              - name: Base
                states:
                  - name: Move
                    blend:
                      x: Speed
                      motions:
                        - {clip: still, threshold: 0}
                        - {clip: lift, threshold: 1}
                    transitions:
                      - {to: Grab, conditions: [{parameter: Grab}], duration: 0.2}
                  - name: Grab
                    clip: grab
                    transitions:
                      - {to: Walk, exitTime: 1, duration: 0}
                  - name: Walk
                    clip: walk
            """,
        ["project.yaml"] = "title: Test\nfirst: s\n",
        ["levels/s.yaml"] = "- name: Body\n  Animator: {controller: body}\n  Listener: {}\n  children:\n    - name: Arm\n",
    };

    /// <summary>
    /// The caller owns the run and the content and must dispose both.
    /// </summary>
    private static (TestRun Run, ContentFiles Content, Animator Animator, Transform Arm) Build()
    {
        var content = new ContentFiles(Files);
        var run = new TestRun();
        // Listener is a type of this test, so it has to be registered before the level can name it
        // as a component.
        var loader = new ContentLoader(run.Runtime, content.Folder, new ContentTypes().Register(typeof(Listener))).Install();
        run.Runtime.Scenes.Load("s");
        Assert.True(loader.Errors.Count == 0, loader.Errors.ToString());
        var body = run.Runtime.Scenes.Find("/Body")!;
        return (run, content, body.Get<Animator>()!, body.Transform.Find("Arm")!);
    }

    private static float ArmAngle(Transform arm) => Rotations.AngleBetween(Quaternion.Identity, arm.LocalRotation);

    /// <summary>
    /// Halfway values follow from the thresholds 0 and 1 with poses of 0 and 40 degrees: a speed of
    /// 0.25 gives 0.25 × 40 = 10. A speed of 3 lies past the last threshold and stays at 40,
    /// without going further.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 10f)]
    [InlineData(0.5f, 20f)]
    [InlineData(1f, 40f)]
    [InlineData(3f, 40f)]
    public void A_linear_blend_shares_the_pose_between_the_thresholds_around_its_parameter(float speed, float degrees)
    {
        var (run, content, animator, arm) = Build();
        using (run)
        using (content)
        {
            animator.SetFloat("Speed", speed);
            run.Frames(2);
            Assert.Equal(degrees, ArmAngle(arm), 0.5f);
            Assert.Equal("Move", animator.GetCurrentStateInfo().Name);
        }
    }

    [Fact]
    public void A_trigger_cross_fades_once_and_a_clip_at_its_end_leaves_by_exit_time()
    {
        var (run, content, animator, arm) = Build();
        using (run)
        using (content)
        {
            run.Frames(2);
            animator.SetTrigger("Grab");
            // Three frames are 0.15 s, less than the fade of 0.2 s, so the change is still under
            // way and Grab is the next state, not yet the current one.
            run.Frames(3, 0.05);
            Assert.True(animator.IsInTransition());
            Assert.Equal("Grab", animator.GetNextStateInfo().Name);
            // Mid-fade the arm is between the blend's 0 and the clip's rising swing, not at either end.
            Assert.InRange(ArmAngle(arm), 1f, 30f);
            // Now 0.35 s have passed: the fade is over, but the 0.5 s clip has not ended, so Grab
            // must be current.
            run.Frames(4, 0.05);
            Assert.False(animator.IsInTransition());
            Assert.Equal("Grab", animator.GetCurrentStateInfo().Name);
            // Taking the transition used up the trigger; were it still set, it could fire again.
            Assert.False(animator.GetBool("Grab"));
            // At 0.85 s the clip is past its end, and exitTime 1 has led on to Walk.
            run.Frames(10, 0.05);
            Assert.Equal("Walk", animator.GetCurrentStateInfo().Name);
            Assert.Equal(20f, ArmAngle(arm), 0.5f);
        }
    }

    [Fact]
    public void Events_are_sent_once_each_as_the_clip_plays_past_them_with_their_text_to_the_object_and_its_event_listeners()
    {
        var (run, content, animator, _) = Build();
        using (run)
        using (content)
        {
            var heard = animator.Get<Listener>()!.heard;
            var machine = new SceneObject("Machine").Add<Listener>();
            // The null entry must be passed over, and the machine after it must still hear the
            // events.
            animator.eventListeners = [null, machine.Object];
            // Play enters Grab directly, without the trigger, and the event at time 0 must still
            // be sent.
            animator.Play("Grab");
            run.Frames(20, 0.05);
            // One second takes in the 0.5 s of Grab and about half a lap of Walk, so a Step may
            // follow the two Grips; hence just the first two are compared.
            Assert.Equal(["Grip LH,RH", "Grip end"], heard.Take(2));
            Assert.Equal(heard, machine.heard);
            heard.Clear();
            // Two and a half laps of walking: five steps, however the frames fall across the loop.
            Assert.Equal("Walk", animator.GetCurrentStateInfo().Name);
            float start = animator.GetCurrentStateInfo().NormalizedTime;
            run.Frames(50, 0.05);
            // NormalizedTime goes on counting past 1 when the clip loops, so the difference is the
            // number of laps: 50 × 0.05 s over a clip of 1 s is 2.5.
            float laps = animator.GetCurrentStateInfo().NormalizedTime - start;
            Assert.Equal(2.5f, laps, 0.06f);
            // Allows one step either way, because a step close to the start or end of the stretch
            // may fall on either side of it.
            Assert.InRange(heard.Count, 4, 6);
            Assert.All(heard, h => Assert.Equal("Step", h));
        }
    }

    [Fact]
    public void Root_motion_moves_the_object_along_its_facing_at_the_clip_speed_across_laps()
    {
        var (run, content, animator, _) = Build();
        using (run)
        using (content)
        {
            animator.Transform.Rotation = Quaternion.Euler(0, 90, 0);
            animator.Transform.LocalScale = new Vector3(2f);
            animator.Play("Walk");
            run.Frames(50, 0.05);
            var p = animator.Transform.Position;
            // 2.5 s at 1 m/s, doubled by the scale, facing +x.
            Assert.Equal(5f, p.X, 0.15f);
            Assert.Equal(0f, p.Z, 0.01f);
            Assert.Equal(0f, p.Y, 0.01f);
            // With root motion off the object must stay exactly where it is, yet DeltaPosition
            // still reports the step the clip would have made.
            animator.applyRootMotion = false;
            run.Frames(10, 0.05);
            Assert.Equal(p, animator.Transform.Position);
            Assert.True(animator.DeltaPosition.X > 0f);
        }
    }

    [Fact]
    public void The_damped_setter_eases_towards_the_target_and_lands_on_it_exactly()
    {
        var (run, content, animator, _) = Build();
        using (run)
        using (content)
        {
            animator.SetFloat("Speed", 0f);
            // The last two arguments are the damping time and the time step. No frames are run, so
            // the value moves by these calls alone.
            animator.SetFloat("Speed", 1f, 0.1f, 1f / 60);
            float first = animator.GetFloat("Speed");
            Assert.InRange(first, 0.01f, 0.5f);
            // 120 calls make 2 s, twenty times the damping time. The comparison that follows has
            // no tolerance, so the setter must land on the target and not just come close.
            for (int i = 0; i < 120; i++) animator.SetFloat("Speed", 1f, 0.1f, 1f / 60);
            Assert.Equal(1f, animator.GetFloat("Speed"));
        }
    }

    [Theory]
    [InlineData("to: Nowhere", "goes to 'Nowhere'")]
    [InlineData("parameter: Gone", "undeclared parameter 'Gone'")]
    public void A_controller_that_cannot_play_is_reported_with_the_reason(string fault, string reason)
    {
        // Each fault is put where it is the single thing wrong: the first as the target of a
        // transition, the second as a condition on a transition to A, a state that exists.
        var files = new Dictionary<string, string>(Files)
        {
            ["animations/body.yaml"] = fault.StartsWith("to", StringComparison.Ordinal)
                ? "layers:\n  - states:\n      - {name: A, clip: still, transitions: [{" + fault + "}]}\n"
                : "layers:\n  - states:\n      - {name: A, clip: still, transitions: [{to: A, conditions: [{" + fault + "}]}]}\n",
        };
        using var content = new ContentFiles(files);
        // The expected message has to be named before the level loads.
        using var run = new TestRun().Expect(reason);
        new ContentLoader(run.Runtime, content.Folder, new ContentTypes().Register(typeof(Listener))).Install();
        run.Runtime.Scenes.Load("s");
        run.Frames(1);
        // Reported once, although a frame runs after the load; the animator is then left without a
        // controller.
        Assert.Single(run.Matched);
        Assert.Null(run.Runtime.Scenes.Find("/Body")!.Get<Animator>()!.controller);
    }
}
