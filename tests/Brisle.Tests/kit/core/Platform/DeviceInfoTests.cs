/*
 * Pins down the rules the static DeviceInfo facade adds on top of any implementation: which
 * fallback replaces null, empty, negative or throwing answers, and which answers are cached. The
 * constructor installs a FakeDeviceInfo, tests put answers into it by property name, read through
 * the facade and compare the number of asks. Some tests also read EngineDeviceInfo, which sits
 * above the facade and has overrides of its own. All this state is static, so it must be put back
 * after a test.
 */
using System.Reflection;
using Welkor.Core.EngineUtil;
using Welkor.Core.Platform;
using DeviceInfo = Welkor.Core.Platform.DeviceInfo;
using FormFactor = Welkor.Core.Platform.FormFactor;

namespace Brisle.Tests.Kit.Core.Platform;

/// <summary>
/// DeviceInfoAndroidTests names the same collection. xUnit runs the tests of one collection one
/// after another, so two tests do not swap the static implementation under each other.
/// </summary>
[Collection("KitStatics")]
public sealed class DeviceInfoTests : IDisposable
{
    private readonly FakeDeviceInfo fake = new();

    public DeviceInfoTests()
    {
        DeviceInfo.OverrideIsTablet = null;
        DeviceInfo.InitializeWithCustomImplementation(fake);
    }

    public void Dispose()
    {
        DeviceInfo.OverrideIsTablet = null;
        DeviceInfo.Reset();
    }

    /// <summary>
    /// Reflection lets a data row choose the property by name. A misspelt name ends in a
    /// NullReferenceException here, and an exception leaving a getter would arrive wrapped in a
    /// TargetInvocationException.
    /// </summary>
    private static object? Read(string property) =>
        typeof(DeviceInfo).GetProperty(property, BindingFlags.Public | BindingFlags.Static)!.GetValue(null);

    /// <summary>Per text property: what null, "" and a throw answer, and whether each answer is asked again on the next read.</summary>
    public static TheoryData<string, string, bool, string, bool, string> TextProperties => new()
    {
        // property, null gives, null asked again, "" gives, "" asked again, throw gives
        { "PersistentDataPath", "", true, "", false, "" },
        { "CarrierName", "Unknown", true, "", false, "Unknown" },
        { "ConnectionType", "Unknown", true, "Unknown", true, "Unknown" },
        { "LocaleCode", "Unknown", true, "Unknown", true, "Unknown" },
        { "TimeZone", "Unknown", true, "Unknown", true, "Unknown" },
        { "OperatingSystem", "Unknown", true, "", false, "Unknown" },
        { "Manufacturer", "Unknown", true, "", false, "Unknown" },
        { "DeviceModel", "Unknown", true, "", false, "Unknown" },
        { "DeviceUniqueIdentifier", "Unknown", true, "Unknown", false, "Unknown" },
        { "DeviceName", "Unknown", true, "", true, "Unknown" },
        { "AndroidId", "Unknown", true, "", false, "Unknown" },
        { "GoogleAdvertisingId", "Unknown", true, "", true, "Unknown" },
    };

    [Theory]
    [MemberData(nameof(TextProperties))]
    public void TextPropertiesFollowTheirOwnCachingAndFallbacks(string property, string forNull, bool nullAskedAgain, string forEmpty, bool emptyAskedAgain, string forThrow)
    {
        // Two rounds, first null and then the empty string, each with its own expected text and
        // its own caching rule.
        foreach ((object? answer, string expected, bool again) in new[] { ((object?)null, forNull, nullAskedAgain), ("", forEmpty, emptyAskedAgain) })
        {
            // Starts the round with nothing cached and no asks counted; otherwise the first
            // round's value or count would leak into the second.
            DeviceInfo.ClearCache();
            fake.Asks.Clear();
            fake.Answers[property] = answer;
            Assert.Equal(expected, Read(property));
            Assert.Equal(expected, Read(property));
            // Two reads were made, so one ask means the first result was kept. For
            // DeviceUniqueIdentifier an empty answer becomes "Unknown" and is kept (1 ask),
            // whereas for TimeZone it also becomes "Unknown" but is asked again (2 asks).
            Assert.Equal(again ? 2 : 1, fake.Asks[property]);
        }
        // Needed because the empty answer of the last round may be cached, and the exception would
        // then never be reached.
        DeviceInfo.ClearCache();
        fake.Answers[property] = new InvalidOperationException("native failure");
        Assert.Equal(forThrow, Read(property));
    }

