using System.Globalization;
using System.Text;
using System.Text.Json;
using Brisle.Platform.Engine;

namespace Brisle.Platform.Storage;

/// <summary>
/// The device's key-value preference store: 32-bit integers, floats and texts. Values live in memory and
/// reach the disk on <see cref="Save"/> (and at an orderly quit), written to a temporary file, flushed and
/// renamed over the old one, so a crash mid-write leaves the old or the new version, never a torn one.
/// A get of a key stored as another kind answers the caller's default.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly AppLog log;
    private bool dirty;

    public PreferenceStore(string path, AppLog log)
    {
        Path = path;
        this.log = log;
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
        lock (gate) return values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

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

    /// <summary>
    /// Writes the store to disk atomically (nothing while <see cref="IsSavingOff"/>). Throws when the disk refuses the write. Called on the thread
    /// that is running a frame, the write is made once, at the end of that frame, however often it was
    /// asked for: a move flushes several records, and each write waits on the disk.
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
        Write();
    }

    /// <summary>How many times the store reached the disk (tests).</summary>
    internal int WriteCount { get; private set; }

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

    /// <summary>Makes the write the frame asked for; a refused write is reported as an Error and the store stays dirty.</summary>
    internal void EndFrame()
    {
        bool write;
        lock (gate)
        {
            deferDepth = Math.Max(0, deferDepth - 1);
            write = deferDepth == 0 && savePending;
            if (write) savePending = false;
        }
        if (!write) return;
        try { Write(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Raise("The preferences could not be written: " + ex.Message, ex.StackTrace ?? string.Empty, LogType.Error);
        }
    }

    private void Write()
    {
        if (IsSavingOff) return;
        byte[] bytes;
        long version;
        lock (gate)
        {
            bytes = Serialize();
            version = changeCount;
        }
        AtomicFile.Write(Path, bytes);
        WriteCount++;
        // Only a write that reached the disk makes the store clean, and only if nothing changed meanwhile.
        lock (gate)
        {
            if (changeCount == version) dirty = false;
        }
    }

    private long changeCount;

    public bool IsDirty { get { lock (gate) return dirty; } }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach ((string key, object value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value)
                {
                    case int i: writer.WriteNumber("int", i); break;
                    case float f: writer.WriteString("float", f.ToString("R", CultureInfo.InvariantCulture)); break;
                    case string s: writer.WriteString("text", s); break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return stream.ToArray();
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
