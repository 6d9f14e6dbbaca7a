using System.Globalization;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;

namespace Brisle.Desktop;

/// <summary>
/// A hidden mode for the crash test of the stores: saves both stores in a tight loop, printing
/// "saved N" after each round, until the process is killed.
/// </summary>
internal static class StoreWriteLoop
{
    public const string Flag = "--store-write-loop";

    public static int Run(string folder)
    {
        var log = new AppLog { EchoToConsole = true };
        var preferences = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName), log);
        var secrets = new ProtectedStore(folder, log);
        for (int i = 0; ; i++)
        {
            preferences.SetInt("round", i);
            // Large enough that a kill often lands inside a write.
            preferences.SetString("blob", new string((char)('a' + i % 26), 256 * 1024));
            preferences.Save();
            secrets.SetString("WISTToken", "token-" + i.ToString(CultureInfo.InvariantCulture));
            Console.Out.WriteLine("saved " + i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
