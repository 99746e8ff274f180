/*
 * Checks the proxies that stand in for parts in picking, and the ConcaveJobManager that keeps a
 * slot for each of them. A proxy is tied to its part by parentObject and not by the hierarchy; it
 * registers while a frame runs, and from then on the manager moves it with the part, measures the
 * part's velocity and drops the slots when the part is destroyed. PartPick turns a hit on a proxy
 * back into its part. Most tests therefore build objects, run frames, and then ask the manager or
 * cast a ray.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Tests.Parts;

namespace Zantrel.Game.Tests.Proxies;

public sealed class ProxyTests
{
    /// <summary>
    /// The proxy is a root object beside its part, on the layer that picking looks at. parentObject
    /// has to be set before the next frame, when the proxy registers under it.
    /// </summary>
    private static ConcaveRehit Proxy(SceneObject parent, Vector3 size)
    {
        var o = new SceneObject(parent.Name + "_Concave") { Layer = Runtime.Current.Layers.Of(ConcaveRehit.LayerName) };
        o.Add<BoxCollider>().size = size;
        var proxy = o.Add<ConcaveRehit>();
        proxy.parentObject = parent;
        return proxy;
    }

    /// <summary>Every object's slot list names exactly the slots whose parent it is.</summary>
    private static void AssertSlotsConsistent(ConcaveJobManager m, params SceneObject[] parents)
    {
        var named = new List<int>();
        foreach (var p in parents)
        {
            foreach (int s in m.SlotsOf(p)) Assert.Same(p.Transform, m.ParentOfSlot(s));
            named.AddRange(m.SlotsOf(p));
        }
        // Taken together the lists must give 0 to SlotCount - 1 with no gap and no repeat. This
        // holds only if the caller passes every parent that still has slots.
        Assert.Equal(Enumerable.Range(0, m.SlotCount), named.Order());
    }

    [Fact]
    public void Destroying_a_part_frees_its_proxies_and_keeps_every_other_slot_list_true()
    {
        using var run = new TestRun();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        // The parents are interleaved so that removing A's three slots leaves holes between those
        // of B and C. The remaining three must close up, and the lists of B and C must follow any
        // slot that gets a new number.
        var aProxies = new[] { Proxy(a, Vector3.One), Proxy(b, Vector3.One), Proxy(a, Vector3.One), Proxy(c, Vector3.One), Proxy(a, Vector3.One), Proxy(b, Vector3.One) };
        run.Frames(1);
        var m = ConcaveJobManager.Instance!;
        Assert.Equal(6, m.SlotCount);
        Assert.Equal(3, m.FindConcaveRehit(a).Count);
        a.Destroy();
        run.Frames(1);
        Assert.Equal(3, m.SlotCount);
        Assert.Empty(m.SlotsOf(a));
        Assert.Empty(m.FindConcaveRehit(a));
        Assert.False(aProxies[0].Alive || aProxies[2].Alive || aProxies[4].Alive);
        AssertSlotsConsistent(m, b, c);
        // Compares without regard to order, since closing the holes may reorder B's slots.
        Assert.Equivalent(new[] { aProxies[1], aProxies[5] }, m.FindConcaveRehit(b), strict: true);

        // The last slot goes without moving any other.
        var before = m.SlotsOf(b).ToArray();
        c.Destroy();
        run.Frames(1);
        Assert.Equal(before, m.SlotsOf(b));
        AssertSlotsConsistent(m, b);
    }

    /// <summary>
    /// No frame is run, so the proxy does not register by itself and only the calls below take
    /// slots. The manager accepts the same proxy many times, which spares making thousands of
    /// objects.
    /// </summary>
    [Fact]
    public void The_pose_arrays_grow_by_a_thousand_slots_when_they_run_out()
    {
        using var run = new TestRun();
        var m = ConcaveJobManager.Instance!;
        var parent = new SceneObject("Crowd");
        var proxy = Proxy(parent, Vector3.One);
        for (int i = 0; i < ConcaveJobManager.InitialCapacity; i++) m.AddConcaveRehit(proxy, parent.Transform);
        Assert.Equal(ConcaveJobManager.InitialCapacity, m.PoseCapacity);
        m.AddConcaveRehit(proxy, parent.Transform);
        Assert.Equal(ConcaveJobManager.InitialCapacity + 1000, m.PoseCapacity);
        // The call above used one of the 1000 new slots, so these 999 fill the rest without
        // growth, and the next call has to grow the arrays again.
        for (int i = 0; i < 999; i++) m.AddConcaveRehit(proxy, parent.Transform);
        Assert.Equal(ConcaveJobManager.InitialCapacity + 1000, m.PoseCapacity);
        m.AddConcaveRehit(proxy, parent.Transform);
        Assert.Equal(ConcaveJobManager.InitialCapacity + 2000, m.PoseCapacity);
    }

    /// <summary>
    /// Three nested levels must become three siblings under the shared root, in the order of their
    /// nesting, and the part must lose its authored root.
    /// </summary>
    [Fact]
    public void Authored_proxies_end_up_flat_and_active_under_the_shared_root_with_their_poses()
    {
        using var run = new TestRun();
        var part = new SceneObject("Toaster");
        part.Transform.Position = new Vector3(1, 2, 3);
        var init = part.Add<ConcaveInit>();
        var authored = SceneObject.Create(ConcaveInit.RootName, part.Transform, new Vector3(0, 1, 0));
        var level1 = SceneObject.Create("Body", authored.Transform, new Vector3(1, 0, 0));
        var level2 = SceneObject.Create("Slot", level1.Transform, new Vector3(0, 0, 1));
        // An inactive level also switches off what is below it. Flattening has to turn Slot on
        // again, or its proxy would stay out of use.
        level2.SetActive(false);
        var level3 = SceneObject.Create("Lever", level2.Transform, new Vector3(0, 0, 1));
        // Read before the move: once the parents are gone, only a correct flattening gives the
        // same positions again.
        var poses = new[] { level1, level2, level3 }.Select(o => o.Transform.Position).ToArray();

        init.OnConcaveInit();
        run.Frames(1);
        init.InitConcave();
        run.Frames(1);
        var root = ConcaveInit.SharedRoot(run.Runtime);
        Assert.Null(part.Transform.FindChild(ConcaveInit.RootName));
        Assert.Equal(["Body", "Slot", "Lever"], root.Children.Select(c => c.Name));
        Assert.All(root.Children, c => Assert.True(c.Object.ActiveSelf));
        Assert.Equal(poses, root.Children.Select(c => c.Position));
    }

    [Fact]
    public void Velocity_is_the_last_displacement_over_the_frame_time()
    {
        using var run = new TestRun();
        var part = new SceneObject("Slider");
        Proxy(part, Vector3.One);
        // Two frames at rest give the manager an earlier pose to compare with, so the first
        // velocity is zero and not a jump from nowhere.
        run.Frames(2, 0.02);
        var m = ConcaveJobManager.Instance!;
        Assert.Equal(Vector3.Zero, m.GetParentVelocity(part));
        // A move of 0.1 within a frame of 0.02 seconds gives 0.1 / 0.02 = 5.
        part.Transform.Position += new Vector3(0.1f, 0, 0);
        run.Frames(1, 0.02);
        Vector3 v = m.GetParentVelocity(part);
        Assert.Equal(5f, v.X, 3);
        // With the clock stopped the frame time is zero. The result must then be zero and not the
        // outcome of a division by it; a parent without proxies gets zero too.
        run.Runtime.Clock.Scale = 0f;
        run.Frames(1, 0.02);
        Assert.Equal(Vector3.Zero, m.GetParentVelocity(part));
        Assert.Equal(Vector3.Zero, m.GetParentVelocity(new SceneObject("Stranger")));
    }

    [Fact]
    public void A_ray_on_a_proxy_stands_for_its_part_and_a_plain_collider_for_itself()
    {
        using var run = new TestRun();
        var part = new SceneObject("Lid");
        part.Transform.Position = new Vector3(0, 0, 5);
        Proxy(part, Vector3.One);
        var glass = new SceneObject("Glass") { Layer = run.Runtime.Layers.Of(PartPick.ShatterLayer) };
        glass.Transform.Position = new Vector3(3, 0, 5);
        glass.Add<BoxCollider>();
        // The wall stands at z = 2, in front of the lid, but on no layer that picking looks at, so
        // the ray passes through it.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 2);
        wall.Add<BoxCollider>();
        run.Frames(1);
        Assert.True(PartPick.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, out var target));
        Assert.Same(part, target);
        // The lid's proxy is 1 deep and centred at z = 5, so its front face is at 4.5.
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.True(PartPick.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out _, out target));
        Assert.Same(glass, target);
    }

    /// <summary>
    /// Follows one screw through its whole course: picked on the plate, dragged off, picked in the
    /// air, and picked again after it has landed.
    /// </summary>
    [Fact]
    public void A_screw_dragged_off_a_plate_takes_its_proxy_along_and_the_pick_ray_finds_it_there()
    {
        using var run = new TestRun();
        var plate = new SceneObject("Plate");
        plate.Add<BoxCollider>().size = new Vector3(1, 0.1f, 1);
        var screw = PartScene.Slide("Screw", plate.Transform, new Vector3(0, 0.1f, 0), 0.1f);
        Proxy(screw.Object, new Vector3(0.1f, 0.1f, 0.1f));
        run.Frames(2);
        Vector3 eye = new(0, 0.1f, -3);
        Assert.True(PartPick.Raycast(eye, Vector3.UnitZ, out _, out var picked));
        Assert.Same(screw.Object, picked);

        // The middle of the proxy's front face, which is half of its 0.1 depth before the centre.
        Vector3 grab = screw.Transform.Position + new Vector3(0, 0, -0.05f);
        Assert.True(screw.StartDrag(grab, true));
        // Pulls 0.01 further in each frame and stops once the screw is off. The last possible pull
        // is 0.2, twice the length of the slide, so a screw that never comes off ends the loop and
        // fails the check below.
        for (int i = 0; i <= 20 && !screw.GetDisassembled(); i++)
        {
            run.Frames(1);
            screw.DoDrag(grab + Vector3.UnitY * (0.01f * i), true);
        }
        Assert.True(screw.GetDisassembled());
        // The body made as it came off carries on with the speed of the pull: 0.01 a frame.
        Assert.Equal(0.6f, screw.Object.Get<Rigidbody>()!.Velocity.Y, 2);
        screw.StopDrag();

        run.Frames(1);
        Vector3 at = screw.Transform.Position;
        // The screw is moving freely by now, so the ray is aimed at its present position and only
        // z is set back.
        Assert.True(PartPick.Raycast(at with { Z = -3 }, Vector3.UnitZ, out _, out picked));
        Assert.Same(screw.Object, picked);
        Assert.False(PartPick.Raycast(eye, Vector3.UnitZ, out _, out _), "nothing is left where the screw was");

        // Loose now, it drops back onto the plate and its proxy follows it down.
        run.Frames(60);
        // The plate's top is at 0.05 and the screw's own box is 0.2 high, so at rest its centre is
        // at 0.05 + 0.1 = 0.15; the bounds leave 0.02 either way.
        Assert.True(screw.Transform.Position.Y is > 0.13f and < 0.17f, $"screw at {screw.Transform.Position}, plate at {screw.Object.Get<Rigidbody>()?.IsSleeping}");
        Assert.True(PartPick.Raycast(screw.Transform.Position with { Z = -3 }, Vector3.UnitZ, out _, out picked));
        Assert.Same(screw.Object, picked);
    }
}
