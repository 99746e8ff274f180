using System.Collections;
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Interface.Selection;

/// <summary>A renderer that glows along with a <see cref="TouchAnim"/> elsewhere: a handle, a cable, a label.</summary>
public sealed class TouchAnimLinked : Component
{
    [State] public int dir;
    [State] public int selectedReferenceCount;
    [State] public Vector4 selectedColor;
    [State] public Vector4 matColor;

    private Routine? pulse;
    // The renderer lit at selection; by the time a destroyed object lets go, its renderer may be gone from it.
    private MeshRenderer? lit;

    public Vector4 CurrentColor => matColor;

    public bool GetSelected() => selectedReferenceCount > 0;

    public void OnLinkedSelected(Vector4 color)
    {
        selectedReferenceCount++;
        lit ??= Get<MeshRenderer>();
        GlowController.RegisterObject(lit);
        GameManager.Instance.EnableTimer(true);
        dir = -1;
        selectedColor = matColor = color;
        if (pulse is not { Done: false }) pulse = StartRoutine(Pulse());
    }

    /// <summary>Breakables call it on their linked renderers when they break.</summary>
    public void OnLinkedDeselected()
    {
        if (selectedReferenceCount <= 0) return;
        selectedReferenceCount--;
        GlowController.DeregisterObject(lit);
    }

    public void OnDestroy() => OnLinkedDeselected();

    private IEnumerator Pulse()
    {
        do
        {
            yield return null;
            if (selectedReferenceCount > 0) Highlight.Pulse(ref matColor, ref dir, selectedColor, Time.Delta);
        }
        while (selectedReferenceCount > 0);
    }
}
