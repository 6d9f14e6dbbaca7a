/*
 * Stands between callers and a DeviceInfoBase, which is created on first use unless a custom one
 * is set. Some answers go through Ask or TextOrUnknown and are fetched at each read; the others
 * are kept in a shared cache object, by CachedText or by a getter of their own. Replacing the
 * implementation also replaces the cache, so that old answers are dropped. The tablet override
 * sits outside both and steers only FormFactor.
 */
using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Platform;

/// <summary>
/// Answers every device question without ever throwing: asks the implementation, keeps the answers that
/// cannot change during a run, and turns missing answers and failures into fixed fallbacks. Which of null
/// and "" is kept differs per property on purpose (an empty carrier is a real answer, an empty device id
/// is not); the table of the properties below is the contract.
/// </summary>
public static class DeviceInfo
{
    /// <summary>The text fallback of every string property except <see cref="PersistentDataPath"/>.</summary>
    public static readonly string UnknownValue = nameof(TriState.Unknown);

    /// <summary>
    /// Guards the tablet override together with the form factor reset that goes with it.
    /// </summary>
    private static readonly object lockObject = new();
    private static DeviceInfoBase? instance;
    /// <summary>
    /// The getters read null text, NoValue and negative memory in it as not asked yet.
    /// </summary>
    private static DeviceInfoCache cache = new();
    private static bool? overrideIsTablet;

    /// <summary>
    /// Helpers and getters read this inside their try blocks, so a failure to create the default
    /// also ends in a fallback.
    /// </summary>
    public static DeviceInfoBase BaseInstance => instance ??= CreateDefault();

    public static DeviceInfoBase CreateDefault() => new DeviceInfoAndroid();

    public static bool? OverrideIsTablet
    {
        get
        {
            lock (lockObject) return overrideIsTablet;
        }
        set
        {
            lock (lockObject)
            {
                overrideIsTablet = value;
                // FormFactor looks at its cached answer first, so without this reset a new
                // override would go unnoticed. Setting null brings back the implementation's
                // answer.
                cache.FormFactor = FormFactor.NoValue;
            }
        }
    }

    public static void InitializeWithCustomImplementation(DeviceInfoBase newValue)
    {
        if (!Preconditions.NotNull(newValue, "newValue")) return;
        // Set before the cache is cleared; the other way round, a read in between could refill the
        // new cache from the old implementation.
        instance = newValue;
        ClearCache();
    }

    /// <summary>
    /// Swaps the object and does not empty it: a getter already under way holds the old one, so its
    /// late answer cannot land in the new cache. The tablet override is kept.
    /// </summary>
    public static void ClearCache() => cache = new DeviceInfoCache();

    public static void Reset()
    {
        instance = null;
        ClearCache();
    }

    public static string PersistentDataPath
    {
        get
        {
            DeviceInfoCache c = cache;
            try
            {
                // An empty path is kept; a null one leaves the slot unset and is asked for again.
                c.PersistentDataPath ??= BaseInstance.PersistentDataPath;
                return c.PersistentDataPath ?? string.Empty;
            }
            catch (Exception)
            {
                return string.Empty;
            }
        }
    }

    public static TriState AreRemoteNotificationsEnabled => Ask(static i => i.AreRemoteNotificationsEnabled, TriState.Unknown);

    public static TriState AreNotificationsDisplayed => Ask(static i => i.AreNotificationsDisplayed, TriState.Unknown);

    /// <summary>
    /// The slot is passed by reference so that CachedText can fill the field in place.
    /// </summary>
    public static string CarrierName => CachedText(ref cache.CarrierName, static i => i.CarrierName);

    public static string ConnectionType => TextOrUnknown(static i => i.ConnectionType);

    public static TriState IsAdTrackingEnabled => Ask(static i => i.IsAdTrackingEnabled, TriState.Unknown);

    public static string LocaleCode => TextOrUnknown(static i => i.LocaleCode);

    public static string TimeZone => TextOrUnknown(static i => i.TimeZone);

    public static FormFactor FormFactor
    {
        get
        {
            DeviceInfoCache c = cache;
            try
            {
                // Order matters: cached answer, then override, then implementation. NoValue from
                // the implementation is answered as Unknown and not stored, so it is asked again,
                // while a real Unknown is kept.
                if (c.FormFactor != FormFactor.NoValue) return c.FormFactor;
                bool? tablet = OverrideIsTablet;
                if (tablet.HasValue)
                {
                    c.FormFactor = tablet.Value ? FormFactor.Tablet : FormFactor.Phone;
                    return c.FormFactor;
                }
                FormFactor answer = BaseInstance.FormFactor;
                if (answer == FormFactor.NoValue) return FormFactor.Unknown;
                c.FormFactor = answer;
                return answer;
            }
            catch (Exception)
            {
                return FormFactor.Unknown;
            }
        }
    }

