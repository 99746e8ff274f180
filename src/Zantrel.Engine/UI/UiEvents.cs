using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>
/// Delivers interface events to the components that implement a handler interface. A handler
/// that throws is logged with its object's path and the others still run.
/// </summary>
public static class UiEvents
{
    /// <summary>Runs <paramref name="call"/> on every live, enabled handler on the object; true if there was one.</summary>
    public static bool Execute<T, TArg>(SceneObject? target, TArg arg, Action<T, TArg> call) where T : class
    {
        if (target is not { Alive: true, ActiveInHierarchy: true }) return false;
        bool any = false;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler || !list[i].IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(handler, arg);
            }
            catch (Exception e)
            {
                target.Runtime.ReportException(list[i], typeof(T).Name, e);
            }
        }
        return any;
    }

    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class =>
        Execute<T, Action<T>>(target, call, static (h, c) => c(h));

    /// <summary>The object itself or its nearest ancestor that has a handler of this kind.</summary>
    public static SceneObject? HandlerFor<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (!t.Object.Alive) return null;
            var list = t.Object.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return t.Object;
        }
        return null;
    }

    /// <summary>Delivers to the nearest handler at or above the object; returns the object that took it.</summary>
    public static SceneObject? ExecuteUp<T, TArg>(SceneObject? start, TArg arg, Action<T, TArg> call) where T : class
    {
        var target = HandlerFor<T>(start);
        Execute(target, arg, call);
        return target;
    }

    // Cached deliveries, so dispatch allocates nothing.
    public static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializeDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IDropHandler, PointerEventData> Drop = static (h, e) => h.OnDrop(e);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);
}
