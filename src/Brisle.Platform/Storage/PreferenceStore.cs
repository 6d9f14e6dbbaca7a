using System.Globalization;
using System.Text.Json;
using Brisle.Platform.Engine;

namespace Brisle.Platform.Storage;

/// <summary>
/// The device's key-value preference store: 32-bit integers, floats and texts. Values live in memory and
/// reach the disk on <see cref="Save"/> (and at an orderly quit), written to a temporary file, flushed and
/// renamed over the old one, so a crash mid-write leaves the old or the new version, never a torn one.
/// A get of a key stored as another kind answers the caller's default.
/// </summary>
/// <remarks>
/// A save asked for on the thread running a frame costs that thread only a copy of the entries' references
/// at the frame's end: a background writer (a pool thread) turns the newest copy into the file while the
/// game goes on, and copies that arrive while it writes are gathered so that only the newest is written.
/// A save asked for outside a frame (start-up, tests, tools) is written before it returns. Writes never
/// overlap and never go back to an older version.
/// </remarks>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>How long an orderly quit waits for the background writer, in seconds.</summary>
    public const double QuitWaitSeconds = 5;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    // Held while a version is turned into the file, so writes run one at a time and in version order.
    private readonly object writeGate = new();
    private readonly AppLog log;
    private readonly BackgroundWrite background;
    private bool dirty;
    private long changeCount;
    private long writtenVersion = -1;
    private long failedVersion = -1;
    private Exception? lastFailure;
    private KeyValuePair<string, object>[]? queued;
    private long queuedVersion;
    private bool writerQueued;

    public PreferenceStore(string path, AppLog log)
    {
        Path = path;
        this.log = log;
        background = new BackgroundWrite(this);
        Load();
    }

    public string Path { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        object? v;
        lock (gate)
        {
            if (!values.TryGetValue(key, out v)) return defaultValue;
        }
        return v switch
        {
            string s => s,
            StoredText t => t.ToString(),
            _ => defaultValue,
        };
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>Stores a text given as a <see cref="StoredText"/>; it reads back, and is written, as its whole text.</summary>
    public void SetString(string key, StoredText value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) { dirty = true; changeCount++; }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0) { dirty = true; changeCount++; }
            values.Clear();
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return values.Keys.ToArray(); }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            dirty = true;
            changeCount++;
        }
    }

    public bool IsDirty { get { lock (gate) return dirty; } }

    /// <summary>How many times the store reached the disk (tests).</summary>
    internal int WriteCount { get; private set; }

    /// <summary>
    /// Writes the store to disk atomically (nothing while <see cref="IsSavingOff"/>). On the thread that is
    /// running a frame the save is handed to the background writer once, at the end of that frame, however
    /// often it was asked for; elsewhere it is written before this returns, and throws when the disk refuses it.
    /// </summary>
    public void Save()
    {
        lock (gate)
        {
            if (deferDepth > 0 && deferThread == Environment.CurrentManagedThreadId)
            {
                savePending = true;
                return;
            }
        }
        WriteNewest();
    }

    private int deferDepth;
    private int deferThread;
    private bool savePending;

    /// <summary>From here until <see cref="EndFrame"/>, saves asked for on this thread are gathered into one.</summary>
    internal void BeginFrame()
    {
        lock (gate)
        {
            deferDepth++;
            deferThread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Hands the frame's save to the background writer; a write it refuses is reported there as an Error.</summary>
    internal void EndFrame()
    {
        lock (gate)
        {
            deferDepth = Math.Max(0, deferDepth - 1);
            if (deferDepth > 0 || !savePending) return;
            savePending = false;
            if (IsSavingOff) return;
            queued = values.ToArray();
            queuedVersion = changeCount;
            if (writerQueued) return;
            writerQueued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(background, preferLocal: false);
    }

    /// <summary>
    /// The orderly quit's save: hands the newest contents to the background writer and waits until they are
    /// on disk, at most <paramref name="timeout"/>; false past it, with a Warning. Throws when the disk
    /// refused the write.
    /// </summary>
    public bool SaveAndWait(TimeSpan timeout)
    {
        lock (gate)
        {
            if (!IsSavingOff)
            {
                queued = values.ToArray();
                queuedVersion = changeCount;
                if (!writerQueued)
                {
                    writerQueued = true;
                    ThreadPool.UnsafeQueueUserWorkItem(background, preferLocal: false);
                }
            }
        }
        return WaitForWrites(timeout);
    }

    /// <summary>
    /// Waits until the background writer has written everything handed to it, at most <paramref name="timeout"/>;
    /// false past it, with a Warning. Throws when the disk refused the newest write.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (writerQueued)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(gate, TimeSpan.FromMilliseconds(left)))
                {
                    if (!writerQueued) break;
                    log.Warning($"The preference store was still being written after {timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s; going on without waiting for it.");
                    return false;
                }
            }
            if (failedVersion >= 0 && lastFailure != null)
                throw new IOException("The preferences could not be written: " + lastFailure.Message, lastFailure);
        }
        return true;
    }

    private void WriteNewest()
    {
        if (IsSavingOff) return;
        lock (writeGate)
        {
            KeyValuePair<string, object>[] entries;
            long version;
            lock (gate)
            {
                entries = values.ToArray();
                version = changeCount;
            }
            WriteVersion(entries, version);
        }
    }

    /// <summary>Runs under <see cref="writeGate"/>; throws what the disk threw.</summary>
    private void WriteVersion(KeyValuePair<string, object>[] entries, long version, bool createFolder = true)
    {
        lock (gate)
        {
            // A background copy that a later save already overtook.
            if (version < writtenVersion) return;
        }
        try
        {
            AtomicFile.Write(Path, PreferenceFile.Write(entries), createFolder: createFolder);
        }
        catch (Exception ex)
        {
            lock (gate)
            {
                failedVersion = version;
                lastFailure = ex;
            }
            throw;
        }
        WriteCount++;
        // Only a write that reached the disk makes the store clean, and only if nothing changed meanwhile.
        lock (gate)
        {
            writtenVersion = version;
            failedVersion = -1;
            lastFailure = null;
            if (changeCount == version) dirty = false;
        }
    }

    private void RunBackground()
    {
        while (true)
        {
            KeyValuePair<string, object>[]? entries;
            long version;
            lock (gate)
            {
                entries = queued;
                version = queuedVersion;
                queued = null;
                if (entries == null)
                {
                    writerQueued = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                // A save made meanwhile outside a frame has already written this version or a later one.
                if (version <= writtenVersion) continue;
            }
            lock (writeGate)
            {
                // The data folder was made at start; one removed since (a test's, cleaned up) is not made again.
                try { WriteVersion(entries, version, createFolder: false); }
                catch (Exception ex)
                {
                    // The values stay in memory and dirty: the next save, or the quit, tries again.
                    log.Raise("The preferences could not be written: " + ex.Message, ex.StackTrace ?? string.Empty, LogType.Error);
                }
            }
        }
    }

    /// <summary>The background writer's pool work: writes the newest queued version until none is left.</summary>
    private sealed class BackgroundWrite(PreferenceStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.RunBackground();
    }

    /// <summary>
    /// Whether the file exists but could not be opened at start: it is left as it is and nothing is
    /// written over it in this run, since it may hold everything the player has.
    /// </summary>
    public bool IsSavingOff { get; private set; }

    private void Load()
    {
        AtomicFile.RemoveStaleTemporaries(Path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            IsSavingOff = true;
            log.Raise($"The preference store {Path} could not be opened ({ex.Message}); it is left in place and the game runs without saving until it can open it.",
                ex.StackTrace ?? string.Empty, LogType.Error);
            return;
        }
        try
        {
            foreach (string problem in PreferenceFile.Read(bytes, values))
                log.Raise("The preference store dropped an entry it could not read: " + problem, string.Empty, LogType.Error);
        }
        catch (JsonException ex)
        {
            values.Clear();
            string aside = Path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
            try { File.Move(Path, aside); }
            catch (IOException) { }
            log.Raise($"The preference store could not be read ({ex.Message}); it was moved to {aside} and starts empty.", ex.StackTrace ?? string.Empty, LogType.Error);
        }
    }
}
