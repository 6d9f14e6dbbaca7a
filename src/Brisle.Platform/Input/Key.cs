namespace Brisle.Platform.Input;

/// <summary>Keys the game reads. Escape is the phone's back key.</summary>
public enum Key
{
    Escape,
    Enter,
    Backspace,
    Space,
}
