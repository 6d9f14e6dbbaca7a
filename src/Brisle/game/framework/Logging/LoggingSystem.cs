using System.Globalization;
using Brisle.Platform.Engine;
using Welkor.Core.Tasks;

namespace Brisle.Utilities.Logging;

/// <summary>
/// Buffers log lines and writes them to the log files: a background loop flushes once per autosave
/// interval, and a full buffer or an Error line has a pool thread flush at once; the logging caller only
/// appends (it waits only when the writer has fallen <see cref="BacklogLines"/> behind).
/// </summary>
/// <remarks>
/// Four kinds of thread meet here: the main thread logging, the pool thread of the autosave loop, the pool
/// thread of a flush woken by a full buffer or an Error line, and a thread waiting for the read-back. The
/// buffer lock is held only for an append or for swapping the two lists. Flushes run in their own
/// serialized section and enter the file section once per batch; file work never waits for a flush, and a thread running the logger's own work
/// never starts a flush (see <see cref="LoggerThreadMark"/>), so no wait closes a circle.
/// </remarks>
public sealed class LoggingSystem : ILoggingSystem
{
    private static readonly Task<bool> Handled = Task.FromResult(true);
    private static readonly Task<bool> NotHandled = Task.FromResult(false);

    private readonly TaskLock _lock = new();
    private readonly IFileSystemSyncer _fileSystemSyncer = new EmptyFileSystemSyncer();
    private readonly object _bufferLock = new();
    private readonly Func<TimeSpan, Task> _autoSaveDelay;
    private readonly Func<bool>? _isOnDevice;
    private readonly object _startLock = new();
    private AppLog? _console;
    private Action<string>? _logListener;
    private volatile LoggerConfig? _config;
    private List<LogMessage> _currentMessages = new();
    private List<LogMessage> _messagesBeingWritten = new();
    private int _callbacksRegistered;
    private LogFileIO? _writer;
    private volatile bool _isRunning;
    private int _autoSaveTurns;
    private int _wakeQueued;
    private readonly WakeWork _wakeWork;

    public LoggingSystem()
        : this(null, null)
    {
    }

    /// <param name="console">The engine console; the current device's when none is given.</param>
    /// <param name="autoSaveDelay">The autosave loop's wait; tests hand in one they end themselves.</param>
    /// <param name="isOnDevice">Whether the application runs on a device; the current device's facts when none is given.</param>
    internal LoggingSystem(AppLog? console, Func<TimeSpan, Task>? autoSaveDelay, Func<bool>? isOnDevice = null)
    {
        _console = console;
        _autoSaveDelay = autoSaveDelay ?? (interval => Task.Delay(interval));
        _isOnDevice = isOnDevice;
        _wakeWork = new WakeWork(this);
    }

    public event Action<string> LogListener
    {
        add
        {
            Action<string>? seen, next;
            do
            {
                seen = Volatile.Read(ref _logListener);
                next = (Action<string>?)Delegate.Combine(seen, value);
            }
            while (Interlocked.CompareExchange(ref _logListener, next, seen) != seen);
        }
        remove
        {
            Action<string>? seen, next;
            do
            {
                seen = Volatile.Read(ref _logListener);
                next = (Action<string>?)Delegate.Remove(seen, value);
            }
            while (Interlocked.CompareExchange(ref _logListener, next, seen) != seen);
        }
    }

    internal bool IsRunning => _isRunning;

    /// <summary>Finished turns of the autosave loop.</summary>
    internal int AutoSaveTurns => Volatile.Read(ref _autoSaveTurns);

    /// <summary>The file lines currently go to.</summary>
    internal string? CurrentFile => _writer?.CurrentFile;

    public void Initialize(LoggerConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        IReadOnlyList<Brisle.Platform.Engine.LogMessage> early;
        lock (_startLock)
        {
            if (_isRunning) return;
            _console ??= Host.Current.Log;
            early = _console.ReleaseHeld();
            _writer = new LogFileIO(config, _fileSystemSyncer, _console);
            _config = config;
            _isRunning = true;
        }
        // What went wrong before the logger existed (a store read at start-up) still reaches its file.
        foreach (Brisle.Platform.Engine.LogMessage m in early)
            Append(config, string.IsNullOrEmpty(m.StackTrace) ? m.Message : m.Message + "\n" + m.StackTrace,
                m.Type == LogType.Warning ? LogLevel.Warn : LogLevel.Error);
        if (config.EnableNativeLogs) EnableNativeLogs();
        if (config.AutoSaveInterval > TimeSpan.Zero) ScheduleAutoSave(config.AutoSaveInterval);
    }

