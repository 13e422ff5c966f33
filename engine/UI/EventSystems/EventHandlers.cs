namespace Torvane.Engine.UI;

/// <summary>Receives presses that land on its object (or a child without its own receiver).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives the release of a press it received.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a click: a press and release on the same receiver without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Receives the pointer entering its object (hover for the mouse, touch-down for fingers).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>Receives the pointer leaving its object.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>Told at the press when a drag may follow.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>Told when a press has moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Receives every movement of a drag.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>Told when a drag ends with the release.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Receives the release of a drag over its object.</summary>
public interface IDropHandler { void OnDrop(PointerEventData eventData); }

/// <summary>Receives wheel movement over its object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
