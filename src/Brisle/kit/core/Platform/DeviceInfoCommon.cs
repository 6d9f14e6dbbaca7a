using Brisle.Platform.Engine;

namespace Welkor.Core.Platform;

/// <summary>The engine's data path and a generated device id kept in the engine's preference store.</summary>
public abstract class DeviceInfoCommon : DeviceInfoBase
{
    public const string deviceIdKey = "Welkor_Core_EngineUtil_DeviceInfo_DeviceUniqueIdentifierKey";

    public override string? PersistentDataPath => Host.Current.DataPath;

    public override string? DeviceUniqueIdentifier
    {
        get
        {
            var preferences = Host.Current.Preferences;
            if (preferences.HasKey(deviceIdKey)) return preferences.GetString(deviceIdKey);
            string id = Guid.NewGuid().ToString("D");
            try
            {
                preferences.SetString(deviceIdKey, id);
                preferences.Save();
            }
            catch (Exception)
            {
                // A store that refuses the write still gets an id for this run; the next run makes another.
            }
            return id;
        }
    }
}
