using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Interface.Gaze;

/// <summary>
/// Turns a screen canvas into a panel in the world for the headset mode: looking down brings it
/// up ahead and below the view, looking back up puts it away. It shows within
/// <see cref="angleOnThreshold"/> of straight down and hides beyond <see cref="angleOffThreshold"/>;
/// between the two nothing changes, so the panel does not flicker at the edge. Once shown it stays
/// where it was placed, so the gaze can move across it. While it shows, the interface's default
/// canvas material draws with <see cref="uiShader"/>, and with the shader it had before once it hides.
/// </summary>
public sealed class VRUIEnabler : Component
{
    /// <summary>The canvas object shown as the panel.</summary>
    public SceneObject? ui;
    /// <summary>Degrees from straight down within which the panel shows.</summary>
    public float angleOnThreshold = 30f;
    /// <summary>Degrees from straight down beyond which it hides.</summary>
    public float angleOffThreshold = 60f;
    /// <summary>How far the panel sits below the view's line, along its own down axis, in units of the view's scale.</summary>
    public float uiOffset = 2f;
    /// <summary>How far ahead along the view the panel is placed, in units of the view's scale.</summary>
    public float uiDistance = 5f;
    /// <summary>What the default canvas material draws with while the panel shows; none keeps its own.</summary>
    public UiShader? uiShader;
    /// <summary>Scale of the panel against the canvas's own, per axis: canvas units to scene units.</summary>
    public Vector3 uiScaleFactor = new(0.005f);
    [State] public Vector3 oriScale;
    /// <summary>The default canvas material's shader when this was enabled.</summary>
    [State] public UiShader? oriShader;

    private bool remembered;
    private Vector3 oriPosition;
    private Quaternion oriRotation;
    private Vector2 oriSize;

    private Canvas? Canvas => ui.IsAlive() ? ui!.Get<Canvas>() : null;

    /// <summary>Whether the panel is up.</summary>
    public bool Shown => Canvas is { Enabled: true, renderMode: CanvasRenderMode.WorldSpace };

    private CanvasMaterial DefaultMaterial => Runtime.Ui.DefaultMaterial;

    protected override void OnEnable()
    {
        oriShader = DefaultMaterial.shader;
        if (Canvas is not { } canvas) return;
        var t = ui!.Transform;
        (oriScale, oriPosition, oriRotation) = (t.LocalScale, t.LocalPosition, t.LocalRotation);
        oriSize = canvas.RectTransform.sizeDelta;
        remembered = true;
        // A world canvas is its own rectangle's size, which a screen canvas never needed: lay the
        // panel out at the size it had on the screen, so what was anchored to its edges stays on it.
        // The size is read while the canvas is still a screen canvas.
        var screen = canvas.renderMode == CanvasRenderMode.ScreenOverlay && canvas.Root.Width > 0f && canvas.Root.Height > 0f
            ? new Vector2(canvas.Root.Width, canvas.Root.Height) : canvas.referenceResolution;
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.sizeDelta = screen;
        canvas.Enabled = false;
    }

    protected override void OnDisable()
    {
        // Leaving the headset with the panel up must not leave the screen's interface in the panel's look.
        if (Shown) DefaultMaterial.shader = oriShader;
        if (!remembered || Canvas is not { } canvas) return;
        remembered = false;
        var t = ui!.Transform;
        t.LocalScale = oriScale;
        t.LocalPosition = oriPosition;
        t.LocalRotation = oriRotation;
        canvas.RectTransform.sizeDelta = oriSize;
        canvas.renderMode = CanvasRenderMode.ScreenOverlay;
        canvas.Enabled = true;
    }

    /// <summary>The view's angle from straight down, degrees.</summary>
    public float AngleFromDown => Scalar.Rad2Deg * MathF.Acos(Math.Clamp(Vector3.Dot(Transform.Forward.Normalized(), -Vector3.UnitY), -1f, 1f));

    protected override void LateUpdate()
    {
        if (Canvas is not { } canvas) return;
        float a = AngleFromDown;
        if (a < angleOnThreshold && !canvas.Enabled) Show(canvas);
        else if (a > angleOffThreshold && canvas.Enabled)
        {
            DefaultMaterial.shader = oriShader;
            canvas.Enabled = false;
        }
    }

    private void Show(Canvas canvas)
    {
        DefaultMaterial.shader = uiShader;
        var t = ui!.Transform;
        // A view as many times life size as a tracked body in a scaled level holds its panel as far off, and as large.
        float s = Transform.LossyScale.Y;
        t.SetPositionAndRotation(Transform.Position + Transform.Forward * (uiDistance * s), Transform.Rotation);
        t.Position -= Transform.Up * (uiOffset * s);
        t.LocalScale = oriScale * uiScaleFactor * (s / (t.Parent?.LossyScale.Y ?? 1f));
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.Enabled = true;
    }
}
