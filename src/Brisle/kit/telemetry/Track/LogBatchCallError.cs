namespace Welkor.Wdk.Services.Track;

/// <summary>A call's error in a batch reply; the value carries the server's error code, which need not be a named member.</summary>
public enum LogBatchCallError
{
    Unknown = -1,
    InternalError = -2,
}
