using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>Fades a subtree and decides whether it can be used and whether the pointer stops on it.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the alpha of everything below, 0 to 1.</summary>
    public float alpha = 1f;

    /// <summary>The pointer can work the controls below; cleared, they ignore it.</summary>
    public bool interactable = true;

    /// <summary>False lets the pointer pass through the subtree to what lies behind it.</summary>
    public bool blocksRaycasts = true;
}
