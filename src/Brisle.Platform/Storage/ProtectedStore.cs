/*
 * Keeps named secrets as plain text in memory and mirrors them to an encrypted JSON file. The
 * constructor runs Load, which reads the key and then opens each entry; after that, reads are
 * answered from the dictionary without touching the disk. A change goes through Write, which seals
 * the whole dictionary again and writes the file anew. The public methods hold the gate while they
 * use the dictionary, and Write, which may also create the key, relies on its caller holding it.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brisle.Platform.Engine;

namespace Brisle.Platform.Storage;

/// <summary>
/// Secrets (install credentials, session token) under the same key names as the preference store.
///
/// On disk: <see cref="FileName"/> is a JSON object <c>{"version":1,"entries":{name: base64}}</c> where each
/// value is nonce (12 bytes) + tag (16 bytes) + AES-GCM ciphertext of the UTF-8 text, with the key name as
/// associated data so that a value cannot be moved to another name. The 32-byte key lives in
/// <see cref="KeyFileName"/>. Both files are owner-only (0600) and written atomically on every change.
/// A store that cannot be read or decrypted is moved aside, reported as an Error, and starts empty.
/// </summary>
public sealed class ProtectedStore
{
    public const string FileName = "protected-store.json";
    public const string KeyFileName = "protected-store.key";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    /// <summary>
    /// Serves both as the mode given to new files and as the mask that TightenMode compares
    /// existing files with.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly AppLog log;
    /// <summary>
    /// Null until ReadKey finds a usable key or the first Write makes one; after that it stays the
    /// same for the life of the store.
    /// </summary>
    private byte[]? key;

    public ProtectedStore(string folder, AppLog log)
    {
        Folder = folder;
        this.log = log;
        // Runs without the gate, since no other thread can hold this instance before the
        // constructor returns.
        Load();
    }

    public string Folder { get; }

    /// <summary>The host's protected store, in its data folder.</summary>
    public static ProtectedStore Of(HostContext host) => host.GetOrAdd(static h => new ProtectedStore(h.DataPath, h.Log));
    public string StorePath => Path.Combine(Folder, FileName);
    public string KeyPath => Path.Combine(Folder, KeyFileName);

    /// <summary>
    /// A missing name and a stored value equal to the default look the same here; HasKey tells them
    /// apart.
    /// </summary>
    public string GetString(string name, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(name, out string? v) ? v : defaultValue;
    }

    public bool HasKey(string name)
    {
        lock (gate) return values.ContainsKey(name);
    }

    /// <summary>Stores the secret and writes the store at once. Throws when the disk refuses the write.</summary>
    public void SetString(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            values[name] = value;
            Write();
        }
    }

    public void DeleteKey(string name)
    {
        lock (gate)
        {
            // An unknown name changes nothing, so it causes no disk write and no key creation.
            if (values.Remove(name)) Write();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            // The emptied store is written rather than deleted, so a file with no entries remains
            // and the key stays in use.
            Write();
        }
    }

    private void Write()
    {
        // The key reaches the disk before any entry sealed with it, so a crash between the two
        // writes leaves no store without its key. If CreateKey throws, the field stays null and
        // the next write tries again.
        byte[] k = key ??= CreateKey();
        using var stream = new MemoryStream();
        // The writer must be disposed before ToArray, because it flushes its buffered bytes to the
        // stream only then.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("entries");
            // Ordinal order keeps the entries in the same sequence whatever the order of
            // insertion. Each one is sealed again, so its base64 text changes on every write even
            // when the secret does not.
            foreach ((string name, string value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                writer.WriteString(name, Convert.ToBase64String(Seal(k, name, value)));
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        AtomicFile.Write(StorePath, stream.ToArray(), OwnerOnly);
    }

    private byte[] CreateKey()
    {
        byte[] made = RandomNumberGenerator.GetBytes(KeySize);
        AtomicFile.Write(KeyPath, made, OwnerOnly);
        return made;
    }

    private static byte[] Seal(byte[] k, string name, string value)
    {
        byte[] plain = Encoding.UTF8.GetBytes(value);
        // One array holds all three parts: "abc" gives 12 + 16 + 3 = 31 bytes, with the nonce at
        // 0, the tag at 12 and the ciphertext at 28. Open slices by the same offsets, so the two
        // must change together.
        byte[] sealedBytes = new byte[NonceSize + TagSize + plain.Length];
        Span<byte> nonce = sealedBytes.AsSpan(0, NonceSize);
        // AES-GCM must not see the same nonce twice under one key, hence a fresh random one for
        // each entry on each write.
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(k, TagSize);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), Encoding.UTF8.GetBytes(name));
        return sealedBytes;
    }

    private static string Open(byte[] k, string name, byte[] sealedBytes)
    {
        // An empty secret seals to exactly 28 bytes, so 28 is valid and 27 is not. Checking first
        // turns a truncated entry into a FormatException, which Load handles.
        if (sealedBytes.Length < NonceSize + TagSize) throw new FormatException($"entry '{name}' is too short");
        byte[] plain = new byte[sealedBytes.Length - NonceSize - TagSize];
        using var aes = new AesGcm(k, TagSize);
        // Throws a CryptographicException when the key, the name or any stored byte differs from
        // what was sealed, so altered text is not returned.
        aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), plain, Encoding.UTF8.GetBytes(name));
        return Encoding.UTF8.GetString(plain);
    }

    private void Load()
    {
        AtomicFile.RemoveStaleTemporaries(StorePath);
        AtomicFile.RemoveStaleTemporaries(KeyPath);
        // Read even when there is no store file yet, so that an existing key is used again by the
        // first write.
        key = ReadKey();
        if (!File.Exists(StorePath)) return;
        try
        {
            // Thrown to reach the handler below: existing entries cannot be opened without their
            // key, so the file is moved aside before a later write makes a new one.
            if (key == null) throw new CryptographicException("the key file is missing");
            TightenMode(StorePath);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(StorePath));
            foreach (JsonProperty entry in doc.RootElement.GetProperty("entries").EnumerateObject())
                values[entry.Name] = Open(key, entry.Name, Convert.FromBase64String(
                    entry.Value.GetString() ?? throw new FormatException($"entry '{entry.Name}' has no value")));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException
                                      or CryptographicException or IOException or UnauthorizedAccessException)
        {
            // Entries before the failing one are already in the dictionary; clearing them makes
            // loading all or nothing. A key that was read successfully is kept for later writes.
            values.Clear();
            string aside = StorePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
            try { File.Move(StorePath, aside); }
            catch (IOException) { }
            log.Raise($"The protected store could not be read ({ex.Message}); it was moved to {aside} and starts empty.", ex.StackTrace ?? string.Empty, LogType.Error);
        }
    }

    /// <summary>
    /// Returns null for a missing, unreadable or wrongly sized key. Load then sets an existing
    /// store aside, and the first write makes a new key.
    /// </summary>
    private byte[]? ReadKey()
    {
        if (!File.Exists(KeyPath)) return null;
        try
        {
            TightenMode(KeyPath);
            byte[] bytes = File.ReadAllBytes(KeyPath);
            if (bytes.Length == KeySize) return bytes;
            log.Raise($"The protected store's key file has {bytes.Length} bytes instead of {KeySize}; a new key will be made.", string.Empty, LogType.Error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Raise($"The protected store's key file could not be read ({ex.Message}); a new key will be made.", ex.StackTrace ?? string.Empty, LogType.Error);
        }
        return null;
    }

    // Someone loosened the mode by hand: secrets must not stay readable by others.
    private void TightenMode(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        UnixFileMode mode = File.GetUnixFileMode(path);
        // Only bits beyond owner read and write count: 0644 leaves 0044 and is reset, while 0400
        // leaves 0 and is kept as it is.
        if ((mode & ~OwnerOnly) == 0) return;
        File.SetUnixFileMode(path, OwnerOnly);
        log.Warning($"{Path.GetFileName(path)} was readable by others; it is owner-only again.");
    }
}
