namespace Quorvel.Engine.UI;

/// <summary>Components that react to the pointer entering their UI element.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter();
}

/// <summary>Components that react to the pointer leaving their UI element.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit();
}

/// <summary>Components that react to a press and release on their UI element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}

/// <summary>Components that react to a press on their UI element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown();
}
