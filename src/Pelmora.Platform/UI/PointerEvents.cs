using System.Numerics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI;

/// <summary>One pointer's state as handlers see it; positions in pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public GameObject? PointerEnter { get; internal set; }
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public GameObject? RawPointerPress { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }
    public bool Used { get; private set; }

    public void Use() => Used = true;
}

/// <summary>A hit of a pointer ray: the object, its depth order (0 = front-most) and the world point.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, int Depth, Vector2 ScreenPosition, Vector3 WorldPosition, bool IsWorld = false)
{
    public bool IsValid => GameObject is not null;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>
/// A world object that takes pointer events (a collider, a sprite's tap area). The camera's raycaster
/// asks each registered area whether a world point hits it; higher <see cref="SortingOrder"/> is in front.
/// </summary>
public interface IWorldPointerArea
{
    GameObject GameObject { get; }
    bool IsActiveAndEnabled { get; }
    int SortingOrder { get; }
    bool ContainsWorldPoint(Vector2 world);
}
