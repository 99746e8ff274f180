using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Physics;

namespace Zantrel.Game.Tools.Finder;

/// <summary>
/// A tooltip that hangs in the world: it always turns its face to the camera and, when it points at
/// something, draws a thin white line from itself to the middle of that thing.
/// </summary>
public sealed class SteamVRTooltipTracker : Component
{
    /// <summary>What the tooltip points at; none for no line.</summary>
    public Transform? drawLine;
    [State] public LineDrawer? lineDrawer;

    /// <summary>Middle of the target's drawn bounds, world space; zero when it draws nothing.</summary>
    [State] public Vector3 rendererCenter;
    [State] public Canvas? tooltipCanvas;

    private bool started;

    protected override void Awake()
    {
        tooltipCanvas = Get<Canvas>();
        lineDrawer = new LineDrawer(Transform, 0.002f * SteamVRScaler.GetRealWorldScale());
    }

    protected override void OnEnable()
    {
        if (!started)
        {
            started = true;
            if (drawLine == null) lineDrawer?.Destroy();
        }
        lineDrawer?.Enable();
    }

    protected override void OnDisable() => lineDrawer?.Disable();

    protected override void Update()
    {
        if (Camera.Main is { } main)
        {
            Vector3 away = Transform.Position - main.Transform.Position;
            if (away.LengthSquared() > 0f) Transform.Rotation = Quaternion.LookRotation(away, Vector3.UnitY);
        }
        if (drawLine == null) return;
        if (tooltipCanvas is { Enabled: false } canvas) canvas.Enabled = true;
        rendererCenter = drawLine.Object.Get<MeshRenderer>() is { } r ? r.WorldBounds.Center : Vector3.Zero;
        Vector3 end = rendererCenter == Vector3.Zero ? drawLine.Position : rendererCenter;
        lineDrawer?.DrawLineInGameView(Transform.Position, end, Vector4.One);
    }
}
