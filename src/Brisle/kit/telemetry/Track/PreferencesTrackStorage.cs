/*
 * Keeps track calls in the preference store by handing the base job storage a key prefix and a
 * serializer built on the call factory, and passes each job the base reports as loaded on to
 * OnTrackCallsLoaded.
 */
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>Track calls kept in the preference store under keys starting with the prefix + "PreferencesTrackStorage-".</summary>
public class PreferencesTrackStorage : PreferencesJobStorage<TrackCallBase?>, IBatchedTrackStorage
{
    public const string KeyPrefixSuffix = "PreferencesTrackStorage-";

    public PreferencesTrackStorage(PreferencesBase prefs, TrackCallFactoryBase trackCallFactory, string storagePrefix, BatcherSettings batcherSettings)
        : base(prefs, batcherSettings, storagePrefix + KeyPrefixSuffix, new TrackJobSerializer(trackCallFactory))
    {
        OnJobLoaded += (_, e) =>
        {
            // The job type is nullable, so a null job is skipped and listeners receive a real
            // call.
            if (e.Job != null) OnTrackCallsLoaded?.Invoke(this, new TrackCallEventArgs(e.Job));
        };
    }

    public event EventHandler<TrackCallEventArgs>? OnTrackCallsLoaded;
}
