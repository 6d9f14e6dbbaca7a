namespace Brisle.Platform.Input;

/// <summary>What the pointer (touch 0, the left mouse button on the desktop) did.</summary>
public enum PointerAction
{
    Press,
    Move,
    Release,
}
