namespace Welkor.Core.WLogger;

/// <summary>An output that receives log lines.</summary>
public interface IAppender
{
    void WriteMessage(LogLevel level, string name, string message, Exception? exception);
}
