using Brisle.Platform.Engine;

namespace Brisle.Platform.Android;

/// <summary>The availability check of the phone's Play services: 0 means available. Tests set another code or a failure.</summary>
public sealed class PlayServices
{
    public const string ClassName = "com.google.android.gms.common.GoogleApiAvailability";
    public const int Success = 0;
    public const int ServiceMissing = 1;

    private int checks;

    public static PlayServices Of(HostContext host) => host.GetOrAdd(static _ => new PlayServices());

    public int ResultCode { get; set; } = Success;
    /// <summary>Not null: the check throws with this message.</summary>
    public string? FailureMessage { get; set; }
    public int Checks => Volatile.Read(ref checks);

    /// <summary>The class's shared instance (its static getInstance).</summary>
    public PlayServices GetInstance() => this;

    /// <param name="context">The application's current activity.</param>
    public int IsGooglePlayServicesAvailable(HostContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Interlocked.Increment(ref checks);
        if (FailureMessage != null) throw new NativeBridgeException(FailureMessage);
        return ResultCode;
    }
}
