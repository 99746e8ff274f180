/*
 * Checks how blasts and knocks wear down hit points, break breakables, shatter glass and dent
 * meshes. Most tests build a small scene, run a frame so that the components are set up, and then
 * deliver a hand-made Bomb or Collision, either by calling the handler or by sending the message
 * to the whole object. Sending reaches the object's components in turn, so the order in which they
 * were added matters in some tests. Blast and Knock make the inputs, Vase builds the breakable,
 * and BreakEar records what the breakable announces.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Tests.Parts;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Tests.Weapons;

/// <summary>Notes the break messages its object hears.</summary>
internal sealed class BreakEar : Component
{
    /// <summary>
    /// Kept in order of arrival, so a test can check both how often a break was announced and at
    /// what speed; a break by blast arrives as 0.
    /// </summary>
    public readonly List<float> speeds = [];

    public void OnBreak(float speed) => speeds.Add(speed);
}

public sealed class DamageTests
{
    private static Bomb Blast(string name, float power, Vector3 at = default)
    {
        var bomb = new SceneObject(name).Add<Bomb>();
        bomb.Transform.Position = at;
        // Only the normalized power is set here; a test that also needs the raw power sets it
        // itself.
        bomb.normalizedPower = power;
        return bomb;
    }

    /// <summary>
    /// The same vector along z fills the last two arguments, relative velocity and impulse, so a
    /// knock has one strength whichever of them the receiver reads. The struck body is null.
    /// </summary>
    private static Collision Knock(Collider other, float speed, Vector3 point = default, Vector3 normal = default) =>
        new(other, null, [new ContactPoint(point, normal, other, other, 0f)], new Vector3(0, 0, speed), new Vector3(0, 0, speed));

    [Fact]
    public void Hit_points_take_scaled_damage_once_per_bomb_and_the_last_blow_blows_the_part_off()
    {
        using var run = new TestRun();
        var part = PartScene.Part("Door", null, Vector3.Zero);
        var hp = part.Object.Add<HitPoints>();
        hp.hitPoints = 100f;
        run.Frames(1);
        var big = Blast("Big", 2000f);
        part.Object.Send("OnExplode", big);
        Assert.Equal(96f, hp.hitPoints, 3);
        Assert.Equal(DisassembleState.Assembled, part.disassembleState);
        // The same bomb is sent again and must cost nothing, so damage is counted by bomb and not
        // by message.
        part.Object.Send("OnExplode", big);
        Assert.Equal(96f, hp.hitPoints, 3);

        // A blast of 150 clears the 96 points left although one of 2000 took only 4, so damage
        // does not simply rise with power.
        part.Object.Send("OnExplode", Blast("Small", 150f));
        Assert.True(hp.IsZero);
        Assert.Equal(DisassembleState.Disassembled, part.disassembleState);
    }

    [Fact]
    public void The_last_point_re_delivers_the_blast_so_a_part_placed_first_still_explodes()
    {
        using var run = new TestRun();
        var o = new SceneObject("Panel");
        o.Add<BoxCollider>();
        o.Add<PrepRigidbody>();
        var part = o.Add<Disassemble>();
        // Limits each push to 0.1, which makes the number of deliveries readable from how far the
        // face has moved.
        o.Add<MeshCollisionDeform>().maxCollisionStrength = 0.1f;
        var renderer = o.Add<MeshRenderer>();
        renderer.mesh = Shapes.Box(new Vector3(1f));
        // Added last, so the blast meets the part while a point is still left. Only the second
        // delivery, sent once the points are gone, can blow it off.
        o.Add<HitPoints>().hitPoints = 1f;
        run.Frames(1);
        var original = renderer.mesh;
        var bomb = Blast("Bomb", 1f, new Vector3(0, 0, -0.6f));
        bomb.power = 1f;
        o.Send("OnExplode", bomb);
        Assert.Equal(DisassembleState.Disassembled, part.disassembleState);
        Assert.NotSame(original, renderer.mesh);
        // Two deliveries, each pushing the near face 0.1 further in.
        float nearest = renderer.mesh!.Positions.ToArray().Min(p => p.Z);
        // The unit box's near face starts at -0.5, and two pushes of 0.1 bring it to -0.3; a
        // single delivery would leave it at -0.4.
        Assert.Equal(-0.3f, nearest, 3);
    }

    [Fact]
    public void A_bomb_carried_under_the_object_does_not_hurt_it()
    {
        using var run = new TestRun();
        var o = new SceneObject("Crate");
        var hp = o.Add<HitPoints>();
        hp.hitPoints = 10f;
        // The charge is a child of the crate, and that parentage is what spares the crate from its
        // blast.
        var bomb = SceneObject.Create("Charge", o.Transform).Add<Bomb>();
        bomb.normalizedPower = 5f;
        hp.OnExplode(bomb);
        Assert.Equal(10f, hp.hitPoints);
        hp.OnHit(3f);
        // After the hit of 3 there are 7 points left, so this one of 30 overshoots; the count must
        // stop at zero.
        hp.OnHit(30f);
        Assert.True(hp.IsZero);
        // A negative hit must not heal: the count stays at zero.
        hp.OnHit(-5f);
        Assert.Equal(0f, hp.hitPoints);
    }

    private static Breakable Vase(out List<Disassemble> pieces, out BreakEar ear)
    {
        var vase = PartScene.Part("Vase", null, new Vector3(0, 1, 0));
        pieces = [];
        for (int i = 0; i < 2; i++)
        {
            var shard = SceneObject.Create("Shard " + i, vase.Transform, new Vector3(0.1f * i, 0, 0));
            // Shard colliders begin switched off, and breaking the vase has to switch them on for
            // the loose pieces.
            shard.Add<BoxCollider>().Enabled = false;
            shard.Add<PrepRigidbody>().useGravity = true;
        }
        SceneObject.Create("Label", vase.Transform); // no deferred body: left as it is
        var breakable = vase.Object.Add<Breakable>();
        ear = new SceneObject("Ear").Add<BreakEar>();
        breakable.breakListeners = [ear.Object];
        // The knocks of 2 and 4 used by the tests fall on either side of this threshold.
        breakable.breakThreshold = 3f;
        return breakable;
    }

    [Fact]
    public void A_breakable_with_health_left_ignores_knocks_and_blasts_then_breaks_on_a_hard_knock()
    {
        using var run = new TestRun();
        var vase = Vase(out _, out var ear);
        var hp = vase.Object.Add<HitPoints>();
        hp.hitPoints = 5f;
        var floor = new SceneObject("Floor").Add<BoxCollider>();
        run.Frames(1);
        Assert.False(vase.OnExplode(Blast("Bomb", 1f)));
        // A knock of 10 is well over the threshold, so only the remaining health can be what holds
        // the vase together.
        vase.OnCollisionEnter(Knock(floor, 10f));
        Assert.False(vase.IsBroken());

        hp.hitPoints = 0f;
        vase.OnCollisionEnter(Knock(floor, 2f));
        Assert.False(vase.IsBroken());
        vase.OnCollisionEnter(Knock(floor, 4f));
        Assert.True(vase.IsBroken());
        // Exactly one announcement is expected, carrying the speed of the knock that broke the
        // vase and not those of the earlier ones.
        Assert.Equal([4f], ear.speeds);
    }

    [Fact]
    public void A_blast_breaks_a_breakable_into_loose_uncounted_pieces_and_takes_its_listed_parts_off()
    {
        using var run = new TestRun();
        run.Runtime.Physics.Gravity = new Vector3(0, -10, 0);
        var vase = Vase(out _, out var ear);
        var lid = PartScene.Part("Lid", null, new Vector3(0, 2, 0));
        vase.disassembleChildren = [lid.Object];
        run.Frames(1);
        Assert.True(vase.OnExplode(Blast("Bomb", 1f)));
        // A blast on a vase already broken still returns true, but the ear must not hear a second
        // break.
        Assert.True(vase.OnExplode(Blast("Again", 1f)));
        Assert.Equal([0f], ear.speeds);
        Assert.Equal(DisassembleState.Disassembled, lid.disassembleState);

        // The shards were built without a Disassemble, so finding one on them shows that breaking
        // made them parts. The search covers the roots of the scenes because the pieces need no
        // longer hang under the vase.
        var shards = run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<Disassemble>())
            .Where(d => d.Name.StartsWith("Shard", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, shards.Count);
        Assert.All(shards, s =>
        {
            Assert.True(s.doNotCount);
            Assert.Equal(DisassembleState.Disassembled, s.disassembleState);
            Assert.True(s.Get<Collider>()!.Enabled);
        });
        float y = shards[0].Transform.Position.Y;
        run.Frames(30);
        Assert.True(shards[0].Transform.Position.Y < y - 0.1f, "a loose piece falls");
        Assert.Null(run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<Disassemble>()).FirstOrDefault(d => d.Name == "Label"));
    }

    [Fact]
    public void Glass_shatters_on_a_hard_knock_but_a_blast_proof_pane_only_sounds()
    {
        using var run = new TestRun();
        var pane = new SceneObject("Window");
        var glass = pane.Add<Glass>();
        var shards = SceneObject.Create("Shards", pane.Transform).Add<ParticleEmitter>();
        shards.emitting = false;
        var other = new SceneObject("Ball").Add<SphereCollider>();
        run.Frames(1);

        // Set above the strength of a blast, so the pane withstands it; the threshold is then
        // lowered for the knocks.
        glass.hitthreshold = 1000f;
        glass.OnExplode();
        Assert.False(glass.broken);
        glass.hitthreshold = 1f;
        glass.OnCollisionEnter(Knock(other, 0.5f));
        Assert.False(glass.broken);
        glass.OnCollisionEnter(Knock(other, 2f));
        Assert.True(glass.broken);
        // The emitter is detached from the pane, so its burst does not depend on the pane staying
        // in the scene.
        Assert.Null(shards.Transform.Parent);
        Assert.Equal(glass.shardBurst, shards.Count);
    }

    [Fact]
    public void A_shattering_knock_hides_the_pane_while_it_sounds_and_removes_it_after_but_a_lighter_one_leaves_it()
    {
        using var run = new TestRun();
        var window = new SceneObject("Window");
        var sound = window.Add<CollisionSound>();
        // 24000 samples at 48000 a second last half a second, which the 40 frames run after each
        // knock are meant to outlast.
        sound.collisionSound = new AudioClip("crash", 48000, 1, new float[24000]);
        sound.hitMagThreshold = 0.1f;
        var glass = window.Add<Glass>();
        glass.glass = window;
        glass.hitthreshold = 1f;
        var pane = window.Add<MeshRenderer>();
        SceneObject.Create("Shards", window.Transform).Add<ParticleEmitter>().emitting = false;
        var ball = new SceneObject("Ball").Add<SphereCollider>();
        run.Frames(1);

        // The sound hears the contact before the glass does, as it does on a part.
        window.Send("OnCollisionEnter", Knock(ball, 0.5f));
        Assert.True(sound.isColliding);
        Assert.True(pane.Enabled);
        run.Frames(40);
        Assert.False(sound.isColliding);
        Assert.True(window.Alive);

        window.Send("OnCollisionEnter", Knock(ball, 3f));
        Assert.True(glass.broken);
        Assert.False(pane.Enabled);
        // The pane is hidden at once, but its object has to live on while it sounds, since the
        // sound component sits on the same object.
        Assert.True(window.Alive);
        run.Frames(40);
        Assert.False(window.Alive);
    }

    [Fact]
    public void A_blast_that_a_pane_withstands_sounds_but_leaves_it_in_view()
    {
        using var run = new TestRun();
        var window = new SceneObject("Window");
        window.Add<CollisionSound>().collisionSound = new AudioClip("crash", 48000, 1, new float[4800]);
        var glass = window.Add<Glass>();
        glass.glass = window;
        // A threshold equal to the blast's strength is the edge case: the pane breaks only when
        // the blow exceeds it.
        glass.hitthreshold = Glass.BlastMagnitude;
        var pane = window.Add<MeshRenderer>();
        run.Frames(1);
        glass.OnExplode();
        Assert.True(window.Get<CollisionSound>()!.isColliding);
        run.Frames(20);
        Assert.True(pane.Enabled);
        Assert.True(window.Alive);
    }

    /// <summary>
    /// The slow blow reaches and pushes by its own speed, 0.5 for both. The fast one, at 30, shows
    /// the limits: reach stops at 1 and push at 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(30f, 1f, 10f)]
    public void A_dent_reaches_and_pushes_as_far_as_the_blow_allows(float speed, float reach, float push)
    {
        using var run = new TestRun();
        var o = new SceneObject("Bonnet");
        var r = o.Add<MeshRenderer>();
        var mesh = new Mesh("Strip");
        var xs = Enumerable.Range(0, 31).Select(i => i * 0.1f).ToArray();
        mesh.Set([.. xs.Select(x => new Vector3(x, 0, 0))], null, null, [[]]);
        r.mesh = mesh;
        var dent = o.Add<MeshCollisionDeform>();
        run.Frames(1);
        dent.OnMeshForce(Vector3.Zero, Vector3.UnitY, speed);
        var moved = r.mesh!.Positions.ToArray();
        // A vertex exactly at the reach stays put, and the small margin keeps rounding from
        // blurring that edge. With a reach of 0.5, the five vertices from 0 to 0.4 move.
        for (int i = 0; i < xs.Length; i++)
            Assert.Equal(xs[i] < reach - 1e-4f ? push : 0f, moved[i].Y, 4);
        // The mesh given to the renderer must stay flat, as the dent belongs in a copy and other
        // users of the mesh would otherwise be bent too.
        Assert.All(mesh.Positions.ToArray(), p => Assert.Equal(0f, p.Y));
    }
}
