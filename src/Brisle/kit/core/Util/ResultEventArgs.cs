namespace Welkor.Core.Util;

/// <summary>Raised with every error result as it is created.</summary>
public class ResultEventArgs : EventArgs
{
    public ResultEventArgs(Result result)
    {
        Result = result;
    }

    public Result Result { get; }
}
