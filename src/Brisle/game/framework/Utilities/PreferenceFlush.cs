using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Utilities;

internal static class PreferenceFlush
{
    /// <summary>
    /// Flushes the store. A refused write (full disk) is logged, not thrown: the game's writes report
    /// nothing, and the values stay in memory for the next flush or the orderly quit.
    /// </summary>
    public static void SaveQuietly(this PreferenceStore preferences)
    {
        try
        {
            preferences.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (Host.IsSet) Host.Current.Log.Error("The preferences could not be written: " + ex.Message);
        }
    }
}
