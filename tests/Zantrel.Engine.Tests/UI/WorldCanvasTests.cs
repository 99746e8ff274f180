using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Engine.Tests.UI;

public sealed class WorldCanvasTests
{
    [Fact]
    public void A_world_space_panel_is_drawn_and_hit_where_the_camera_sees_it()
    {
        using var run = new TestRun();
        var r = run.Runtime;
        // The eye at the origin looks along +z; a 2 m x 1 m panel (200 x 100 units) stands 5 m ahead.
        var view = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3, 1280f / 720, 0.1f, 100);
        r.Ui.ViewProjection = view * projection;
        var o = new SceneObject("Panel");
        var canvas = o.Add<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.sizeDelta = new Vector2(200, 100);
        o.Transform.LocalPosition = new Vector3(0, 0, 5);
        o.Transform.LocalScale = new Vector3(0.01f);
        var button = UiFixture.Add<Button>(canvas, "Left", new Vector2(0, 0.5f), new Vector2(50, 50), new Vector2(25, 0));
        int clicks = 0;
        button.Clicked += () => clicks++;
        r.Run(1);

        // Its centre is 0.5 m left of the axis: 0.5 / (5 tan 30 deg x 16/9) of the half width.
        float expectedX = 640 - 0.5f / (5 * MathF.Tan(MathF.PI / 6) * 1280f / 720) * 640;
        var centre = UiFixture.Centre(button);
        Assert.Equal(expectedX, centre.X, 1);
        Assert.Equal(360, centre.Y, 1);

        r.Ui.Click(centre);
        r.Run(1);
        r.Ui.Click(new Vector2(640, 360));
        r.Run(1);
        Assert.Equal(1, clicks);
        // The panel's middle has nothing that stops the pointer; the button does.
        Assert.False(r.Ui.IsPointerOverUi());
        r.Ui.PointerMove(PointerId.Mouse, centre);
        r.Run(1);
        Assert.True(r.Ui.IsPointerOverUi());

        var commands = r.Ui.DrawList.Commands;
        Assert.Equal(UiCommandKind.Transform, commands[0].Kind);
        Assert.Equal(Matrix4x4.Identity, commands[^1].Matrix);

        // Turned away from the eye, it is neither drawn nor hit.
        o.Transform.LocalPosition = new Vector3(0, 0, -5);
        r.Run(1);
        Assert.False(canvas.Visible);
        Assert.Empty(r.Ui.DrawList.Commands);
    }
}
