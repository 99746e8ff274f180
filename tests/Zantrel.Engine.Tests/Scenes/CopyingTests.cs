/*
 * Checks what a copied object shares with its source, and how transforms treat rotations, parents
 * and bad input. The copying test fills a Holder with each kind of reference, instantiates the
 * object and compares both sides. The transform tests compare poses within small tolerances,
 * because rotation and scaling round.
 */
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Scenes;

public sealed class CopyingTests
{
    [Serializable]
    public sealed class Settings
    {
        public float power = 1f;
        public SceneObject? aim;
    }

    /// <summary>
    /// Holds references to objects inside and outside the copied tree, alone, in an array and
    /// within a nested settings object, so that one copy shows how each kind is treated.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? inside;
        public SceneObject? outside;
        public Transform? tip;
        public SceneObject?[] listeners = [];
        public List<float> numbers = [];
        public Settings settings = new();
        public Holder? partner;
        /// <summary>
        /// Private and unmarked, so a copy starts with the default 0; the [Kept] field beside it is
        /// carried over although it is private too.
        /// </summary>
        private int hidden;
        [Kept] private int kept;
        public int awakeSawPower = -1;

        public void SetPrivate(int h, int k) { hidden = h; kept = k; }
        public (int Hidden, int Kept) Private => (hidden, kept);
        /// <summary>
        /// Records the power seen on waking. The source wakes inside Add and notes 1, so a 7 in the
        /// copy proves that its fields were filled before its Awake ran.
        /// </summary>
        protected override void Awake() => awakeSawPower = (int)settings.power;
    }

    [Fact]
    public void A_copy_remaps_inner_references_keeps_outer_ones_and_owns_its_collections()
    {
        using var run = new TestRun();
        var world = new SceneObject("World");
        var gun = new SceneObject("Gun");
        gun.Transform.Position = new Vector3(1, 2, 3);
        var barrel = SceneObject.Create("Barrel", gun.Transform);
        var h = gun.Add<Holder>();
        var partner = barrel.Add<Holder>();
        h.inside = barrel;
        h.outside = world;
        h.tip = barrel.Transform;
        h.listeners = [barrel, world, null];
        h.numbers = [1, 2];
        h.settings = new Settings { power = 7, aim = barrel };
        h.partner = partner;
        h.SetPrivate(5, 6);

        var copy = Copying.Instantiate(gun);
        var ch = copy.Get<Holder>()!;
        var copyBarrel = copy.Transform.FindChild("Barrel")!.Object;

        Assert.NotSame(gun, copy);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(copyBarrel, ch.inside);
        Assert.Same(world, ch.outside);
        Assert.Same(copyBarrel.Transform, ch.tip);
        // Remapping goes entry by entry: the barrel becomes the copy's barrel, the outside world
        // stays the same object and the null keeps its slot.
        Assert.Equal([copyBarrel, world, null], ch.listeners);
        Assert.Same(copyBarrel.Get<Holder>(), ch.partner);
        Assert.NotSame(h.settings, ch.settings);
        Assert.Same(copyBarrel, ch.settings.aim);
        Assert.Equal(7, ch.awakeSawPower);
        // Adding to the copy's list must leave the source at two numbers, which fails if both
        // share one list.
        ch.numbers.Add(3);
        Assert.Equal([1f, 2f], h.numbers);
        Assert.Equal((0, 6), ch.Private);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y_and_read_back_in_range()
    {
        var q = Quaternion.Euler(30, 45, 60);
        // In a quaternion product the rightmost factor turns first, so this applies z, then x,
        // then y.
        var manual = Quaternion.AngleAxis(45, Vector3.UnitY) * Quaternion.AngleAxis(30, Vector3.UnitX) * Quaternion.AngleAxis(60, Vector3.UnitZ);
        Assert.True(Quaternion.AngleBetween(q, manual) < 0.01f);
        foreach (var e in new[] { new Vector3(30, 45, 60), new Vector3(350, 10, 200), new Vector3(0, 270, 0), new Vector3(89, 0, 0) })
        {
            var back = Quaternion.Euler(e).ToEuler();
            // Many angle triples describe the same rotation, so the rotations are compared and not
            // the angles. The cases include angles beyond 180 and a pitch of 89, close to where y
            // and z turn about the same axis.
            Assert.True(Quaternion.AngleBetween(Quaternion.Euler(back), Quaternion.Euler(e)) < 0.05f, $"{e} came back as {back}");
            Assert.InRange(back.X, 0, 360);
            Assert.InRange(back.Y, 0, 360);
        }
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        using var run = new TestRun();
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        // With the parent moved, turned and doubled in size, SetParent has to work out new local
        // values; the child's local scale must become 0.5 for its world scale to stay 1.
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(1, 2, 3);
        int before = b.Transform.Version;
        b.Transform.SetParent(a.Transform);
        Assert.True((b.Transform.Position - new Vector3(1, 2, 3)).Length() < 1e-4f);
        Assert.True((b.Transform.LossyScale - Vector3.One).Length() < 1e-4f);
        // The move is along the world's y axis, so the parent's turn and scale do not bend it and
        // the child rises from y = 2 to 3.
        a.Transform.Position += Vector3.UnitY;
        Assert.NotEqual(before, b.Transform.Version);
        Assert.True((b.Transform.Position - new Vector3(1, 3, 3)).Length() < 1e-4f);
    }

    [Fact]
    public void A_non_finite_pose_never_lands()
    {
        using var run = new TestRun().Expect("non-finite");
        var a = new SceneObject("A");
        // The assignment is dropped and logged instead of throwing, and the object keeps the
        // position it had, here zero.
        a.Transform.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
    }
}
