using System.Diagnostics;
using System.Globalization;
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Platform.Web;
using Brisle.Utilities;

namespace Brisle.Bench.Operations;

/// <summary>
/// Main-thread time that logging in from a stored session adds to the first frame: the operations stack, the
/// stored session set on the service client, "LoginCompleted" and the experiments request it starts (sent to a
/// closed local port), against the same first frame without the operations object. Fresh device each run.
/// Last run: the first start of the process 135 ms (loading and compiling the stack and the web client);
/// then median 1.31 ms, slowest 1.96 ms added over 39 starts.
/// Run: dotnet run -c Release --project bench/Brisle.Bench -- --login-figures
/// </summary>
internal static class LoginFigures
{
    public const string Flag = "--login-figures";
    private const int Starts = 40;
    private const string ClosedPort = "http://127.0.0.1:9/";

    public static void Run()
    {
        var added = new List<double>();
        for (int i = 0; i < Starts; i++)
        {
            double with = FirstFrame(withOperations: true);
            double without = FirstFrame(withOperations: false);
            added.Add(with - without);
        }
        // The first start of the process pays for loading and compiling the code; the game pays it once too.
        double first = added[0];
        List<double> warm = added.Skip(1).OrderBy(x => x).ToList();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "login from a stored session adds to frame one: first start of the process {0:F2} ms; then median {1:F2} ms, slowest {2:F2} ms over {3} starts",
            first, warm[warm.Count / 2], warm[^1], warm.Count));
    }

    private static double FirstFrame(bool withOperations)
    {
        string folder = Path.Combine(Path.GetTempPath(), "brisle-login-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var host = new HostContext(folder, clock);
        using IDisposable scope = Host.Use(host);
        try
        {
            host.Set(new ServiceEndpoint(ClosedPort));
            host.Preferences.SetString(TessarinePreferenceKeys.PlayerId, "123456");
            host.Preferences.SetString(TessarinePreferenceKeys.ICId, "77");
            double expiry = (clock.UtcNow.AddHours(1) - DateTime.UnixEpoch).TotalSeconds;
            host.Preferences.SetString(TessarinePreferenceKeys.WISTExpiresAt, expiry.ToString("R", CultureInfo.InvariantCulture));
            ProtectedStore.Of(host).SetString(TessarinePreferenceKeys.ICSecret, "secret");
            ProtectedStore.Of(host).SetString(TessarinePreferenceKeys.WISTToken, "token");
            var scene = new Scene(host, clock);
            SceneObject ops = scene.CreateObject("MainOperations");
            ops.Tag = OperationServices.MainOperationsTag;
            ops.SetActive(false);
            if (withOperations)
            {
                ops.AddComponent<IdentityManager>();
                ops.AddComponent<KelManager>();
            }
            var watch = Stopwatch.StartNew();
            ops.SetActive(true);
            scene.Step(1f / 60f);
            watch.Stop();
            if (withOperations) OperationServices.Instance.ServicesCommon.Dispose();
            return watch.Elapsed.TotalMilliseconds;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
