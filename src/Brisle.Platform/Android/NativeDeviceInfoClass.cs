using System.Globalization;
using System.Runtime.InteropServices;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Platform.Android;

/// <summary>
/// The desktop's stand-in for the kit maker's native device-information class: one static, argument-free
/// call per key, answered from the host (culture, time zone, OS, model, memory) and from ids kept per
/// install in the data folder. Tests replace any key's answer with <see cref="SetAnswer"/>. Calls are
/// recorded in order, and objects handed out are counted until released.
/// </summary>
public sealed class NativeDeviceInfoClass
{
    public const string ClassName = "com.welkor.core.platform.DeviceInfo";
    public const string KeyPrefix = "Welkor_Core_Platform_";

    private static readonly HashSet<string> BoolKeys = new() { "AreRemoteNotificationsEnabled", "IsAdTrackingEnabled", "IsTablet" };
    private static readonly HashSet<string> StringKeys = new() { "AreNotificationsDisplayed", "CarrierName", "ConnectionType", "AndroidId", "GoogleAdvertisingId", "DeviceName" };
    private static readonly HashSet<string> DoubleKeys = new() { "DeviceMemoryMB", "CurrentMemoryMB", "ScreenHeight", "ScreenWidth", "ScreenDpi" };
    private static readonly HashSet<string> DirectKeys = new() { "LocaleCode", "TimeZone", "OperatingSystem", "Manufacturer", "DeviceModel" };

    private readonly HostContext host;
    private readonly Dictionary<string, NativeDeviceAnswer> answers = new();
    private readonly List<string> calls = new();
    private readonly object gate = new();
    private int liveObjects;

    public NativeDeviceInfoClass(HostContext host)
    {
        this.host = host;
    }

    public static NativeDeviceInfoClass Of(HostContext host) => host.GetOrAdd(static h => new NativeDeviceInfoClass(h));

    /// <summary>Reported for a phone; set true to act as a tablet.</summary>
    public bool IsTablet { get; set; }
    public double ScreenWidth { get; set; } = 540;
    public double ScreenHeight { get; set; } = 1110;
    public double ScreenDpi { get; set; } = 240;
    /// <summary>A desktop has no SIM card, so no carrier; a cloud machine's vendor must not pass for a phone maker either.</summary>
    public string CarrierName { get; set; } = string.Empty;
    public string Manufacturer { get; set; } = "Brisle";

    /// <summary>The keys called so far, in order, without the prefix.</summary>
    public IReadOnlyList<string> Calls
    {
        get { lock (gate) return calls.ToArray(); }
    }

    /// <summary>Objects handed out and not yet released.</summary>
    public int LiveObjects => Volatile.Read(ref liveObjects);

    /// <summary>Answers <paramref name="key"/> (with or without the prefix) this way from now on.</summary>
    public void SetAnswer(string key, NativeDeviceAnswer answer)
    {
        lock (gate) answers[Strip(key)] = answer;
    }

    public void ClearAnswers()
    {
        lock (gate) answers.Clear();
    }

    /// <summary>An instance of the class made with no constructor arguments.</summary>
    public NativeObject CreateInstance() => Track(new NativeObject(Release));

    /// <summary>A static method returning the reply object.</summary>
    public NativeReply CallReply(string method)
    {
        string key = Strip(method);
        NativeDeviceAnswer answer = Answer(key, BoolKeys.Contains(key) || StringKeys.Contains(key) || DoubleKeys.Contains(key), "an object");
        return Track(new NativeReply(answer.ExceptionString, answer.Value, Release));
    }

    /// <summary>A static method returning the text itself.</summary>
    public string? CallDirect(string method)
    {
        string key = Strip(method);
        NativeDeviceAnswer answer = Answer(key, DirectKeys.Contains(key), "a String");
        return answer.Value as string;
    }

    private NativeDeviceAnswer Answer(string key, bool known, string returns)
    {
        NativeDeviceAnswer? set;
        lock (gate)
        {
            calls.Add(key);
            answers.TryGetValue(key, out set);
        }
        if (!known) throw new NativeBridgeException($"java.lang.NoSuchMethodError: no static method \"{KeyPrefix}{key}\" returning {returns} in {ClassName}");
        NativeDeviceAnswer answer = set ?? NativeDeviceAnswer.Of(FromHost(key));
        if (answer.ThrowMessage != null) throw new NativeBridgeException(answer.ThrowMessage);
        return answer;
    }

    private object? FromHost(string key) => key switch
    {
        "AreRemoteNotificationsEnabled" => true,
        "IsAdTrackingEnabled" => true,
        "IsTablet" => IsTablet,
        "AreNotificationsDisplayed" => "true",
        "CarrierName" => CarrierName,
        "ConnectionType" => "wifi",
        "AndroidId" => InstallId("android_id", () => Convert.ToHexStringLower(Guid.NewGuid().ToByteArray(), 0, 8)),
        "GoogleAdvertisingId" => InstallId("advertising_id", () => Guid.NewGuid().ToString("D")),
        "DeviceName" => Environment.MachineName,
        "DeviceMemoryMB" => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024.0 * 1024.0),
        "CurrentMemoryMB" => Environment.WorkingSet / (1024.0 * 1024.0),
        "ScreenHeight" => ScreenHeight,
        "ScreenWidth" => ScreenWidth,
        "ScreenDpi" => ScreenDpi,
        "LocaleCode" => LocaleCode(),
        "TimeZone" => TimeZoneInfo.Local.Id,
        "OperatingSystem" => RuntimeInformation.OSDescription,
        "Manufacturer" => Manufacturer,
        "DeviceModel" => AppFacts.Of(host).DeviceModel,
        _ => null,
    };

    private static string LocaleCode()
    {
        string name = CultureInfo.CurrentCulture.Name;
        return name.Length == 0 ? "en_US" : name.Replace('-', '_');
    }

    /// <summary>An id made once per install and kept in the data folder; when it cannot be stored it lasts for this run.</summary>
    private string InstallId(string name, Func<string> make)
    {
        lock (gate)
        {
            string path = Path.Combine(host.DataPath, "phone", name);
            try
            {
                if (File.Exists(path))
                {
                    string stored = File.ReadAllText(path).Trim();
                    if (stored.Length > 0) return stored;
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
            string made = make();
            try
            {
                AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(made));
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
            return made;
        }
    }

    private T Track<T>(T o) where T : NativeObject
    {
        Interlocked.Increment(ref liveObjects);
        return o;
    }

    private void Release() => Interlocked.Decrement(ref liveObjects);

    private static string Strip(string key) => key.StartsWith(KeyPrefix, StringComparison.Ordinal) ? key[KeyPrefix.Length..] : key;
}
