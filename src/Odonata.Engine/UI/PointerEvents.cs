using System.Numerics;

namespace Odonata.Engine.UI;

/// <summary>
/// What an interface or world object is told about the pointer. One instance serves every event of a
/// frame: read what you need inside the handler rather than keeping it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Reference-canvas pixels, origin at the top left, y down (where input lives).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pixels of the game picture, origin at its bottom left (<see cref="Rendering.Screen.Width"/> × <see cref="Rendering.Screen.Height"/>).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>The world point under the pointer through the main camera, on z = 0.</summary>
    public Vector3 WorldPosition { get; internal set; }

    /// <summary>Movement since the previous pointer event, in canvas pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press (the one with the down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>What the pointer hit when pressed, before looking up the hierarchy for a handler.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that drags with this press, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>What the pointer is over now: an interface element or, when none, a world object.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>True when <see cref="PointerCurrentRaycast"/> is an interface element.</summary>
    public bool OverInterface { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A drag starts only after the pointer moved a few pixels; a potential-drag handler may turn that off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Still a click if released over the pressed object; a drag taken by another object ends that.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Presses of the same object in quick succession: 2 on a double click.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time of the last press, in seconds.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>Wheel notches of a scroll event, +y away from the player.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>A handler marks the event dealt with; controls that check it leave it alone.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData data);
}

/// <summary>Told at the press when this object would drag: may set <see cref="PointerEventData.UseDragThreshold"/> off.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData data);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}

/// <summary>The object became the selected one (the focus a text field needs).</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData data);
}

public interface IDeselectHandler
{
    void OnDeselect(PointerEventData data);
}
