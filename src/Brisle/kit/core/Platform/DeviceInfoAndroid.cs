/*
 * Answers the device questions by calling static methods of a native Android class and turning
 * their replies into C# values. Most properties go through ReplyBool, ReplyDouble or ReplyString,
 * which share Reply: it calls the native method and reads one typed field of the returned object.
 * A few use Direct, where the call itself returns the string. The advertising answers are first
 * gated by AdvertisingAllowed, and the Amazon check on the manufacturer steers both ClientId and
 * Platform. Nothing is cached here, so each such read crosses the bridge again, and exceptions
 * from it reach the caller.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Engine;

namespace Welkor.Core.Platform;

/// <summary>Asks the native device-information class, one static call per property, through the Android bridge.</summary>
public class DeviceInfoAndroid : DeviceInfoCommon
{
    public const string NativeClassName = NativeDeviceInfoClass.ClassName;
    /// <summary>
    /// Put before the property's key to form the native method name: "CarrierName" becomes
    /// "Welkor_Core_Platform_CarrierName". The keys are therefore part of the native contract, and
    /// renaming one here breaks the call.
    /// </summary>
    private const string KeyPrefix = "Welkor_Core_Platform_";
    private const string WritableProbe = "ec4b297d59178d25616a06de5d8aa5ed.txt";

    /// <summary>
    /// Names the field of the reply object that holds the value, chosen by the result type. A type
    /// without an entry makes the lookup in Reply throw, so a new reply type needs an entry here as
    /// well as its own reader.
    /// </summary>
    private static readonly Dictionary<Type, string> resultNames = new()
    {
        [typeof(bool)] = "boolResult",
        [typeof(double)] = "doubleResult",
        [typeof(string)] = "stringResult",
    };

    public override string? PersistentDataPath
    {
        get
        {
            // The engine's path is tried first and the app's files directory only when a real
            // write there fails. If neither passes, the engine's path is returned although it
            // failed the probe, so a non-null answer does not prove that the path is writable.
            string path = Host.Current.DataPath;
            if (IsWritable(path)) return path;
            try
            {
                string files = AppFilesDirectory.Of(Host.Current).GetFilesDir().FullName;
                if (!string.IsNullOrEmpty(files) && IsWritable(files)) return files;
            }
            catch (Exception)
            {
                // The engine's path is the last resort.
            }
            return path;
        }
    }

    public override TriState AreRemoteNotificationsEnabled => ToTriState(ReplyBool("AreRemoteNotificationsEnabled"));

    /// <summary>
    /// Read as a string because there are three outcomes: "TRUE" gives True, "false" gives False,
    /// and any other text gives Unknown. A null reply also ends in the last arm, since a type
    /// pattern does not match null.
    /// </summary>
    public override TriState AreNotificationsDisplayed => ReplyString("AreNotificationsDisplayed") switch
    {
        string s when s.Equals("true", StringComparison.OrdinalIgnoreCase) => TriState.True,
        string s when s.Equals("false", StringComparison.OrdinalIgnoreCase) => TriState.False,
        _ => TriState.Unknown,
    };

    public override string? CarrierName => ReplyString("CarrierName");

    public override string? ConnectionType => ReplyString("ConnectionType");

    /// <summary>
    /// When advertising is not allowed the answer is a definite False, not Unknown, and the native
    /// method is not called.
    /// </summary>
    public override TriState IsAdTrackingEnabled =>
        !AdvertisingAllowed() ? TriState.False : ToTriState(ReplyBool("IsAdTrackingEnabled"));

    public override string? AndroidId => ReplyString("AndroidId");

    public override string? GoogleAdvertisingId =>
        !AdvertisingAllowed() ? DeviceInfo.UnknownValue : ReplyString("GoogleAdvertisingId");

    public override string? LocaleCode => Direct("LocaleCode");

    public override string? TimeZone
    {
        get
        {
            // Null and empty are both mapped to the unknown value, unlike LocaleCode, which passes
            // the native answer on as it is.
            string? zone = Direct("TimeZone");
            return string.IsNullOrEmpty(zone) ? DeviceInfo.UnknownValue : zone;
        }
    }

    /// <summary>
    /// The native side answers only tablet or not, so everything that is not a tablet, whatever it
    /// is, counts as a phone.
    /// </summary>
    public override FormFactor FormFactor => ReplyBool("IsTablet") ? FormFactor.Tablet : FormFactor.Phone;

    public override ClientId ClientId
    {
        get
        {
            // The Amazon check comes first, so an Amazon tablet is Kindle and not AndroidTablet.
            // The form factor is then taken from the facade rather than from this object's own
            // property.
            if (IsAmazon()) return ClientId.Kindle;
            return DeviceInfo.FormFactor == FormFactor.Tablet ? ClientId.AndroidTablet : ClientId.AndroidPhone;
        }
    }

    public override string? OperatingSystem => Direct("OperatingSystem");

    /// <summary>
    /// IsAmazon reads this object's Manufacturer, so each read of Platform makes a native call.
    /// </summary>
    public override Platform Platform => IsAmazon() ? Platform.Amazon : Platform.Android;

    public override string? Manufacturer => Direct("Manufacturer");

    public override string? DeviceModel => Direct("DeviceModel");

    public override string? DeviceName => ReplyString("DeviceName");

    public override double DeviceMemoryMB => ReplyDouble("DeviceMemoryMB");

    public override double CurrentMemoryMB => ReplyDouble("CurrentMemoryMB");

    /// <summary>
    /// The native side delivers pixels as a double; Truncate drops the fraction, so 1079.9 becomes
    /// 1079.
    /// </summary>
    public override int ScreenHeight => Truncate(ReplyDouble("ScreenHeight"));

    public override int ScreenWidth => Truncate(ReplyDouble("ScreenWidth"));

    public override double ScreenDpi => ReplyDouble("ScreenDpi");

    /// <summary>True when the Play services answer the availability check with 0.</summary>
    public bool IsGooglePlayServicesAvailable()
    {
        HostContext host = Host.Current;
        return PlayServices.Of(host).GetInstance().IsGooglePlayServicesAvailable(host) == PlayServices.Success;
    }

    /// <summary>Writes and deletes a probe file; any failure means not writable.</summary>
    public static bool IsWritable(string? path)
    {
        try
        {
            // A null path makes Path.Combine throw inside the try, so null answers false and
            // callers need no check of their own.
            string probe = Path.Combine(path!, WritableProbe);
            File.WriteAllText(probe, "test");
            File.Delete(probe);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// The order matters: without Play services the second test is skipped, and the facade is not
    /// asked for the client id.
    /// </summary>
    private bool AdvertisingAllowed() => IsGooglePlayServicesAvailable() && DeviceInfo.ClientId != ClientId.Kindle;

    // A null manufacturer throws here, and the facade answers Unknown.
    private bool IsAmazon() => Manufacturer!.Contains("amazon", StringComparison.OrdinalIgnoreCase);

    /// <summary>Toward zero; the range is handled here rather than left to the cast (NaN has no size: 0).</summary>
    private static int Truncate(double d)
    {
        // NaN must be caught first, because it compares false with both bounds and would fall
        // through to the cast. Otherwise 3e9 gives int.MaxValue and -3.7 gives -3.
        if (double.IsNaN(d)) return 0;
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)d;
    }

    private static TriState ToTriState(bool b) => b ? TriState.True : TriState.False;

    private static bool ReplyBool(string key) => Reply(key, typeof(bool), static (r, f) => r.GetBool(f));

    private static double ReplyDouble(string key) => Reply(key, typeof(double), static (r, f) => r.GetDouble(f));

    private static string? ReplyString(string key) => Reply(key, typeof(string), static (r, f) => r.GetString(f));

    /// <summary>The reply form: the value field is read whatever "exceptionString" holds; both objects are released on every path.</summary>
    private static T Reply<T>(string key, Type valueType, Func<NativeReply, string, T> read)
    {
        // The native class is looked up anew for each call. The using declarations release in
        // reverse order, the reply before the instance, and only after the value has been read
        // out.
        NativeDeviceInfoClass native = NativeDeviceInfoClass.Of(Host.Current);
        using NativeObject instance = native.CreateInstance();
        using NativeReply reply = native.CallReply(KeyPrefix + key);
        _ = reply.GetString("exceptionString");
        return read(reply, resultNames[valueType]);
    }

    private static string? Direct(string key)
    {
        NativeDeviceInfoClass native = NativeDeviceInfoClass.Of(Host.Current);
        using NativeObject instance = native.CreateInstance();
        // The string is fetched before the instance is released on leaving the method.
        return native.CallDirect(KeyPrefix + key);
    }
}
