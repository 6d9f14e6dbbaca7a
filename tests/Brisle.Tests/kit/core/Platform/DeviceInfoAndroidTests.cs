/*
 * Tests the static DeviceInfo facade with the Android implementation behind it, from the answer a
 * native class gives to the value a caller reads. The constructor builds a HostContext on a
 * temporary folder, makes it current through Host.Use and hands a DeviceInfoAndroid to the facade.
 * Tests then script answers on the native class or change services of the host, read through
 * DeviceInfo, and look at the recorded native calls. Because the facade is static and keeps some
 * answers, Dispose has to reset it, and a test that needs a fresh read has to clear the cache
 * first.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Welkor.Core.Platform;
using DeviceInfo = Welkor.Core.Platform.DeviceInfo;
using FormFactor = Welkor.Core.Platform.FormFactor;

namespace Brisle.Tests.Kit.Core.Platform;

/// <summary>The Android implementation behind the facade, fed by the phone stand-in's native class.</summary>
[Collection("KitStatics")]
public sealed class DeviceInfoAndroidTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random suffix gives
    /// each case its own folder and ids stored by one case cannot turn up in another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-devinfo-" + Guid.NewGuid().ToString("N"));
    private readonly HostContext host;
    private readonly IDisposable scope;
    private readonly NativeDeviceInfoClass native;

    public DeviceInfoAndroidTests()
    {
        host = new HostContext(dir, new ManualClock());
        scope = Host.Use(host);
        // Taken from this host, so the answers a test scripts and the calls it inspects belong to
        // the context made current one line earlier.
        native = NativeDeviceInfoClass.Of(host);
        // The override is static and wins over the implementation, so a value left set would hide
        // the native IsTablet answer.
        DeviceInfo.OverrideIsTablet = null;
        DeviceInfo.InitializeWithCustomImplementation(new DeviceInfoAndroid());
    }

    public void Dispose()
    {
        // The facade lets go of the implementation while the host is still current; only then is
        // the scope closed and the folder removed.
        DeviceInfo.Reset();
        scope.Dispose();
        // A folder that is missing or still in use raises an IOException, which must not fail a
        // test that has passed. Other exception types still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Columns are the native key, its scripted answer, the facade read and the expected value. The
    /// read is a delegate because the rows are built before the answer is set. The key can differ
    /// from the property: IsTablet decides FormFactor and ClientId. A Failure that carries a value
    /// still yields that value, while a Throw yields the fallback. Screen sizes are cut to int:
    /// 1919.9 gives 1919, 1e12 stops at int.MaxValue and NaN gives 0.
    /// </summary>
    public static TheoryData<string, NativeDeviceAnswer, Func<object>, object> BridgeAnswers => new()
    {
        { "CarrierName", NativeDeviceAnswer.Of("Carrier A"), () => DeviceInfo.CarrierName, "Carrier A" },
        { "CarrierName", NativeDeviceAnswer.Of(null), () => DeviceInfo.CarrierName, "Unknown" },
        { "CarrierName", NativeDeviceAnswer.Of(""), () => DeviceInfo.CarrierName, "" },
        { "CarrierName", NativeDeviceAnswer.Failure("java.lang.SecurityException", "still read"), () => DeviceInfo.CarrierName, "still read" },
        { "CarrierName", NativeDeviceAnswer.Throw(), () => DeviceInfo.CarrierName, "Unknown" },
        { "ConnectionType", NativeDeviceAnswer.Of(""), () => DeviceInfo.ConnectionType, "Unknown" },
        { "AreNotificationsDisplayed", NativeDeviceAnswer.Of("FALSE"), () => DeviceInfo.AreNotificationsDisplayed, TriState.False },
        { "AreNotificationsDisplayed", NativeDeviceAnswer.Of("TrUe"), () => DeviceInfo.AreNotificationsDisplayed, TriState.True },
        { "AreNotificationsDisplayed", NativeDeviceAnswer.Of("maybe"), () => DeviceInfo.AreNotificationsDisplayed, TriState.Unknown },
        { "AreNotificationsDisplayed", NativeDeviceAnswer.Of(null), () => DeviceInfo.AreNotificationsDisplayed, TriState.Unknown },
        { "AreRemoteNotificationsEnabled", NativeDeviceAnswer.Of(false), () => DeviceInfo.AreRemoteNotificationsEnabled, TriState.False },
        { "AreRemoteNotificationsEnabled", NativeDeviceAnswer.Throw(), () => DeviceInfo.AreRemoteNotificationsEnabled, TriState.Unknown },
        { "IsAdTrackingEnabled", NativeDeviceAnswer.Of(false), () => DeviceInfo.IsAdTrackingEnabled, TriState.False },
        { "IsTablet", NativeDeviceAnswer.Of(true), () => DeviceInfo.FormFactor, FormFactor.Tablet },
        { "IsTablet", NativeDeviceAnswer.Of(true), () => DeviceInfo.ClientId, ClientId.AndroidTablet },
        { "IsTablet", NativeDeviceAnswer.Throw(), () => DeviceInfo.FormFactor, FormFactor.Unknown },
        { "TimeZone", NativeDeviceAnswer.Of(""), () => DeviceInfo.TimeZone, "Unknown" },
        { "TimeZone", NativeDeviceAnswer.Of("Europe/Paris"), () => DeviceInfo.TimeZone, "Europe/Paris" },
        { "LocaleCode", NativeDeviceAnswer.Of("fr_FR"), () => DeviceInfo.LocaleCode, "fr_FR" },
        { "LocaleCode", NativeDeviceAnswer.Of(null), () => DeviceInfo.LocaleCode, "Unknown" },
        { "Manufacturer", NativeDeviceAnswer.Of(null), () => DeviceInfo.ClientId, ClientId.Unknown },
        { "Manufacturer", NativeDeviceAnswer.Of(null), () => DeviceInfo.Platform, Welkor.Core.Platform.Platform.Unknown },
        { "Manufacturer", NativeDeviceAnswer.Of("Samsung"), () => DeviceInfo.Platform, Welkor.Core.Platform.Platform.Android },
        { "DeviceModel", NativeDeviceAnswer.Throw(), () => DeviceInfo.DeviceModel, "Unknown" },
        { "DeviceMemoryMB", NativeDeviceAnswer.Of(3800.0), () => DeviceInfo.DeviceMemoryMB, 3800.0 },
        { "ScreenHeight", NativeDeviceAnswer.Of(1919.9), () => DeviceInfo.ScreenHeight, 1919 },
        { "ScreenWidth", NativeDeviceAnswer.Of(1e12), () => DeviceInfo.ScreenWidth, int.MaxValue },
        { "ScreenWidth", NativeDeviceAnswer.Of(double.NaN), () => DeviceInfo.ScreenWidth, 0 },
        { "ScreenDpi", NativeDeviceAnswer.Failure("no display"), () => DeviceInfo.ScreenDpi, 0.0 },
        { "DeviceName", NativeDeviceAnswer.Of(""), () => DeviceInfo.DeviceName, "" },
        { "AndroidId", NativeDeviceAnswer.Of("a1b2"), () => DeviceInfo.AndroidId, "a1b2" },
        { "GoogleAdvertisingId", NativeDeviceAnswer.Of(null), () => DeviceInfo.GoogleAdvertisingId, "Unknown" },
    };

    [Theory]
    [MemberData(nameof(BridgeAnswers))]
    public void BridgeAnswersBecomeFacts(string key, NativeDeviceAnswer answer, Func<object> read, object expected)
    {
        native.SetAnswer(key, answer);
        Assert.Equal(expected, read());
        // Rows that expect a fallback such as "Unknown" could pass without the bridge being asked
        // at all; this check rules that out.
        Assert.Contains(key, native.Calls);
        // Native objects made during the read must be released again, also in the rows where the
        // native call throws.
        Assert.Equal(0, native.LiveObjects);
    }

    [Fact]
    public void AmazonDevicesAreKindlesWithoutAdvertisingIds()
    {
        // This one answer drives the whole test: client, platform and both advertising values
        // follow from the manufacturer.
        native.SetAnswer("Manufacturer", NativeDeviceAnswer.Of("Amazon"));
        Assert.Equal(ClientId.Kindle, DeviceInfo.ClientId);
        Assert.Equal(Welkor.Core.Platform.Platform.Amazon, DeviceInfo.Platform);
        Assert.Equal(TriState.False, DeviceInfo.IsAdTrackingEnabled);
        Assert.Equal("Unknown", DeviceInfo.GoogleAdvertisingId);
        // The False and "Unknown" above must be decided before the bridge is reached, so neither
        // key may appear among the calls.
        Assert.DoesNotContain("IsAdTrackingEnabled", native.Calls);
        Assert.DoesNotContain("GoogleAdvertisingId", native.Calls);
    }

    [Fact]
    public void WithoutPlayServicesAdvertisingIsOff()
    {
        // A missing service counts as a definite answer, so tracking reads False and the
        // advertising id is not requested from the native class.
        PlayServices.Of(host).ResultCode = PlayServices.ServiceMissing;
        Assert.Equal(TriState.False, DeviceInfo.IsAdTrackingEnabled);
        Assert.Equal("Unknown", DeviceInfo.GoogleAdvertisingId);
        Assert.DoesNotContain("GoogleAdvertisingId", native.Calls);
        // Now the service check itself fails, so the state is no longer known. The second read
        // turns from False to Unknown without ClearCache, which also shows that the state is not
        // cached.
        PlayServices.Of(host).FailureMessage = "no service";
        Assert.Equal(TriState.Unknown, DeviceInfo.IsAdTrackingEnabled);
        Assert.Equal("Unknown", DeviceInfo.GoogleAdvertisingId);
    }

    [Fact]
    public void HostAnswersDescribeTheDesktop()
    {
        // No answer is scripted in this test, so the values come from what the host supplies by
        // itself.
        Assert.Equal(TriState.True, DeviceInfo.IsAdTrackingEnabled);
        Assert.Equal(FormFactor.Phone, DeviceInfo.FormFactor);
        Assert.Equal(ClientId.AndroidPhone, DeviceInfo.ClientId);
        Assert.Equal(Welkor.Core.Platform.Platform.Android, DeviceInfo.Platform);
        Assert.Equal(AppFacts.Of(host).DeviceModel, DeviceInfo.DeviceModel);
        Assert.NotEqual("Unknown", DeviceInfo.OperatingSystem);
        Assert.NotEqual("Unknown", DeviceInfo.TimeZone);
        // Two or three lowercase letters, then optional parts joined by underscores: "fr_FR"
        // matches, "fr-FR" and the fallback "Unknown" do not.
        Assert.Matches("^[a-z]{2,3}(_[A-Za-z0-9]+)*$", DeviceInfo.LocaleCode);
        Assert.True(DeviceInfo.DeviceMemoryMB > 0);
        Assert.True(DeviceInfo.CurrentMemoryMB > 0);
        Assert.Equal(540, DeviceInfo.ScreenWidth);
        Assert.Matches("^[0-9a-f]{16}$", DeviceInfo.AndroidId);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", DeviceInfo.GoogleAdvertisingId);
        Assert.Equal(0, native.LiveObjects);
    }

    [Fact]
    public void IdsSurviveARestartOnTheSameDataFolder()
    {
        string androidId = DeviceInfo.AndroidId;
        string advertisingId = DeviceInfo.GoogleAdvertisingId;
        string deviceId = DeviceInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", deviceId);

        // A second context on the same folder stands for the next start of the app: equal ids can
        // then only come from what the first run left on disk.
        var secondRun = new HostContext(dir, new ManualClock());
        using (Host.Use(secondRun))
        {
            // AndroidId and DeviceUniqueIdentifier are cached by the facade, so without this the
            // comparison would just repeat the first run's values.
            DeviceInfo.ClearCache();
            Assert.Equal(androidId, DeviceInfo.AndroidId);
            Assert.Equal(advertisingId, DeviceInfo.GoogleAdvertisingId);
            Assert.Equal(deviceId, DeviceInfo.DeviceUniqueIdentifier);
        }
    }

    [Fact]
    public void DataPathFallsBackToTheFilesDirectoryWhenNotWritable()
    {
        Assert.Equal(host.DataPath, DeviceInfo.PersistentDataPath);
        // Reading the path must not leave a file of this name in the data folder.
        Assert.False(File.Exists(Path.Combine(host.DataPath, "ec4b297d59178d25616a06de5d8aa5ed.txt")));

        // A file where the data folder should be: nothing can be written there.
        string engineDir = Path.Combine(dir, "engine");
        var phone = new HostContext(engineDir, new ManualClock());
        // The context has to be built first: Directory.Delete throws on a missing folder, so this
        // relies on the constructor having created it.
        Directory.Delete(engineDir, true);
        File.WriteAllText(engineDir, "not a folder");
        using (Host.Use(phone))
        {
            // Read directly and not through the facade, which would cache the first path and hide
            // the changes made below.
            var android = new DeviceInfoAndroid();
            AppFilesDirectory files = AppFilesDirectory.Of(phone);
            files.Path = Path.Combine(dir, "files");
            Assert.Equal(files.Path, android.PersistentDataPath);
            files.FailureMessage = "no activity";
            // With the files directory failing as well, the answer is the data path again, even
            // though it cannot be written.
            Assert.Equal(engineDir, android.PersistentDataPath);
            files.FailureMessage = null;
            // This path lies beneath a plain file, so it cannot be created either and the data
            // path is returned once more.
            files.Path = Path.Combine(engineDir, "files");
            Assert.Equal(engineDir, android.PersistentDataPath);
        }
    }
}
