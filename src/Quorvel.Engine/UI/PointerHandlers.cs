namespace Quorvel.Engine.UI;

/// <summary>Components that react to the pointer entering their UI element.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent pointer);
}

/// <summary>Components that react to the pointer leaving their UI element.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent pointer);
}

/// <summary>Components that react to a press and release on their UI element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent pointer);
}

/// <summary>Components that react to a press on their UI element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent pointer);
}

/// <summary>
/// Components that follow a drag begun on their UI element (or a child of it). The drag keeps going to them
/// wherever the pointer goes until it is released.
/// </summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent pointer);
}

/// <summary>Components told when a drag on their element has moved past the threshold and so begun.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent pointer);
}

/// <summary>Components told when a drag on their element ends, by release or by a cancelled touch.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent pointer);
}
