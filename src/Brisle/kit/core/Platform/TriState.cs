/*
 * Yes-or-no answer with Unknown; an unset variable is False.
 */
namespace Welkor.Core.Platform;

public enum TriState
{
    False = 0,
    True = 1,
    Unknown = 2,
}
