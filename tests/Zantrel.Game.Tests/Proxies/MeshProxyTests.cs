/*
 * Checks that a drawn part can be picked through a proxy made from its mesh, and that the proxy
 * shares the part's movement and its end. The parts have no collider of their own, so a hit from
 * PartPick.Raycast can come only from the proxy, yet it reports the part. Frames are run after
 * each change, because the proxy is made and moved while frames run.
 */
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Proxies;

namespace Zantrel.Game.Tests.Proxies;

public sealed class MeshProxyTests
{
    private static SceneObject Drawn(string name, Vector3 at, float scale = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(scale);
        o.Add<MeshRenderer>().mesh = Shapes.Box(new Vector3(1f, 0.2f, 1f));
        o.Add<MeshProxy>();
        return o;
    }

    [Fact]
    public void A_pick_ray_finds_the_part_through_its_mesh_and_follows_it_when_it_moves()
    {
        using var run = new TestRun();
        var seat = Drawn("Seat", new Vector3(0, 1, 0), 2f);
        run.Frames(2);

        // At scale 2 the slab reaches 1 to each side, so x = 0.9 hits only if the proxy takes over
        // the scale; unscaled it would end at 0.5.
        Assert.True(PartPick.Raycast(new Vector3(0.9f, 5, 0), -Vector3.UnitY, out var hit, out var found));
        Assert.Same(seat, found);
        Assert.Equal(1.2f, hit.point.Y, 3); // the top face of a 0.2 slab scaled twice, centred at 1

        seat.Transform.Position = new Vector3(3, 1, 0);
        run.Frames(2);
        // The seat now covers x from 2 to 4, so a hit at 0 would mean that the proxy had stayed
        // behind.
        Assert.False(PartPick.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, out _));
        Assert.True(PartPick.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out _, out found));
        Assert.Same(seat, found);

        // Moved with what holds it, the part's own transform untouched: the proxy follows all the same.
        var chair = new SceneObject("Chair");
        seat.Transform.SetParent(chair.Transform);
        run.Frames(2);
        chair.Transform.Position = new Vector3(0, 0, 4);
        run.Frames(2);
        Assert.False(PartPick.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out _, out _));
        Assert.True(PartPick.Raycast(new Vector3(3, 5, 4), -Vector3.UnitY, out _, out found));
        Assert.Same(seat, found);
    }

    [Fact]
    public void An_object_that_draws_nothing_gets_no_proxy_and_a_destroyed_part_takes_its_proxy_along()
    {
        using var run = new TestRun();
        var empty = new SceneObject("Empty").Add<MeshProxy>();
        var leg = Drawn("Leg", Vector3.Zero);
        run.Frames(2);
        // Without a MeshRenderer there is no mesh to build from, so Proxy stays null even after
        // the frames that give Leg its own.
        Assert.Null(empty.Proxy);
        var proxy = leg.Get<MeshProxy>()!.Proxy!;
        Assert.True(proxy.Alive);

        leg.Destroy();
        run.Frames(2);
        Assert.False(proxy.Alive);
        Assert.False(PartPick.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, out _));
    }
}
