namespace Brisle.Platform.UI;

// Canvas pointer events go to the first component on the hit graphic's object or its ancestors
// that takes them, each kind looked up on its own: a button inside a scroll view takes the tap while
// the scroll view takes the drag.

public interface IPressHandler
{
    void OnPress(PointerData pointer);
}

public interface IReleaseHandler
{
    void OnRelease(PointerData pointer);
}

/// <summary>A press and release on the same handler, without a drag in between.</summary>
public interface ITapHandler
{
    void OnTap(PointerData pointer);
}

public interface IDragHandler
{
    void OnBeginDrag(PointerData pointer);
    void OnDrag(PointerData pointer);
    void OnEndDrag(PointerData pointer);
}

public interface IWheelHandler
{
    void OnWheel(PointerData pointer);
}

/// <summary>A component that takes typed text and editing keys while it has the keyboard focus.</summary>
public interface IKeyboardTarget
{
    void OnFocus();
    void OnBlur();
    void OnTextTyped(string text);
    void OnKey(EditKey key);
}

public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    SelectAll,
    Copy,
    Paste,
}
