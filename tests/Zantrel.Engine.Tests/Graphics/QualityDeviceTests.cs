using Zantrel.Engine.Graphics;

namespace Zantrel.Engine.Tests.Graphics;

public sealed class QualityDeviceTests
{
    [Theory]
    // level, device, samples drawn, shadows drawn, occlusion drawn
    [InlineData("Good", DrawingDevice.Hardware, 2, ShadowKind.Hard, false)]
    [InlineData("Good", DrawingDevice.Software, 0, ShadowKind.Hard, false)]
    [InlineData("Ultimate", DrawingDevice.Hardware, 4, ShadowKind.Soft, true)]
    [InlineData("Ultimate", DrawingDevice.Software, 0, ShadowKind.Hard, false)]
    [InlineData("Simple", DrawingDevice.Software, 0, ShadowKind.None, false)]
    public void A_software_renderer_draws_without_samples_soft_shadows_or_occlusion_whatever_the_level_asks(string level,
        DrawingDevice device, int samples, ShadowKind shadows, bool occlusion)
    {
        using var run = new TestRun();
        var q = run.Runtime.Graphics.Quality;
        q.Device = device;
        Assert.True(q.SetLevel(level));
        Assert.Equal(samples, q.Samples);
        Assert.Equal(shadows, q.Shadows);
        Assert.Equal(occlusion, q.AmbientOcclusion(q.Effects));
        // What the player chose is kept as it was: only what is drawn differs.
        Assert.Equal(q.Levels[q.Current].Multisampling, q.multisampling);
        // Samples asked for and not drawn leave the edges to a smoothing pass, while the scene is drawn at full size.
        Assert.Equal(q.multisampling > 0 && samples == 0, q.SmoothsEdges);
        q.ResolutionScale = 0.8f;
        Assert.False(q.SmoothsEdges);
    }

    [Theory]
    // target, display, device, frame rate held
    [InlineData(120, 60f, DrawingDevice.Hardware, 60f)]
    [InlineData(120, 0f, DrawingDevice.Hardware, 120f)]
    [InlineData(0, 0f, DrawingDevice.Hardware, 60f)]
    [InlineData(0, 144f, DrawingDevice.Hardware, 144f)]
    [InlineData(120, 60f, DrawingDevice.Software, 30f)]
    [InlineData(24, 60f, DrawingDevice.Software, 24f)]
    public void The_held_frame_rate_is_the_target_no_faster_than_the_display_and_a_software_renderer_can_give(int target, float display,
        DrawingDevice device, float held)
    {
        using var run = new TestRun();
        var q = run.Runtime.Graphics.Quality;
        (q.targetFrameRate, q.Device) = (target, device);
        Assert.Equal(held, q.HeldFrameRate(display));
    }
}