    [Theory]
    [InlineData("CarrierName", true)]
    [InlineData("OperatingSystem", true)]
    [InlineData("Manufacturer", true)]
    [InlineData("DeviceModel", true)]
    [InlineData("AndroidId", true)]
    [InlineData("DeviceUniqueIdentifier", true)]
    [InlineData("PersistentDataPath", true)]
    [InlineData("ConnectionType", false)]
    [InlineData("LocaleCode", false)]
    [InlineData("DeviceName", false)]
    [InlineData("GoogleAdvertisingId", false)]
    public void ValuesAreCachedOnlyWhereTheyCannotChange(string property, bool cached)
    {
        fake.Answers[property] = "v1";
        Assert.Equal("v1", Read(property));
        fake.Answers[property] = "v2";
        // The implementation already says v2, so a cached property still shows v1 while an
        // uncached one follows at once.
        Assert.Equal(cached ? "v1" : "v2", Read(property));
        DeviceInfo.ClearCache();
        Assert.Equal("v2", Read(property));
    }

    [Fact]
    public void FormFactorHonoursTheTabletOverrideAndNeverCachesNoValue()
    {
        Assert.Equal(FormFactor.Phone, DeviceInfo.FormFactor);
        // The override answers without asking the implementation, which the count further down
        // relies on.
        DeviceInfo.OverrideIsTablet = true;
        Assert.Equal(FormFactor.Tablet, DeviceInfo.FormFactor);
        DeviceInfo.OverrideIsTablet = null;
        fake.Answers["FormFactor"] = FormFactor.NoValue;
        Assert.Equal(FormFactor.Unknown, DeviceInfo.FormFactor);
        Assert.Equal(FormFactor.Unknown, DeviceInfo.FormFactor);
        // One ask for the Phone read and one for each of the two NoValue reads; the read under the
        // override adds none.
        Assert.Equal(3, fake.Asks["FormFactor"]);
        fake.Answers["FormFactor"] = new Exception();
        Assert.Equal(FormFactor.Unknown, DeviceInfo.FormFactor);
        // The fake still throws here. The facade reports Unknown for that, yet EngineDeviceInfo
        // reports Tablet, so the two enums are not a plain one-to-one mapping.
        Assert.Equal(Welkor.Core.EngineUtil.FormFactor.Tablet, EngineDeviceInfo.FormFactor);
    }

    [Fact]
    public void ClientIdAndPlatformTurnNoValueAndFailuresIntoUnknown()
    {
        fake.Answers["ClientId"] = ClientId.NoValue;
        fake.Answers["Platform"] = Welkor.Core.Platform.Platform.NoValue;
        Assert.Equal(ClientId.Unknown, DeviceInfo.ClientId);
        Assert.Equal(Welkor.Core.Platform.Platform.Unknown, DeviceInfo.Platform);
        // Kindle gets through after NoValue was read, so the Unknown given for NoValue was not
        // cached.
        fake.Answers["ClientId"] = ClientId.Kindle;
        fake.Answers["Platform"] = new Exception();
        Assert.Equal(ClientId.Kindle, DeviceInfo.ClientId);
        Assert.Equal(Welkor.Core.Platform.Platform.Unknown, DeviceInfo.Platform);
        fake.Answers["ClientId"] = ClientId.AndroidPhone;
        // A real client id is kept: the fake now says AndroidPhone, but the facade stays with
        // Kindle, and EngineDeviceInfo sees that same kept value.
        Assert.Equal(ClientId.Kindle, DeviceInfo.ClientId);
        Assert.Equal(Welkor.Core.Util.ClientId.Kindle, EngineDeviceInfo.ClientId);
    }

