/*
 * Checks how stored body settings turn into a Rigidbody, and how two scene components change
 * global physics state and put it back. PrepRigidbody keeps its settings as plain fields until
 * CreateRigidbody reads them, so a test sets the fields first and builds afterwards. The layer and
 * gravity components act once a frame has run, so their tests run one before looking at the
 * result.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Physics;

namespace Zantrel.Game.Tests.Physics;

public sealed class PrepRigidbodyTests
{
    private static PrepRigidbody Prep(string name, Transform? parent = null)
    {
        var o = parent == null ? new SceneObject(name) : SceneObject.Create(name, parent);
        o.Add<BoxCollider>();
        return o.Add<PrepRigidbody>();
    }

    /// <summary>
    /// The body's mass is held between 0.001 and 1000: 5000 comes down to 1000, 0 comes up to
    /// 0.001, and 2.5 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(5000f, 1000f)]
    [InlineData(0f, 0.001f)]
    [InlineData(2.5f, 2.5f)]
    public void Masses_are_clamped_to_what_the_solver_takes(float stored, float built)
    {
        using var run = new TestRun();
        var prep = Prep("Part");
        prep.mass = stored;
        Assert.Equal(built, prep.CreateRigidbody()!.mass);
    }

    [Fact]
    public void The_body_is_built_once_with_the_stored_settings_and_later_changes_do_not_reach_it()
    {
        using var run = new TestRun();
        var prep = Prep("Part");
        prep.useGravity = true;
        // The entries stand for x, y and z in that order, so this freezes movement along y and the
        // next line freezes turning about x and z.
        prep.freezePosition = [false, true, false];
        prep.freezeRotation = [true, false, true];
        prep.collisionDetection = CollisionDetectionMode.ContinuousDynamic;
        var rb = prep.CreateRigidbody()!;
        Assert.True(rb.useGravity && rb.interpolate && rb.continuous);
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, rb.constraints);
        // Set after the body exists, so it has no effect: the second call returns the same body,
        // still with the mass of 1 it was built with.
        prep.mass = 7f;
        Assert.Same(rb, prep.CreateRigidbody());
        Assert.Equal(1f, rb.mass);
    }

    /// <summary>
    /// A child gets a body only if it was below the root at the start and still is when the root's
    /// body is built. Valve is two levels down and counts as well.
    /// </summary>
    [Fact]
    public void A_recursive_body_builds_those_of_the_children_still_below_it()
    {
        using var run = new TestRun();
        var root = Prep("Engine");
        root.recursive = true;
        var kept1 = Prep("Piston", root.Transform);
        var kept2 = Prep("Valve", kept1.Transform);
        var gone = Prep("Cap", root.Transform);
        var extra = new SceneObject("Extra");
        // The root fills initialChildren during this frame, itself first and each child followed
        // by its own children. Cap has to be moved after that, or it would never be in the list.
        run.Frames(1);
        Assert.Equal([root, kept1, kept2, gone], root.initialChildren);
        gone.Transform.SetParent(extra.Transform);
        var rb = root.CreateRigidbody();
        Assert.Same(root.Object.Get<Rigidbody>(), rb);
        Assert.NotNull(kept1.Object.Get<Rigidbody>());
        Assert.NotNull(kept2.Object.Get<Rigidbody>());
        Assert.Null(gone.Object.Get<Rigidbody>());
    }

    /// <summary>
    /// A zero vector means "not set" and leaves the centre to the body; any other value is passed
    /// on as it is.
    /// </summary>
    [Fact]
    public void A_zero_centre_of_mass_keeps_the_computed_one()
    {
        using var run = new TestRun();
        var plain = Prep("Plain");
        var shifted = Prep("Shifted");
        shifted.centerOfMass = new Vector3(0, -0.3f, 0);
        Assert.Equal(Vector3.Zero, plain.CreateRigidbody()!.CenterOfMass);
        Assert.Equal(new Vector3(0, -0.3f, 0), shifted.CreateRigidbody()!.CenterOfMass);
    }

    /// <summary>
    /// Pair 3 and 9 is ignored before the enabler starts, pair 3 and 8 is not. Restoring must
    /// therefore free 8 but leave 9 ignored, which works only if the earlier state of each pair is
    /// remembered.
    /// </summary>
    [Fact]
    public void A_layer_enabler_switches_its_pairs_and_restores_them_as_they_were()
    {
        using var run = new TestRun();
        run.Runtime.Physics.IgnoreLayerCollision(3, 9);
        var enabler = new SceneObject("PhysicsLayerEnabler").Add<PhysicsLayerEnabler>();
        enabler.firstLayer = 3;
        // A bit mask of layers 8 and 9; layer 7 is left out and must stay untouched.
        enabler.otherLayers = (1 << 8) | (1 << 9);
        run.Frames(1);
        Assert.True(run.Runtime.Physics.GetIgnoreLayerCollision(3, 8));
        Assert.True(run.Runtime.Physics.GetIgnoreLayerCollision(3, 9));
        enabler.RestoreLayers();
        Assert.False(run.Runtime.Physics.GetIgnoreLayerCollision(3, 8));
        Assert.True(run.Runtime.Physics.GetIgnoreLayerCollision(3, 9));
        Assert.False(run.Runtime.Physics.GetIgnoreLayerCollision(3, 7));
    }

    [Fact]
    public void A_scene_gravity_gives_back_the_one_in_force_when_it_started()
    {
        using var run = new TestRun();
        var before = run.Runtime.Physics.Gravity;
        var g = new SceneObject("Gravity").Add<Gravity>();
        g.gravity = new Vector3(0, -30, 0);
        run.Frames(1);
        Assert.Equal(new Vector3(0, -30, 0), run.Runtime.Physics.Gravity);
        // Changed while the component lives, to show that it gives back the value it saw at its
        // start and not the one in force when it is destroyed.
        run.Runtime.Physics.Gravity = Vector3.Zero;
        g.Object.Destroy();
        run.Frames(1);
        Assert.Equal(before, run.Runtime.Physics.Gravity);
    }
}
