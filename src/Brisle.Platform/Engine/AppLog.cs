namespace Brisle.Platform.Engine;

/// <summary>A console message as the log-message event hands it to listeners.</summary>
public readonly record struct LogMessage(string Message, string StackTrace, LogType Type);

/// <summary>
/// The engine console and its log-message event. One per host, so that tests running in parallel
/// each see only their own messages.
/// </summary>
public sealed class AppLog
{
    private readonly object gate = new();
    private Action<string, string, LogType>? handlers;

    /// <summary>Raised synchronously on the thread that logged.</summary>
    public event Action<string, string, LogType> MessageLogged
    {
        add { lock (gate) handlers += value; }
        remove { lock (gate) handlers -= value; }
    }

    /// <summary>Whether console lines are also written to the process's standard error.</summary>
    public bool EchoToConsole { get; set; }

    public void Log(string message) => Raise(message, string.Empty, LogType.Log);
    public void Warning(string message) => Raise(message, string.Empty, LogType.Warning);
    public void Error(string message) => Raise(message, Environment.StackTrace, LogType.Error);

    public void Exception(Exception exception) =>
        Raise($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogType.Exception);

    public void Raise(string message, string stackTrace, LogType type)
    {
        if (EchoToConsole)
        {
            try { Console.Error.WriteLine($"[{type}] {message}"); }
            catch (IOException) { }
        }
        Action<string, string, LogType>? current;
        lock (gate) current = handlers;
        if (current == null) return;
        foreach (Action<string, string, LogType> handler in current.GetInvocationList())
        {
            // A listener that throws must not silence the others, nor the caller.
            try { handler(message, stackTrace, type); }
            catch (Exception ex)
            {
                try { Console.Error.WriteLine($"log listener failed: {ex.Message}"); }
                catch (IOException) { }
            }
        }
    }
}
