using Strata.Engine;

namespace Strata.UI;

/// <summary>What a UI pointer event tells its handler.</summary>
public sealed class PointerEventData
{
    /// <summary>Touches are 0 and up (their finger id); the mouse is -1.</summary>
    public int pointerId;
    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public Vector2 position;
    /// <summary>Movement since the last event of this pointer, in pixels.</summary>
    public Vector2 delta;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;
    /// <summary>The object that received the pointer-down (or will get the click).</summary>
    public GameObject? pointerPress;
    /// <summary>The topmost UI object under the pointer now, or null.</summary>
    public GameObject? pointerCurrentRaycast;
}

/// <summary>Receives a pointer going down on the element (or on a child without a handler of its own).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives the pointer going up, on the element that received its pointer-down, wherever it is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a click: down and up on the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Receives every movement of a pointer that went down on the element, until it goes up.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
