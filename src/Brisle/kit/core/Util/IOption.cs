/*
 * Tells whether an optional value is absent, without naming its type.
 */
namespace Welkor.Core.Util;

public interface IOption
{
    bool IsEmpty { get; }
}
