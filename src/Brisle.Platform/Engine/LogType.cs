namespace Brisle.Platform.Engine;

/// <summary>Kinds of console message raised through <see cref="AppLog.MessageLogged"/>.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