    public static ClientId ClientId
    {
        get
        {
            DeviceInfoCache c = cache;
            try
            {
                // An answer of NoValue leaves the entry unset, so the next read asks again;
                // Unknown is stored like any other answer.
                if (c.ClientId == ClientId.NoValue) c.ClientId = BaseInstance.ClientId;
                return c.ClientId == ClientId.NoValue ? ClientId.Unknown : c.ClientId;
            }
            catch (Exception)
            {
                return ClientId.Unknown;
            }
        }
    }

    public static string OperatingSystem => CachedText(ref cache.OperatingSystem, static i => i.OperatingSystem);

    public static Platform Platform
    {
        get
        {
            DeviceInfoCache c = cache;
            try
            {
                if (c.Platform == Platform.NoValue) c.Platform = BaseInstance.Platform;
                return c.Platform == Platform.NoValue ? Platform.Unknown : c.Platform;
            }
            catch (Exception)
            {
                return Platform.Unknown;
            }
        }
    }

    public static string Manufacturer => CachedText(ref cache.Manufacturer, static i => i.Manufacturer);

    public static string DeviceModel => CachedText(ref cache.DeviceModel, static i => i.DeviceModel);

    /// <summary>An empty id is kept in the cache but answered as "Unknown", so it is not asked again.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            DeviceInfoCache c = cache;
            try
            {
                c.DeviceUniqueIdentifier ??= BaseInstance.DeviceUniqueIdentifier;
                return string.IsNullOrEmpty(c.DeviceUniqueIdentifier) ? UnknownValue : c.DeviceUniqueIdentifier;
            }
            catch (Exception)
            {
                return UnknownValue;
            }
        }
    }

    /// <summary>
    /// Only null or a failure becomes "Unknown" here; an empty name is returned as it is, unlike in
    /// TextOrUnknown.
    /// </summary>
    public static string DeviceName => Ask(static i => i.DeviceName, null) ?? UnknownValue;

    public static double DeviceMemoryMB
    {
        get
        {
            DeviceInfoCache c = cache;
            try
            {
                // Below zero means not asked yet, so a reply of -1 is answered as 0 and asked
                // again, while a reply of 0 is kept. The cast rounds to float precision: 2048.1
                // comes back as about 2048.1001.
                if (c.DeviceMemoryMB < 0) c.DeviceMemoryMB = (float)BaseInstance.DeviceMemoryMB;
                return c.DeviceMemoryMB <= 0 ? 0 : c.DeviceMemoryMB;
            }
            catch (Exception)
            {
                return 0;
            }
        }
    }

    /// <summary>
    /// A negative reply, such as -1, is raised to 0, the same answer a failure gives.
    /// </summary>
    public static double CurrentMemoryMB => Math.Max(0, Ask(static i => i.CurrentMemoryMB, 0.0));

    public static int ScreenHeight => Math.Max(0, Ask(static i => i.ScreenHeight, 0));

    public static int ScreenWidth => Math.Max(0, Ask(static i => i.ScreenWidth, 0));

    public static double ScreenDpi => Math.Max(0, Ask(static i => i.ScreenDpi, 0.0));

    public static string AndroidId => CachedText(ref cache.AndroidId, static i => i.AndroidId);

    public static string GoogleAdvertisingId => Ask(static i => i.GoogleAdvertisingId, null) ?? UnknownValue;

    private static T Ask<T>(Func<DeviceInfoBase, T> ask, T fallback)
    {
        try
        {
            return ask(BaseInstance);
        }
        catch (Exception)
        {
            return fallback;
        }
    }

    /// <summary>Not cached; null and "" both answer "Unknown".</summary>
    private static string TextOrUnknown(Func<DeviceInfoBase, string?> ask)
    {
        string? text = Ask(ask, null);
        return string.IsNullOrEmpty(text) ? UnknownValue : text;
    }

    /// <summary>Cached once not null: null answers "Unknown" and is asked again, "" is kept.</summary>
    private static string CachedText(ref string? slot, Func<DeviceInfoBase, string?> ask)
    {
        try
        {
            // The slot is assigned only after the call returns, so a failure leaves it null and
            // the next read tries again.
            slot ??= ask(BaseInstance);
            return slot ?? UnknownValue;
        }
        catch (Exception)
        {
            return UnknownValue;
        }
    }
}
