namespace Tenvo.Platform.Ui;

// The pointer events an interface component may handle; a node's event goes to the nearest node,
// from the one hit upward, that has a handler for it.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent pointer);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent pointer);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent pointer);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent pointer);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent pointer);
}

/// <summary>A press went down where a drag could start (a scroll view stops coasting).</summary>
public interface IPotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEvent pointer);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent pointer);
}

public interface IDragHandler
{
    void OnDrag(PointerEvent pointer);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent pointer);
}

public interface IScrollHandler
{
    void OnScroll(PointerEvent pointer);
}

/// <summary>The pressed element was hidden or disabled while the pointer was still down: the press ends without a release.</summary>
public interface IPressInterruptedHandler
{
    void OnPressInterrupted();
}
