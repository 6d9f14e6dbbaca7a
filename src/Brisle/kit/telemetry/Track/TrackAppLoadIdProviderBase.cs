namespace Welkor.Wdk.Services.Track;

/// <summary>
/// Names the application's runs: a cold id per run and a current id per resumption. Each operation takes the
/// track service through which it queues the run's metadata.
/// </summary>
public abstract class TrackAppLoadIdProviderBase
{
    public abstract long? CurrentAppLoadId(TrackServiceBase trackService);

    public abstract long? ColdAppLoadId(TrackServiceBase trackService);

    public abstract long? InitializeAppLoadId(TrackServiceBase trackService);

    public abstract long? RefreshAppLoadId(TrackServiceBase trackService);
}
