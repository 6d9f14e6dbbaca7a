namespace Welkor.Core.Util;

public static class ResultHelper
{
    /// <summary>Marks the result's error as looked at; returns the same result.</summary>
    public static T DropErrors<T>(T result) where T : Result?
    {
        result?.DiscardErrors();
        return result;
    }
}
