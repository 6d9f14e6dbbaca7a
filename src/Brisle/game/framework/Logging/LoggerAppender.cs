/*
 * Forwards each framework message to the static Logger method of the matching level, with the
 * source name and a space put in front of the text.
 */
using Welkor.Core.WLogger;

namespace Brisle.Utilities.Logging;

/// <summary>Lets the kit's logging framework write into the game's logger; the exception is not written.</summary>
public sealed class LoggerAppender : IAppender
{
    public void WriteMessage(Welkor.Core.WLogger.LogLevel level, string name, string message, Exception? exception)
    {
        string text = name + " " + message;
        switch (level)
        {
            case Welkor.Core.WLogger.LogLevel.Debug:
                Logger.Debug(text);
                break;
            case Welkor.Core.WLogger.LogLevel.Warn:
                Logger.Warn(text);
                break;
            case Welkor.Core.WLogger.LogLevel.Error:
                Logger.Error(text);
                break;
            // Levels without a case of their own land here, so they become Info lines.
            default:
                Logger.Info(text);
                break;
        }
    }
}
