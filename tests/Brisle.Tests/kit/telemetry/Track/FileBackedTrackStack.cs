using Welkor.Core.Net;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>The batched track service with both file queues on one folder, as every run of the reliability tests builds it.</summary>
internal static class FileBackedTrackStack
{
    public const string NormalFolder = "trackCallsNormal";
    public const string HighFolder = "trackCallsHigh";
    public const long AppLoadId = 5;

    /// <summary>Builds the service on the main thread; <paramref name="dropped"/> hears each call let go with its cause.</summary>
    public static BatchedTrackService Start(ServiceClient client, INetStatus status, MainThreadDispatcher dispatcher, string folder,
        Action<string, string> dropped)
    {
        BatchedTrackSettings settings = new BatchedTrackSettings.Builder().Build()!;
        var hooks = new TrackHooks();
        var provider = new FixedAppLoadIdProvider(AppLoadId);
        var raw = new TrackServiceJson(client, provider, hooks, null);
        var s = new BatchedTrackService(raw, client, status, dispatcher.GenerateHeartBeat()!, settings,
            new FileTrackStorage(dispatcher, raw.GetTrackCallFactory(), Path.Combine(folder, NormalFolder), settings.NormalPrioritySettings),
            new FileTrackStorage(dispatcher, raw.GetTrackCallFactory(), Path.Combine(folder, HighFolder), settings.HighPrioritySettings),
            TrackPackage.IsHighPriorityTrackCall, provider, hooks);
        s.OnCallDropped += (_, e) => dropped(Mark(e.DroppedCall.SerializeData()), e.Cause.ToString());
        return s;
    }

    /// <summary>Logs the run's uniquely marked calls (see <see cref="Marks"/>).</summary>
    public static void LogRun(BatchedTrackService service, int run, int calls)
    {
        for (int i = 0; i < calls; i++)
        {
            if (i % 10 == 0) service.LogLevel(run * calls + i, null);
            else service.LogCount($"r{run}c{i}", 1, null, null, null, null, null, null);
        }
    }

    /// <summary>The marks of a run's calls in order: every tenth a level call (high priority) marked by its level, the rest counts.</summary>
    public static IEnumerable<string> Marks(int run, int calls)
    {
        for (int i = 0; i < calls; i++) yield return i % 10 == 0 ? "L" + (run * calls + i) : $"r{run}c{i}";
    }

    /// <summary>The mark of a call: its counter, or for a level call its level.</summary>
    public static string Mark(string members)
    {
        int at = members.IndexOf("\"counter\":\"", StringComparison.Ordinal);
        if (at >= 0) return members[(at + 11)..members.IndexOf('"', at + 11)];
        at = members.IndexOf("\"level\":", StringComparison.Ordinal) + 8;
        int end = members.IndexOfAny([',', '}'], at);
        return "L" + members[at..(end < 0 ? members.Length : end)];
    }

    /// <summary>The marks of every whole line in the folder's queue files; a torn or damaged line yields none.</summary>
    public static HashSet<string> MarksOnDisk(string folder) => new(CallsOnDisk(folder));

    /// <summary>The mark of each whole line in the folder's queue files, a line at a time.</summary>
    public static List<string> CallsOnDisk(string folder)
    {
        var marks = new List<string>();
        if (!Directory.Exists(folder)) return marks;
        var serializer = new TrackJobSerializer(new JsonTrackCallFactory());
        foreach (string file in Directory.GetFiles(folder, "*.txt", SearchOption.AllDirectories))
        {
            foreach (string line in File.ReadAllLines(file))
            {
                int comma = line.LastIndexOf(',');
                if (comma > 0 && serializer.Deserialize(line[..comma], line[(comma + 1)..]) is { } call) marks.Add(Mark(call.SerializeData()));
            }
        }
        return marks;
    }
}
