/*
 * Checks when a swung hammer turns a collision into a blow, and what the blow does. Hammer builds
 * a holder with a side, hangs the hammer beneath it, picks it up and waits out the cool-down, so a
 * test starts ready to strike. Blow then makes a collision to hand to OnCollisionEnter, and
 * Dummies counts the short-lived projectiles through which a blow acts. Dummies are counted
 * straight after the collision, because a few frames later they have done their work and are gone.
 * The last test checks the friend and enemy rules of Faction by themselves.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Factions;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tools.Hammer;
using Zantrel.Game.Tools.Projectiles;
using Zantrel.Game.Vr;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Tests.Weapons;

public sealed class HammerTests
{
    private static SteamVRHammer Hammer(TestRun run, string side = "A", float scale = 1f)
    {
        var holder = new SceneObject("Holder");
        holder.Add<Faction>().faction = side;
        var head = SceneObject.Create("Hammer", holder.Transform);
        head.Transform.LocalScale = new Vector3(scale);
        head.Add<BoxCollider>();
        var hammer = head.Add<SteamVRHammer>();
        run.Frames(1);
        // Picking up starts the cool-down, so frames have to pass before the hammer is handed to a
        // test.
        hammer.OnGrab();
        run.Frames(40, 1.0 / 60); // past the cool-down that picking it up starts
        return hammer;
    }

    /// <summary>
    /// The relative velocity is fixed at 5 and only the impulse varies, so tests can probe the
    /// impulse limit alone.
    /// </summary>
    private static Collision Blow(Collider struck, Vector3 point, float impulse) =>
        new(struck, null, [new ContactPoint(point, -Vector3.UnitZ, struck, struck, 0f)], new Vector3(0, 0, 5), new Vector3(0, 0, impulse));

    /// <summary>
    /// Counts only scene roots that have both the dummy's name and a Projectile.
    /// </summary>
    private static int Dummies(TestRun run) => run.Runtime.Scenes.AllRoots().Count(r => r.Name == HammerBlow.DummyName && r.Has<Projectile>());

    [Fact]
    public void A_hard_blow_fires_a_dummy_that_knocks_the_struck_part_off_and_starts_the_cool_down()
    {
        using var run = Range.Open();
        var hammer = Hammer(run);
        var plank = Range.Plate("Plank", 1f, 0.1f);
        var shelf = Range.Plate("Shelf", 1f, 0.1f);
        shelf.Transform.Position += new Vector3(3, 0, 0);
        // The collision names the plank as the collider struck, but its second contact lies on the
        // shelf. Two dummies show that blows are made from the contacts and not from the
        // collision's main collider.
        var both = new Collision(plank.Get<Collider>()!, null,
            [new ContactPoint(new Vector3(0, 0, 1), -Vector3.UnitZ, plank.Get<Collider>()!, plank.Get<Collider>()!, 0f),
             new ContactPoint(new Vector3(3, 0, 1), -Vector3.UnitZ, shelf.Get<Collider>()!, shelf.Get<Collider>()!, 0f)],
            new Vector3(0, 0, 5), new Vector3(0, 0, 3));
        hammer.OnCollisionEnter(both);
        Assert.Equal(2, Dummies(run));
        run.Frames(5);
        Assert.Equal(DisassembleState.Disassembled, plank.disassembleState);
        Assert.Equal(DisassembleState.Disassembled, shelf.disassembleState);
        // A blow is no bomb: the run keeps its score and records.
        Assert.False(plank.isExploded || shelf.isExploded);
        Assert.Equal(0, Dummies(run));

        var third = Range.Plate("Third", 1f, 0.1f);
        third.Transform.Position += new Vector3(-3, 0, 0);
        // The third plank has not been touched and the impulse is the same, so the cool-down begun
        // by the first blow is what stops this one.
        hammer.OnCollisionEnter(Blow(third.Get<Collider>()!, new Vector3(-3, 0, 1), 3f));
        Assert.Equal(0, Dummies(run));
    }

    [Fact]
    public void A_blast_relay_with_no_part_still_takes_the_blow_through_the_dummy()
    {
        using var run = Range.Open();
        var hammer = Hammer(run);
        var sheet = Range.Sheet("Gas bottle", 1f, 0.1f);
        var burst = new SceneObject("Burst");
        // Starts inactive, so that finding it active afterwards proves the relay passed the blast
        // on.
        burst.SetActive(false);
        sheet.Add<Zantrel.Game.Core.Links.LinkedExplode>().listeners = [burst];
        hammer.OnCollisionEnter(Blow(sheet.Get<Collider>()!, new Vector3(0, 0, 1), 3f));
        Assert.Equal(1, Dummies(run));
        run.Frames(5);
        Assert.True(burst.ActiveSelf, "the relay passed the dummy's blast on");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(5f, true)]
    public void A_hand_held_hammer_strikes_as_fast_as_the_hands_tracked_pose_says_it_swings(float handSpeed, bool strikes)
    {
        using var run = Range.Open();
        var hammer = Hammer(run);
        hammer.velocityThreshold = 2f; // the hammer itself stands still
        var pose = hammer.Object.Add<VrPose>();
        // The collision reports a relative speed of 5 in both cases, yet a hand at rest must not
        // strike. The pose's speed is what is held against the threshold of 2.
        pose.velocity = new Vector3(0, 0, handSpeed);
        hammer.Object.Add<SteamVRMouseOrbit>().trackedObj = pose;
        var plank = Range.Plate("Plank", 1f, 0.1f);
        hammer.OnCollisionEnter(Blow(plank.Get<Collider>()!, new Vector3(0, 0, 1), 3f));
        Assert.Equal(strikes ? 1 : 0, Dummies(run));
    }

    /// <summary>
    /// At full scale the limit lies between 1.9 and 2.1. Taking it as 2, half scale needs 2 × 0.25
    /// = 0.5, so 0.6 strikes; were the limit merely proportional to scale, it would be 1 and 0.6
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.9f, false)]
    [InlineData(1f, 2.1f, true)]
    [InlineData(0.5f, 0.6f, true)]
    public void The_impulse_needed_grows_with_the_square_of_the_hammers_scale(float scale, float impulse, bool strikes)
    {
        using var run = Range.Open();
        var hammer = Hammer(run, scale: scale);
        var plank = Range.Plate("Plank", 1f, 0.1f);
        hammer.OnCollisionEnter(Blow(plank.Get<Collider>()!, new Vector3(0, 0, 1), impulse));
        Assert.Equal(strikes ? 1 : 0, Dummies(run));
    }

    [Fact]
    public void Friends_of_the_holder_are_spared_and_do_not_start_the_cool_down()
    {
        using var run = Range.Open();
        var hammer = Hammer(run, side: "A");
        var friend = Range.Plate("Friend", 1f, 0.1f);
        friend.Object.Add<Faction>().faction = "A";
        var foe = Range.Plate("Foe", 1f, 0.1f);
        foe.Object.Add<Faction>().faction = "B";
        float before = hammer.LastHammerTime;
        hammer.OnCollisionEnter(Blow(friend.Get<Collider>()!, new Vector3(0, 0, 1), 3f));
        Assert.Equal(0, Dummies(run));
        // An unchanged time means the spared friend cost no cool-down, which is why the foe can be
        // struck directly afterwards with no frames between.
        Assert.Equal(before, hammer.LastHammerTime);
        hammer.OnCollisionEnter(Blow(foe.Get<Collider>()!, new Vector3(0, 0, 1), 3f));
        Assert.Equal(1, Dummies(run));
    }

    [Fact]
    public void Nothing_is_struck_until_the_cool_down_after_picking_the_hammer_up_has_passed()
    {
        using var run = Range.Open();
        var hammer = Hammer(run);
        var plank = Range.Plate("Plank", 1f, 0.1f);
        hammer.OnUnGrab();
        hammer.OnCollisionEnter(Blow(plank.Get<Collider>()!, new Vector3(0, 0, 1), 3f));
        hammer.OnGrab();
        hammer.OnCollisionEnter(Blow(plank.Get<Collider>()!, new Vector3(0, 0, 1), 3f));
        // Covers two refusals at once: the blow while the hammer was let go, and the one straight
        // after it was picked up again.
        Assert.Equal(0, Dummies(run));
        run.Frames(31);
        hammer.OnCollisionEnter(Blow(plank.Get<Collider>()!, new Vector3(0, 0, 1), 3f));
        Assert.Equal(1, Dummies(run));
    }

    /// <summary>
    /// A and B are each friendly to their own side and hostile to the other. C is neither, even
    /// towards another C, so equal names alone do not make friends.
    /// </summary>
    [Theory]
    [InlineData("A", "A", true, false)]
    [InlineData("B", "B", true, false)]
    [InlineData("A", "B", false, true)]
    [InlineData("B", "A", false, true)]
    [InlineData("A", "C", false, false)]
    [InlineData("C", "C", false, false)]
    public void Sides_are_friends_enemies_or_neither(string mine, string theirs, bool friend, bool enemy)
    {
        using var run = new TestRun();
        var a = new SceneObject("One").Add<Faction>();
        var b = new SceneObject("Two").Add<Faction>();
        a.faction = mine;
        b.faction = theirs;
        Assert.Equal(friend, a.IsFriend(b));
        Assert.Equal(enemy, a.IsEnemy(b));
    }
}