    /// <summary>
    /// A negative answer reads as 0 and is asked again, so -5 costs two asks. Zero is a valid
    /// answer and is kept after one ask, although both read as 0.
    /// </summary>
    [Theory]
    [InlineData(-5.0, 0.0, true)]
    [InlineData(0.0, 0.0, false)]
    [InlineData(3072.5, 3072.5, false)]
    public void DeviceMemoryIsCachedOnceNotNegative(double answer, double expected, bool askedAgain)
    {
        fake.Answers["DeviceMemoryMB"] = answer;
        Assert.Equal(expected, DeviceInfo.DeviceMemoryMB);
        Assert.Equal(expected, DeviceInfo.DeviceMemoryMB);
        Assert.Equal(askedAgain ? 2 : 1, fake.Asks["DeviceMemoryMB"]);
    }

    [Fact]
    public void NumbersAndStatesFallBackToZeroAndUnknown()
    {
        fake.Answers["CurrentMemoryMB"] = -1.0;
        fake.Answers["ScreenDpi"] = 0.0;
        fake.Answers["ScreenHeight"] = -1;
        fake.Answers["ScreenWidth"] = 0;
        Assert.Equal(0.0, DeviceInfo.CurrentMemoryMB);
        Assert.Equal(0.0, DeviceInfo.ScreenDpi);
        Assert.Equal(0, DeviceInfo.ScreenHeight);
        Assert.Equal(0, DeviceInfo.ScreenWidth);
        foreach (string p in new[] { "CurrentMemoryMB", "ScreenDpi", "ScreenHeight", "ScreenWidth", "DeviceMemoryMB", "AreRemoteNotificationsEnabled", "AreNotificationsDisplayed", "IsAdTrackingEnabled" })
        {
            // The fake throws a stored exception instead of returning it, so each of these
            // properties now fails when read.
            fake.Answers[p] = new Exception();
        }
        Assert.Equal(0.0, DeviceInfo.CurrentMemoryMB);
        Assert.Equal(0, DeviceInfo.ScreenWidth);
        // This is the first read of DeviceMemoryMB in the test; an earlier non-negative answer
        // would have been cached and would hide the exception.
        Assert.Equal(0.0, DeviceInfo.DeviceMemoryMB);
        Assert.Equal(TriState.Unknown, DeviceInfo.AreRemoteNotificationsEnabled);
        Assert.Equal(TriState.Unknown, DeviceInfo.AreNotificationsDisplayed);
        Assert.Equal(TriState.Unknown, DeviceInfo.IsAdTrackingEnabled);
    }

    [Fact]
    public void OverridesLieOverTheFacade()
    {
        Assert.Equal("aid", EngineDeviceInfo.AndroidId);
        // The overrides are static and Dispose does not clear them, so they are removed in the
        // finally block even when an assertion fails.
        try
        {
            EngineDeviceInfo.OverrideAndroidId = "override";
            EngineDeviceInfo.OverrideIsAdTrackingEnabled = EngineDeviceInfo.TriState.False;
            Assert.Equal("override", EngineDeviceInfo.AndroidId);
            Assert.Equal(EngineDeviceInfo.TriState.False, EngineDeviceInfo.IsAdTrackingEnabled);
            // A property without an override still comes from the facade, here the fake's default
            // platform.
            Assert.Equal(Welkor.Core.EngineUtil.Platform.Android, EngineDeviceInfo.Platform);
        }
        finally
        {
            EngineDeviceInfo.OverrideAndroidId = null;
            EngineDeviceInfo.OverrideIsAdTrackingEnabled = null;
        }
    }

    [Fact]
    public void NullImplementationChangesNothing()
    {
        // Passing null is ignored and does not throw: the implementation installed by the
        // constructor stays in place.
        DeviceInfo.InitializeWithCustomImplementation(null!);
        Assert.Same(fake, DeviceInfo.BaseInstance);
    }
}