    /// <summary>
    /// Captures the engine's errors and exceptions, with their stack traces, as Error lines; only when the
    /// application runs on a device, and only once.
    /// </summary>
    public void EnableNativeLogs()
    {
        AppLog? console = _console;
        if (console == null || !RunsOnDevice()) return;
        if (Interlocked.Exchange(ref _callbacksRegistered, 1) == 1) return;
        console.MessageLogged += OnEngineMessage;
    }

    public void Log(string? message, LogLevel type)
    {
        LoggerConfig? config = _config;
        if (config == null) return;
        if (config.EnableConsoleLogs) _console!.Log(message ?? string.Empty);
        Append(config, message, type);
    }

    private void Append(LoggerConfig config, string? message, LogLevel type)
    {
        var line = new LogMessage(type, message, LocalNow(config));
        int count;
        lock (_bufferLock)
        {
            _currentMessages.Add(line);
            count = _currentMessages.Count;
        }

        if (config.AutoSaveInterval <= TimeSpan.Zero)
        {
            if (!LoggerThreadMark.IsSet) Flush().GetAwaiter().GetResult();
            return;
        }
        // The errors of a failing write, logged by the flush itself, wait for the next autosave: waking a
        // flush for them would spin on a broken disk.
        if (LoggerThreadMark.IsSet) return;
        // A full buffer or an Error line is written now, by a pool thread: the caller never waits on the
        // disk, and an Error line is on disk well before the next autosave.
        if (count >= config.MaxEntryCount || type == LogLevel.Error) Wake();
        // Only a writer that has fallen this far behind makes the caller wait, so the buffer stays bounded.
        if (count >= BacklogLines) Flush().GetAwaiter().GetResult();
    }

    /// <summary>Pending lines at which the logging caller itself waits for a flush (lines).</summary>
    internal const int BacklogLines = 20_000;

    private void Wake()
    {
        if (Interlocked.CompareExchange(ref _wakeQueued, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(_wakeWork, preferLocal: false);
    }

    /// <summary>A flush on a pool thread; one is queued at a time, and lines logged while it runs queue the next.</summary>
    private sealed class WakeWork(LoggingSystem system) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            Volatile.Write(ref system._wakeQueued, 0);
            system.Flush().GetAwaiter().GetResult();
        }
    }

    public string? ReadLogs() => _writer?.ReadLogs().GetAwaiter().GetResult();

    /// <summary>Stops the autosave loop after its next flush; the file stays open.</summary>
    public void Terminate() => _isRunning = false;

    /// <summary>Writes every pending line; flushes never overlap and run in the order asked for.</summary>
    internal Task<bool> Flush() => _lock.Lock(ClearBuffer);

    private Task<bool> ClearBuffer()
    {
        LoggerThreadMark.Enter();
        List<LogMessage> lines;
        lock (_bufferLock)
        {
            lines = _currentMessages;
            _currentMessages = _messagesBeingWritten;
            _messagesBeingWritten = lines;
        }
        try
        {
            if (lines.Count == 0) return Handled;
            // A line that cannot be written is reported by the file side and not retried.
            _writer?.WriteLines(lines).GetAwaiter().GetResult();
            Action<string>? listeners = Volatile.Read(ref _logListener);
            if (listeners != null)
                foreach (LogMessage message in lines) listeners(message.ToString());
            return Handled;
        }
        catch (Exception)
        {
            return NotHandled;
        }
        finally
        {
            lines.Clear();
            LoggerThreadMark.Exit();
        }
    }

    private bool RunsOnDevice() => _isOnDevice != null ? _isOnDevice() : AppFacts.Current.IsOnDevice;

    private void OnEngineMessage(string message, string stackTrace, LogType type)
    {
        if (type != LogType.Error && type != LogType.Exception) return;
        Log(string.IsNullOrEmpty(stackTrace) ? message : message + "\n" + stackTrace, LogLevel.Error);
    }

    private void ScheduleAutoSave(TimeSpan interval)
    {
        // A plain (not inline) continuation: each turn of the loop runs on a pool thread.
        _autoSaveDelay(interval).ContinueWith(
            (_, state) => ((LoggingSystem)state!).AutoSaveTurn(interval),
            this,
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    private void AutoSaveTurn(TimeSpan interval)
    {
        try
        {
            Flush().GetAwaiter().GetResult();
            if (_isRunning) ScheduleAutoSave(interval);
        }
        catch (Exception)
        {
            // A flush that throws ends the loop.
        }
        finally
        {
            Interlocked.Increment(ref _autoSaveTurns);
        }
    }

    private static string LocalNow(LoggerConfig config)
    {
        DateTime time = config.TimeProvider.GetTime();
        DateTime local = time.Kind == DateTimeKind.Local ? time : DateTime.SpecifyKind(time, DateTimeKind.Utc).ToLocalTime();
        return local.ToString(LogMessage.DateFormat, CultureInfo.InvariantCulture);
    }
}
