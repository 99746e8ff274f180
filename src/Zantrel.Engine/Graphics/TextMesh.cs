using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text standing in the scene: labels, signs, numbers on a dial. It lies in its object's xy plane,
/// read from the front (looking along +z), with <see cref="characterSize"/> the height of a line
/// in scene units.
/// </summary>
public sealed class TextMesh : Component
{
    public string text = "";
    public float characterSize = 0.1f;
    public Vector4 color = Vector4.One;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    /// <summary>Turns towards the camera each frame instead of keeping its object's facing.</summary>
    public bool faceCamera;
    public bool bold;
    public int cullingMask = Layers.Everything;

    protected override void OnEnable() => Runtime.Graphics.Register(this);

    protected override void OnDisable() => Runtime.Graphics.Unregister(this);
}
