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
    /// <summary>The words shown; a line break starts a new line.</summary>
    public string text = "";
    /// <summary>Height of a line, scene units.</summary>
    public float characterSize = 0.1f;
    /// <summary>Linear colour and alpha of the letters.</summary>
    public Vector4 color = Vector4.One;
    /// <summary>Which point of the block of text stands at its object's origin.</summary>
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    /// <summary>Turns towards the camera each frame instead of keeping its object's facing.</summary>
    public bool faceCamera;
    /// <summary>Drawn in the heavy weight of the typeface.</summary>
    public bool bold;
    /// <summary>A mask of layer bits: it is drawn only while its object's layer is in this mask and in the camera's.</summary>
    public int cullingMask = Layers.Everything;

    protected override void OnEnable() => Runtime.Graphics.Register(this);

    protected override void OnDisable() => Runtime.Graphics.Unregister(this);
}
