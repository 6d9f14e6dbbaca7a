namespace Brisle.Platform.Input;

/// <summary>A component on the object of a touch rectangle that wants the press of a touch.</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEventData data);
}

/// <summary>Called each frame the pointer moved once the touch passed the drag threshold, until release or cancel.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEventData data);
}

/// <summary>Called when the touch that pressed this object ends, wherever the pointer then is.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(PointerEventData data);
}

/// <summary>Called on release over the pressed object, when the touch never became a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}
