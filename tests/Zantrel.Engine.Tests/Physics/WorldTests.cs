/*
 * Runs the physics engine through small scenes and checks where bodies end up, which contacts are
 * heard and when bodies sleep or wake. A test first creates a TestRun, then builds objects through
 * helpers that are not handed the run, advances time with run.Frames, and asserts on transforms,
 * bodies or recorded events. Frames are not steps: they run at 60 a second against 50 physics
 * steps, so two frames in a row hold at least one step and 60 frames hold about 50. Expected
 * heights follow from box sizes, as a body rests at the support's top plus its own half height.
 * ContactCounter, at the end, records collision messages for tests that need stays counted.
 */
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Query = Zantrel.Engine.Physics.Physics;

namespace Zantrel.Engine.Tests.Physics;

public sealed class WorldTests
{
    [Fact]
    public void A_body_lying_on_a_turning_parent_rides_round_with_it_in_frames_without_a_step_too()
    {
        using var run = new TestRun();
        // The plate's top is at 0.05 and the box's underside at 0.15 - 0.1 = 0.05, so they touch
        // from the start and the first 30 frames only let the contact settle.
        var plate = Scene.StaticBox("Plate", Vector3.Zero, new Vector3(2, 0.1f, 2));
        var box = Scene.Box("Box", new Vector3(0.6f, 0.15f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        box.Transform.SetParent(plate.Transform);
        run.Frames(30);
        // Measured in the plate's own space, where a box that rides along keeps the same point
        // however far the plate has turned.
        Vector3 onPlate = plate.Transform.InverseTransformPoint(box.Transform.Position);
        // Frames of a 60 Hz display against 50 Hz steps: one frame in six runs no step.
        for (int i = 0; i < 120; i++)
        {
            // 120 frames of 1.5 degrees make half a turn. At 0.6 from the axis the box travels
            // about 0.016 a frame, so falling behind by two frames already breaks the 0.02 limit.
            plate.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f * MathF.PI / 180f);
            run.Frames(1);
            Vector3 now = plate.Transform.InverseTransformPoint(box.Transform.Position);
            Assert.True(Vector3.Distance(onPlate, now) < 0.02f, $"frame {i}: the box lies at {now} on the plate, from {onPlate}");
        }
    }

    /// <summary>
    /// The still case and the moving case must sound the same to the palm: carrying it by its
    /// parent may neither hide the contact nor end it and begin it again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_carried_by_its_parent_hears_what_rests_on_it(bool moving)
    {
        using var run = new TestRun();
        var arm = new SceneObject("Arm");
        var palm = Scene.Box("Palm", Vector3.Zero, new Vector3(0.3f, 0.1f, 0.3f));
        palm.Transform.SetParent(arm.Transform, false);
        // The palm has to be kinematic, or gravity would pull it away from the arm instead of
        // leaving it where its parent puts it.
        palm.isKinematic = true;
        var ears = palm.Object.Add<ContactCounter>();
        var ball = Scene.Ball("Ball", new Vector3(0, 0.2f, 0), 0.1f);
        for (int i = 0; i < 60; i++)
        {
            // Over 60 frames this adds up to 0.03, well within the palm's half width of 0.15, so
            // the ball stays above it throughout.
            if (moving) arm.Transform.Position += new Vector3(0.0005f, 0f, 0f);
            run.Frames(1);
        }
        // Palm top 0.05 plus ball radius 0.1 gives 0.15; the last argument is a tolerance, not a
        // number of decimals.
        Assert.Equal(0.15f, ball.Transform.Position.Y, 0.01f);
        Assert.Equal(["enter Ball"], ears.heard);
        // The ball needs about 0.1 s to fall its 0.05, which leaves some 45 of the 50 steps for
        // resting. The bound of 20 leaves room for steps in which no stay is sent.
        Assert.True(ears.stays > 20, $"{ears.stays} steps of resting heard");
    }

    [Fact]
    public void Two_bodies_joined_without_collision_are_one_pair_whichever_is_named_first_even_when_their_hashes_agree()
    {
        using var run = new TestRun();
        // Hash codes are far fewer than objects: among enough bodies two always share one.
        var seen = new Dictionary<int, Rigidbody>();
        // Filled only by the branch that breaks out of the loop, which is why the compiler accepts
        // their use below it.
        Rigidbody a, b;
        while (true)
        {
            var rb = new Rigidbody();
            // The key is the hash alone, so a hit is a different body with an equal hash. The
            // dictionary also keeps the earlier bodies alive, so the twin found is still a real
            // object.
            if (seen.TryGetValue(rb.GetHashCode(), out var twin))
            {
                (a, b) = (twin, rb);
                break;
            }
            seen.Add(rb.GetHashCode(), rb);
        }
        var physics = run.Runtime.Physics;
        // Set in one order and asked in the other, then cleared in the other order and asked in
        // the first. A pair sorted by hash has no order when the hashes tie, and could end up as
        // two entries.
        physics.Join(a, b, true);
        Assert.True(physics.JoinedWithoutCollision(b, a));
        physics.Join(b, a, false);
        Assert.False(physics.JoinedWithoutCollision(a, b));
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("destroyed")]
    [InlineData("disabled")]
    public void What_sleeps_on_a_support_falls_when_the_support_goes(string change)
    {
        using var run = new TestRun();
        Scene.StaticBox("Floor", new Vector3(0, -2, 0), new Vector3(10, 1, 10));
        var shelf = Scene.StaticBox("Shelf", Vector3.Zero, new Vector3(1, 0.1f, 1));
        var box = Scene.Box("Box", new Vector3(0, 0.3f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        run.Frames(120);
        // A precondition: a box still awake would fall by itself and prove nothing about being
        // woken.
        Assert.True(box.IsSleeping);
        Assert.InRange(box.Transform.Position.Y, 0.14f, 0.16f);
        // Three ways to lose the support: its transform moves, its whole object goes, or only the
        // component is disabled. Each must wake the sleeper, which does not look for its support
        // while it sleeps.
        switch (change)
        {
            case "moved": shelf.Transform.Position = new Vector3(5, 0, 0); break;
            case "destroyed": shelf.Object.Destroy(); break;
            default: shelf.Enabled = false; break;
        }
        run.Frames(90);
        // The floor's top is at -2 + 0.5 = -1.5, so the box comes to rest at -1.4. The drop of
        // 1.55 takes under 0.6 s of the 1.5 s given.
        Assert.InRange(box.Transform.Position.Y, -1.45f, -1.35f);
    }

    [Theory]
    [InlineData("body given up", true)]
    [InlineData("destroyed", false)]
    [InlineData("switched off", false)]
    public void What_sleeps_on_a_body_sleeps_on_when_the_body_leaves_its_colliders_behind_and_falls_when_they_go(string change, bool stays)
    {
        using var run = new TestRun();
        Scene.StaticBox("Floor", new Vector3(0, -2, 0), new Vector3(10, 1, 10));
        Scene.StaticBox("Table", new Vector3(0, -0.1f, 0), new Vector3(1, 0.1f, 1));
        // Table top, plank and box are stacked without gaps: the plank spans -0.05 to 0.05 and the
        // box begins at 0.05, so the pile can go to sleep with hardly any movement.
        var plank = Scene.Box("Plank", new Vector3(0, 0.0f, 0), new Vector3(0.8f, 0.1f, 0.8f), mass: 2f);
        var box = Scene.Box("Box", new Vector3(0, 0.15f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        run.Frames(120);
        Assert.True(box.IsSleeping && plank.IsSleeping);
        float resting = box.Transform.Position.Y;
        bool woke = false;
        // Subscribed only after the pile sleeps, so the first settling is not counted. A box that
        // was woken and came to rest again would settle a second time, and that is what sets the
        // flag.
        run.Runtime.Physics.BodySettled += rb => woke |= rb == box;
        switch (change)
        {
            // Destroys the Rigidbody component alone; the object and its collider remain where
            // they were, so the box keeps its support. The next case destroys the whole object,
            // collider included.
            case "body given up": plank.Destroy(); break;
            case "destroyed": plank.Object.Destroy(); break;
            default: plank.Object.SetActive(false); break;
        }
        run.Frames(90);
        if (stays)
        {
            Assert.False(woke, "the box was woken by a support that did not move");
            // The 4 is a number of decimals, so the box may not even sink by a tenth of a
            // millimetre or so.
            Assert.Equal(resting, box.Transform.Position.Y, 4);
        }
        // Down the plank's thickness, onto the table.
        else Assert.InRange(box.Transform.Position.Y, resting - 0.11f, resting - 0.09f);
    }

    /// <summary>
    /// A negative crateHeight stands for "falls away" and is not compared as a height; a positive
    /// one is where the crate must come to rest.
    /// </summary>
    [Theory]
    [InlineData("trigger", -9f)]
    [InlineData("centre", -9f)]
    [InlineData("size", 0.11f)]
    [InlineData("mesh edited", -9f)]
    [InlineData("mesh swapped", 0.11f)]
    public void A_support_changed_while_everything_rests_is_taken_over_at_the_next_step(string change, float crateHeight)
    {
        using var run = new TestRun();
        var shelfObject = new SceneObject("Shelf");
        var slab = Shapes.Box(new Vector3(1, 0.1f, 1), 0f);
        BoxCollider? box = null;
        MeshCollider? mesh = null;
        // Only one of the two colliders is created, so the unused variable stays null. The
        // null-forgiving marks below rely on each change being paired with its own kind of
        // collider.
        if (change.StartsWith("mesh", StringComparison.Ordinal)) (mesh = shelfObject.Add<MeshCollider>()).mesh = slab;
        else (box = shelfObject.Add<BoxCollider>()).size = new Vector3(1, 0.1f, 1);
        var crate = Scene.Box("Crate", new Vector3(0, 0.16f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        run.Frames(120);
        Assert.True(crate.IsSleeping);
        Collider shelf = (Collider?)box ?? mesh!;
        switch (change)
        {
            case "trigger": shelf.isTrigger = true; break;
            // Moves the collider's shape but not its object: the slab then spans 4.5 to 5.5 in x,
            // and the crate at 0 has nothing below it.
            case "centre": shelf.center = new Vector3(5, 0, 0); break;
            // A thinner slab: its top comes down from 0.05 to 0.01, and the crate with it.
            case "size": box!.size = new Vector3(1, 0.02f, 1); break;
            // Edits the mesh in place while the collider keeps the same reference, so the change
            // cannot be noticed through the collider's mesh property. The default case assigns
            // another mesh instead.
            case "mesh edited": slab.SetPositions([.. slab.Positions.ToArray().Select(p => p + new Vector3(5, 0, 0))]); break;
            default: mesh!.mesh = Shapes.Box(new Vector3(1, 0.02f, 1), 0f); break;
        }
        run.Frames(60);
        float y = crate.Transform.Position.Y;
        // With no floor in this scene a crate without support falls about 4.9 in the second given,
        // far past -0.5. The thinner slab gives 0.01 + 0.1 = 0.11.
        Assert.True(crateHeight < 0f ? y < -0.5f : MathF.Abs(y - crateHeight) < 0.01f, $"the crate is at {crate.Transform.Position}");
    }

    [Fact]
    public void A_copied_collider_keeps_its_settings()
    {
        using var run = new TestRun();
        var o = new SceneObject("Original");
        var box = o.Add<BoxCollider>();
        (box.size, box.center, box.isTrigger, box.friction, box.bounciness) = (new Vector3(1, 2, 3), new Vector3(0.5f, 0, 0), true, 0.2f, 0.7f);
        var copy = Copying.Instantiate(o).Get<BoxCollider>()!;
        // Friction and bounciness differ, as do size and centre, so a setting copied into the
        // wrong place would show as well as one left out.
        Assert.Equal((box.size, box.center, true, 0.2f, 0.7f), (copy.size, copy.center, copy.isTrigger, copy.friction, copy.bounciness));
    }

    [Fact]
    public void A_compound_body_that_loses_a_child_stays_where_it_is()
    {
        using var run = new TestRun();
        Scene.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var o = new SceneObject("Cover");
        o.Transform.Position = new Vector3(0, 0.05f, 0);
        o.Add<BoxCollider>().size = new Vector3(1, 0.1f, 1);
        var screw = SceneObject.Create("Screw", o.Transform, new Vector3(0.4f, 0.1f, 0.4f));
        screw.Add<BoxCollider>().size = new Vector3(0.05f, 0.1f, 0.05f);
        var rb = o.Add<Rigidbody>();
        rb.mass = 2f;
        run.Frames(60);
        Vector3 before = o.Transform.Position;
        // Kept in order to show that the mass properties are worked out anew once the child's
        // collider has gone.
        Vector3 comBefore = rb.CenterOfMass;
        Vector3 screwAt = screw.Transform.Position;
        // Detaching keeps the screw's world position. The body must drop that collider and shift
        // its centre of mass, while the cover's own transform stays put.
        screw.Transform.SetParent(null);
        run.Frames(30);
        Assert.True(Vector3.Distance(before, o.Transform.Position) < 0.002f, $"moved from {before} to {o.Transform.Position}");
        Assert.NotEqual(comBefore, rb.CenterOfMass);
        Assert.DoesNotContain(rb.colliders, c => c.Object == screw);
        // The screw is a static collider now, left where it was taken off.
        Assert.Null(screw.Get<BoxCollider>()!.AttachedBody);
        Assert.Equal(screwAt, screw.Transform.Position);
    }

    [Fact]
    public void Contacts_are_reported_once_per_collider_pair_and_end_with_an_exit()
    {
        using var run = new TestRun();
        var floor = Scene.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // Two colliders on one body both touch the floor: one pair each, and the body's object hears both.
        var o = new SceneObject("Sled");
        o.Transform.Position = new Vector3(0, 0.3f, 0);
        SceneObject.Create("Left", o.Transform, new Vector3(-0.3f, 0, 0)).Add<BoxCollider>().size = new Vector3(0.1f, 0.1f, 0.5f);
        SceneObject.Create("Right", o.Transform, new Vector3(0.3f, 0, 0)).Add<BoxCollider>().size = new Vector3(0.1f, 0.1f, 0.5f);
        o.Add<Rigidbody>();
        var sled = o.Add<Listener>();
        var ground = floor.Object.Add<Listener>();
        run.Frames(90);
        Assert.Equal(["enter Floor", "enter Floor"], sled.heard);
        // Sorted because the order of two contacts beginning together is not part of the rule. The
        // floor hears the names of the child objects that carry the colliders, while the sled
        // hears the floor twice.
        Assert.Equal(["enter Left", "enter Right"], ground.heard.Order());
        // Destroying the floor must still yield one exit for each pair, and the messages must
        // still be able to give its name.
        floor.Object.Destroy();
        run.Frames(2);
        Assert.Equal(["enter Floor", "enter Floor", "exit Floor", "exit Floor"], sled.heard);
    }

    [Fact]
    public void A_listener_that_joins_a_touching_pair_hears_it_stay_and_end_but_never_begin()
    {
        using var run = new TestRun();
        var floor = Scene.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var box = Scene.Box("Box", new Vector3(0, 0.11f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        // The gap of 0.01 closes in about 0.05 s and 8 frames last 0.13 s, so the box has landed
        // before the listener is added.
        run.Frames(8);
        // Nobody hears the pair yet; it is followed all the same, and the box is still awake.
        var ears = floor.Object.Add<ContactCounter>();
        run.Frames(5);
        Assert.True(ears.stays > 0, "the floor heard no stay");
        // The pair began before anyone listened, and a late listener gets no enter made up for it.
        // The exit must come nevertheless.
        Assert.Empty(ears.heard);
        box.Object.Destroy();
        run.Frames(2);
        Assert.Equal(["exit Box"], ears.heard);
    }

    [Fact]
    public void Triggers_report_what_enters_and_leaves_them()
    {
        using var run = new TestRun();
        // The zone spans -0.75 to -1.25. The ball touches it after falling 0.65 and is clear of it
        // at -1.35, after about 0.52 s, so 60 frames cover both events.
        var zone = Scene.StaticBox("Zone", new Vector3(0, -1, 0), new Vector3(1, 0.5f, 1));
        zone.isTrigger = true;
        var zoneEars = zone.Object.Add<Listener>();
        var ball = Scene.Ball("Ball", new Vector3(0, 0, 0), 0.1f);
        var ballEars = ball.Object.Add<Listener>();
        run.Frames(60);
        Assert.Equal(["trigger enter Ball", "trigger exit Ball"], zoneEars.heard);
        Assert.Equal(["trigger enter Zone", "trigger exit Zone"], ballEars.heard);
        // A trigger must not also count as a collision, or the ball would be told of the same
        // meeting twice.
        Assert.Empty(ballEars.collisions);
    }

    [Fact]
    public void Layers_and_pairs_that_are_switched_off_pass_through_each_other()
    {
        using var run = new TestRun();
        var floor = Scene.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        floor.Object.Layer = 8;
        var ghost = Scene.Box("Ghost", new Vector3(-1, 0.5f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        ghost.Object.Layer = 9;
        var loner = Scene.Box("Loner", new Vector3(1, 0.5f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        // The control: neither rule covers this box, so it must land on the same floor, at half
        // its height.
        var solid = Scene.Box("Solid", new Vector3(0, 0.5f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        // Query is an alias for the engine's Physics class, since plain Physics here would mean
        // the namespace of these tests.
        Query.IgnoreLayerCollision(8, 9);
        Query.IgnoreCollision(loner.Get<BoxCollider>()!, floor);
        run.Frames(60);
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.True(loner.Transform.Position.Y < -1f);
        Assert.InRange(solid.Transform.Position.Y, 0.09f, 0.11f);
        // Asked with the layers swapped, as the setting belongs to the pair and not to an order.
        Assert.True(Query.GetIgnoreLayerCollision(9, 8));
        // Rays see layers through their own mask.
        Assert.False(Query.Raycast(new Vector3(0, 5, 2), -Vector3.UnitY, out _, 10f, 1 << 9));
        // The ray runs down at z = 2, away from the three boxes at z = 0, so only the floor on
        // layer 8 can answer it. The ignored layer pair must not affect this.
        Assert.True(Query.Raycast(new Vector3(0, 5, 2), -Vector3.UnitY, out var hit, 10f, 1 << 8));
        Assert.Equal(floor, hit.collider);
    }

    [Fact]
    public void A_joint_breaks_above_its_break_force_and_holds_below_it()
    {
        using var run = new TestRun();
        var anchor = Scene.StaticBox("Ceiling", new Vector3(0, 2, 0), new Vector3(1, 0.1f, 1));
        var light = Scene.Box("Light", new Vector3(-1, 1, 0), new Vector3(0.1f, 0.1f, 0.1f), mass: 1f);
        var heavy = Scene.Box("Heavy", new Vector3(1, 1, 0), new Vector3(0.1f, 0.1f, 0.1f), mass: 5f);
        // Each hangs from the world by a joint that holds 30 N: the light one weighs 9.8 N, the heavy one 49 N.
        foreach (var rb in new[] { light, heavy })
        {
            // No connected body is given, which ties the joint to the world; the ceiling box takes
            // no part in holding the load.
            var j = rb.Object.Add<FixedJoint>();
            j.breakForce = 30f;
            rb.Object.Add<Listener>();
        }
        run.Frames(60);
        Assert.True(light.Transform.Position.Y > 0.98f);
        Assert.NotNull(light.Get<FixedJoint>());
        // A joint that breaks is removed from its object, and the listener gets the force that
        // broke it.
        Assert.Null(heavy.Get<FixedJoint>());
        var broke = heavy.Get<Listener>()!.breaks;
        Assert.Single(broke);
        Assert.True(broke[0] > 30f);
        Assert.True(heavy.Transform.Position.Y < 0.5f);
        Assert.Empty(light.Get<Listener>()!.breaks);
        _ = anchor;
    }

    [Fact]
    public void A_body_asleep_on_a_weld_to_a_kinematic_body_wakes_and_rides_along_when_that_body_is_moved()
    {
        using var run = new TestRun();
        var hook = Scene.Box("Hook", new Vector3(0, 2, 0), new Vector3(0.1f, 0.1f, 0.1f));
        hook.isKinematic = true;
        var load = Scene.Box("Load", new Vector3(0, 1.8f, 0), new Vector3(0.1f, 0.1f, 0.1f));
        run.Frames(1);
        // Hook and load are 0.1 apart, so no contact carries the load: the weld alone holds it,
        // and has to wake it when the hook moves.
        hook.Object.Add<FixedJoint>().connectedBody = load;
        run.Frames(120);
        Assert.True(load.IsSleeping, "hanging still, the load has gone to sleep");

        for (int i = 0; i < 30; i++)
        {
            hook.Transform.Position += new Vector3(0.01f, 0, 0);
            run.Frames(1);
        }
        // Lets a step take in the last move before the load is compared with 30 × 0.01 = 0.3.
        run.Frames(2);
        Assert.Equal(0.3f, load.Transform.Position.X, 2);
        Assert.Equal(1.8f, load.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_kinematic_body_set_to_a_position_is_there_at_once_and_a_joint_hooked_on_then_holds_to_it_there()
    {
        using var run = new TestRun();
        var hand = Scene.Box("Hand", new Vector3(0, 3, 0), new Vector3(0.05f, 0.05f, 0.05f));
        hand.isKinematic = true;
        hand.useGravity = false;
        run.Frames(5);

        // Set far from where it stood, and a body hooked on to it straight away, as a new drag does.
        var load = Scene.Box("Load", new Vector3(2, 1, 0), new Vector3(0.1f, 0.1f, 0.1f), mass: 0.1f);
        // Without gravity on either body, the only thing that can move the load is a spring
        // pulling towards a wrong hand position.
        load.useGravity = false;
        run.Frames(1);
        // A kinematic body that travelled here over the next step would drag the load towards its
        // old place at (0, 3, 0). The setter must therefore take effect before the joint is added.
        hand.Position = new Vector3(2, 1, 0);
        Assert.Equal(new Vector3(2, 1, 0), hand.Position);
        var spring = hand.Object.Add<SpringJoint>();
        (spring.spring, spring.damper, spring.maxDistance) = (50f, 5f, 0.01f);
        spring.connectedBody = load;
        for (int i = 0; i < 60; i++)
        {
            run.Frames(1);
            // Checked every frame, because a sweep could pass through points in between and still
            // end in the right place.
            Assert.True(Vector3.Distance(hand.Transform.Position, new Vector3(2, 1, 0)) < 1e-4f, $"frame {i}: the hand swept through {hand.Transform.Position}");
            Assert.True(Vector3.Distance(load.Transform.Position, new Vector3(2, 1, 0)) < 0.02f, $"frame {i}: the load was pulled to {load.Transform.Position}");
        }
    }

    [Fact]
    public void A_joint_to_an_object_without_a_body_holds_to_the_world_until_the_object_has_one_then_to_it()
    {
        using var run = new TestRun();
        // A still fitting with no body, and a load hung on it by a joint.
        var fitting = Scene.StaticBox("Fitting", new Vector3(0, 2, 0), new Vector3(0.1f, 0.1f, 0.1f)).Object;
        var load = Scene.Box("Load", new Vector3(0, 1.8f, 0), new Vector3(0.1f, 0.1f, 0.1f));
        // Names an object rather than a body, so the joint can be made before the fitting has a
        // body and look it up once there is one.
        load.Object.Add<FixedJoint>().connectedObject = fitting;
        run.Frames(60);
        Assert.Equal(1.8f, load.Transform.Position.Y, 2);

        // The fitting comes loose: the load goes with it, hanging at the same distance below.
        var loose = fitting.Add<Rigidbody>();
        run.Frames(30);
        Assert.True(loose.Transform.Position.Y < 1.5f, $"the fitting falls: {loose.Transform.Position}");
        // Were the load still held to the world, it would stay at 1.8 while the fitting fell past
        // it.
        Assert.Equal(0.2f, loose.Transform.Position.Y - load.Transform.Position.Y, 2);
        Assert.Same(loose, load.Get<FixedJoint>()!.ConnectedBody);
    }

    [Fact]
    public void Non_finite_values_are_refused_with_one_error_and_change_nothing()
    {
        // Expect hands back the run itself, so the using still disposes it, and log messages that
        // match are gathered in Matched.
        using var run = new TestRun().Expect("non-finite");
        var ball = Scene.Ball("Ball", Vector3.Zero, 0.1f);
        ball.useGravity = false;
        run.Frames(1);
        ball.AddForce(new Vector3(float.NaN, 0, 0));
        ball.Velocity = new Vector3(0, float.PositiveInfinity, 0);
        ball.AddExplosionForce(float.NaN, Vector3.Zero, 1f);
        run.Frames(5);
        // Three bad calls, each through a different member, and one error for them all.
        Assert.Single(run.Matched);
        // Gravity is off, so the velocity is exactly zero unless one of the refused values got
        // through.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.True(float.IsFinite(ball.Transform.Position.Length()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_larger_than_the_physics_can_hold_is_left_out_with_its_path(bool moving)
    {
        using var run = new TestRun().Expect("^A collider larger than 100000 across was left out of the physics on '/Giant/Slab'");
        // The slab is of a fair size; its parent's scale makes it a hundred kilometres and more.
        var giant = new SceneObject("Giant");
        // 100 × 10,000 makes the slab 1,000,000 across in the world, ten times the limit, so the
        // check must look at the scaled size and not at the collider's own.
        giant.Transform.LocalScale = new Vector3(1e4f);
        var slab = SceneObject.Create("Slab", giant.Transform);
        slab.Add<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        if (moving) slab.Add<Rigidbody>();
        var ball = Scene.Ball("Ball", new Vector3(0, 5, 0), 0.1f);
        run.Frames(10);
        // Ten frames hold several steps, so a single message also means that it is not repeated at
        // each step.
        Assert.Single(run.Matched);
        Assert.True(ball.Transform.Position.Y < 5f); // the rest of the world goes on
    }

    [Fact]
    public void An_explosion_pushes_away_from_its_centre_and_fades_with_distance()
    {
        using var run = new TestRun();
        // Distances of 1, 3 and 6 from the centre against a radius of 5: two balls are within
        // reach and one is beyond it, which must get exactly nothing.
        var near = Scene.Ball("Near", new Vector3(1, 0, 0), 0.1f);
        var far = Scene.Ball("Far", new Vector3(-3, 0, 0), 0.1f);
        var outside = Scene.Ball("Outside", new Vector3(0, 0, 6), 0.1f);
        foreach (var b in new[] { near, far, outside }) b.useGravity = false;
        run.Frames(1);
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(500f, Vector3.Zero, 5f);
        run.Frames(1);
        Assert.True(near.Velocity.X > 0f && far.Velocity.X < 0f);
        Assert.True(near.Velocity.Length() > 2f * far.Velocity.Length());
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }
}

/// <summary>Counts the stays its object hears and writes down its enters and exits.</summary>
internal sealed class ContactCounter : Component
{
    /// <summary>
    /// Enters and exits are kept in the order heard, so one comparison checks names, number and
    /// order.
    /// </summary>
    public readonly List<string> heard = [];
    public int stays;

    /// <summary>
    /// None of these three methods overrides anything, so the engine reaches them by name: renaming
    /// one would leave the lists empty or the count at zero. The name noted is that of the other
    /// object.
    /// </summary>
    public void OnCollisionEnter(Collision c) => heard.Add("enter " + c.gameObject.Name);

    /// <summary>
    /// Only counted, since stays come again and again while a contact lasts and their number
    /// depends on the steps run.
    /// </summary>
    public void OnCollisionStay(Collision c) => stays++;

    public void OnCollisionExit(Collision c) => heard.Add("exit " + c.gameObject.Name);
}
