namespace Zantrel.Engine.UI;

// Components answer interface events by implementing these. The event system finds them on the
// element under the pointer, or on the nearest ancestor that has one, as each event says.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Told at the press that a drag may follow: a slider turns the drag threshold off here.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

public interface IDropHandler { void OnDrop(PointerEventData e); }

public interface IScrollHandler { void OnScroll(PointerEventData e); }

public interface ISelectHandler { void OnSelect(); }

public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Every frame, to the selected element.</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(); }

/// <summary>The back key (Escape, the phone's back button) was released while this element was selected.</summary>
public interface ICancelHandler { void OnCancel(); }

/// <summary>The confirm key (Enter, Space) was released while this element was selected.</summary>
public interface ISubmitHandler { void OnSubmit(); }
