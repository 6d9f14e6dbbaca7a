namespace Welkor.Wdk.Services.Common;

/// <summary>The tag of the preference job queue's logger.</summary>
public class PreferencesJobStorageLog
{
}
