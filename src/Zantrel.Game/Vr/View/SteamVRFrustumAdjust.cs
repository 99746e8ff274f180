using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.View;

/// <summary>
/// Widens the head camera's culling for a headset whose displays are canted outwards, so that
/// what shows at the outer edges of the eyes is not culled. Worked out from the headset's left
/// eye each time it is switched on; a headset with parallel displays is left alone.
/// </summary>
public sealed class SteamVRFrustumAdjust : Component
{
    /// <summary>The displays are canted and the culling is widened.</summary>
    [State] public bool isCantedFov;
    [State] public Camera? m_Camera;

    /// <summary>The widened projection the view is culled with; all zero until worked out.</summary>
    [State] public Matrix4x4 projectionMatrix;

    protected override void OnEnable()
    {
        m_Camera = Get<Camera>();
        if (m_Camera == null) return;
        m_Camera.BeforeCull += Cull;
        var display = Runtime.Vr.Display;
        // The eye's x axis in the head's frame: its first entry is the cosine of the cant.
        float c = display.LeftEyeToHead.M11;
        if (c >= 1f)
        {
            isCantedFov = false;
            return;
        }
        isCantedFov = true;
        float a = MathF.Acos(c), b = MathF.Atan(-display.Left);
        float halfX = MathF.Max(MathF.Abs(display.Left), MathF.Abs(display.Right));
        float halfY = MathF.Max(MathF.Abs(display.Top), MathF.Abs(display.Bottom));
        // The camera's own projection, its sideways and upward scales widened to take in both eyes' edges.
        projectionMatrix = m_Camera.ProjectionMatrix;
        projectionMatrix.M11 = 1f / MathF.Tan(a + MathF.Atan(halfX));
        projectionMatrix.M22 = 1f / (halfY * MathF.Cos(b) / MathF.Cos(a + b));
    }

    protected override void OnDisable()
    {
        if (m_Camera == null) return;
        m_Camera.BeforeCull -= Cull;
        if (!isCantedFov) return;
        isCantedFov = false;
        m_Camera.ResetCullingMatrix();
    }

    private void Cull(Camera camera)
    {
        if (isCantedFov) camera.CullingMatrix = camera.ViewMatrix * projectionMatrix;
    }
}
