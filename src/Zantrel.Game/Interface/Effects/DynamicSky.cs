using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Effects;

/// <summary>
/// Drifts the sky: publishes the sky's texture offsets as the shader values "_SkyShaderUvX" and
/// "_SkyShaderUvZ", turns the backdrop slowly with them, and keeps its object centred under the
/// viewer so a sky dome never comes closer.
/// </summary>
public sealed class DynamicSky : Component
{
    public const string UvX = "_SkyShaderUvX";
    public const string UvZ = "_SkyShaderUvZ";

    /// <summary>Degrees per second the offset turns (flat sky: a hundredth of a unit per second).</summary>
    public float ssgUvRotateSpeed = 1f;
    /// <summary>Length of the offset, texture units.</summary>
    public float ssgUvRotateDistance = 1f;
    /// <summary>The viewer followed; the main camera when unset.</summary>
    public Transform? player;
    /// <summary>A flat sky: the offset only slides.</summary>
    public bool sky2d;
    /// <summary>Switches the scene's backdrop to the sky while this component is on.</summary>
    public bool showSky = true;
    /// <summary>Backdrop degrees per second of offset turn: the visible drift of the clouds.</summary>
    public float backdropTurn = 1f;
    /// <summary>The sky's colours overhead and at the horizon, linear, set when it comes on.</summary>
    public Vector3 skyColor = new(0.05f, 0.16f, 0.5f);
    public Vector3 horizonColor = new(0.45f, 0.6f, 0.8f);
    [State] public Vector2 ssgVector;

    protected override void OnEnable()
    {
        if (!showSky) return;
        var settings = Runtime.Graphics.Settings;
        (settings.backdrop, settings.skyColor, settings.horizonColor) = (Backdrop.Sky, skyColor, horizonColor);
    }

    protected override void Update()
    {
        var graphics = Runtime.Graphics;
        float second;
        if (sky2d) second = Time.Now * 0.01f * ssgUvRotateSpeed;
        else
        {
            float degrees = Time.Now * ssgUvRotateSpeed;
            Vector3 v = Vector3.Transform(new Vector3(1f, 1f, 0f), Quaternion.AngleAxis(degrees, Vector3.UnitZ)) * ssgUvRotateDistance;
            ssgVector = new Vector2(v.X, v.Y);
            graphics.SetGlobal(UvX, v.X);
            second = v.Y;
            if (showSky) graphics.Settings.backdropRotation = degrees * backdropTurn % 360f;
        }
        ssgVector.Y = second;
        graphics.SetGlobal(UvZ, second);

        player ??= Engine.Graphics.Camera.Main?.Transform;
        if (player is { } p && p.Object.Alive) Transform.Position = new Vector3(p.Position.X, Transform.Position.Y, p.Position.Z);
    }
}
