namespace Brisle.Platform.Engine;

/// <summary>
/// What the application knows about itself and its device. The desktop stands in for an Android phone,
/// so the platform answers Android and "running on a device" is true: the game's Android paths run.
/// One per host (<see cref="Of"/>); tests may change any fact.
/// </summary>
public sealed class AppFacts
{
    public const string AndroidPlatform = "Android";

    public string Platform { get; set; } = AndroidPlatform;
    public bool IsAndroid => Platform == AndroidPlatform;
    /// <summary>The application's version text.</summary>
    public string Version { get; set; } = "1.0.0";
    public string EngineName { get; set; } = "Brisle Platform";
    public string EngineVersion { get; set; } = "1.0";
    public string DeviceModel { get; set; } = "Desktop Phone";
    public string PackageName { get; set; } = "com.welkor.brisle";
    public bool IsOnDevice { get; set; } = true;

    /// <summary>How many times the application asked to quit.</summary>
    public int QuitRequests { get; private set; }
    public bool QuitRequested => QuitRequests > 0;

    /// <summary>Raised on each quit request; the executable's loop ends after the current frame.</summary>
    public event Action? QuitRequestedEvent;

    public void Quit()
    {
        QuitRequests++;
        QuitRequestedEvent?.Invoke();
    }

    public static AppFacts Of(HostContext host) => host.GetOrAdd(static _ => new AppFacts());
    public static AppFacts Current => Of(Host.Current);
}
