/*
 * Supplies a scriptable DeviceInfoBase for the facade tests. Each property passes its default to
 * Get, which counts the ask under the property's name and then returns the scripted answer, throws
 * it if it is an exception, or falls back to the default.
 */
using System.Runtime.CompilerServices;
using Welkor.Core.Platform;

namespace Brisle.Tests.Kit.Core.Platform;

/// <summary>An implementation whose every answer a test sets (a value, or an exception to throw) and whose asks are counted.</summary>
internal sealed class FakeDeviceInfo : DeviceInfoBase
{
    /// <summary>
    /// Keyed by property name. A missing key means the default, whereas a key holding null means
    /// the answer is null.
    /// </summary>
    public readonly Dictionary<string, object?> Answers = new();
    public readonly Dictionary<string, int> Asks = new();

    /// <summary>
    /// The compiler fills in name with the calling property, so the keys used by tests must match
    /// the property names exactly.
    /// </summary>
    private T Get<T>(T fallback, [CallerMemberName] string name = "")
    {
        // Counted before anything can throw, so failing asks are included.
        Asks[name] = Asks.GetValueOrDefault(name) + 1;
        if (!Answers.TryGetValue(name, out object? answer)) return fallback;
        if (answer is Exception e) throw e;
        // Unboxing needs the exact type: an int scripted for a double property throws
        // InvalidCastException, as null does for a number or enum.
        return (T)answer!;
    }

    public override string? PersistentDataPath => Get<string?>("/data");
    public override TriState AreRemoteNotificationsEnabled => Get(TriState.True);
    public override TriState AreNotificationsDisplayed => Get(TriState.True);
    public override string? CarrierName => Get<string?>("carrier");
    public override string? ConnectionType => Get<string?>("wifi");
    public override TriState IsAdTrackingEnabled => Get(TriState.True);
    public override string? LocaleCode => Get<string?>("en_US");
    public override string? TimeZone => Get<string?>("UTC");
    public override FormFactor FormFactor => Get(FormFactor.Phone);
    public override ClientId ClientId => Get(ClientId.AndroidPhone);
    public override string? OperatingSystem => Get<string?>("os");
    public override Welkor.Core.Platform.Platform Platform => Get(Welkor.Core.Platform.Platform.Android);
    public override string? Manufacturer => Get<string?>("maker");
    public override string? DeviceModel => Get<string?>("model");
    public override string? DeviceUniqueIdentifier => Get<string?>("id");
    public override string? DeviceName => Get<string?>("name");
    public override double DeviceMemoryMB => Get(2048.0);
    public override double CurrentMemoryMB => Get(100.0);
    public override int ScreenHeight => Get(1110);
    public override int ScreenWidth => Get(540);
    public override double ScreenDpi => Get(240.0);
    public override string? AndroidId => Get<string?>("aid");
    public override string? GoogleAdvertisingId => Get<string?>("gaid");
}
