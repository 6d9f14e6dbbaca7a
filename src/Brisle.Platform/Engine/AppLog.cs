namespace Brisle.Platform.Engine;

/// <summary>A console message as the log-message event hands it to listeners.</summary>
public readonly record struct LogMessage(string Message, string StackTrace, LogType Type);

/// <summary>
/// The engine console and its log-message event. One per host, so that tests running in parallel
/// each see only their own messages.
/// </summary>
public sealed class AppLog
{
    /// <summary>How many early warnings and errors are kept for the logger (messages); later ones are only raised.</summary>
    public const int HeldCapacity = 256;

    private readonly object gate = new();
    private Action<string, string, LogType>? handlers;
    // Warnings and errors raised before the game's logger starts (a store read at start-up), kept so they
    // still reach its file and the console; null once handed over.
    private List<(LogMessage Message, bool Echoed)>? held = new();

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
        bool echo = EchoToConsole;
        if (echo) Echo(message, type);
        Action<string, string, LogType>? current;
        lock (gate)
        {
            current = handlers;
            if (held != null && held.Count < HeldCapacity && type is LogType.Warning or LogType.Error or LogType.Exception)
                held.Add((new LogMessage(message, stackTrace, type), echo));
        }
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

    /// <summary>
    /// Hands over the warnings and errors raised so far and stops keeping them: the ones the console has
    /// not shown yet are echoed now (when echo is on), and the caller writes them to its log.
    /// </summary>
    public IReadOnlyList<LogMessage> ReleaseHeld()
    {
        List<(LogMessage Message, bool Echoed)>? taken;
        lock (gate)
        {
            taken = held;
            held = null;
        }
        if (taken == null || taken.Count == 0) return Array.Empty<LogMessage>();
        var messages = new LogMessage[taken.Count];
        for (int i = 0; i < taken.Count; i++)
        {
            messages[i] = taken[i].Message;
            if (EchoToConsole && !taken[i].Echoed) Echo(taken[i].Message.Message, taken[i].Message.Type);
        }
        return messages;
    }

    private static void Echo(string message, LogType type)
    {
        try { Console.Error.WriteLine($"[{type}] {message}"); }
        catch (IOException) { }
    }
}
