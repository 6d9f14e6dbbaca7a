/*
 * Adds nothing to EventArgs; gives derived argument classes a common type.
 */
namespace Welkor.Wdk.Services.Track;

public abstract class HooksBaseEventArgs : EventArgs
{
}
