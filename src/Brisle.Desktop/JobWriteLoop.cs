using System.Globalization;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;

namespace Brisle.Desktop;

/// <summary>
/// A hidden mode for the crash test of the file job queue: stores numbered jobs into one batch file in a
/// tight loop, printing "stored N" every <see cref="PrintEvery"/> jobs, until the process is killed. Each line
/// is "N,N in hex." so that a reader can tell a torn line from a whole one.
/// </summary>
internal static class JobWriteLoop
{
    public const string Flag = "--job-write-loop";
    public const string JobPath = "jobs";
    public const string FileName = "Jobs";
    private const int PrintEvery = 1000;

    public static int Run(string folder)
    {
        var settings = new BatcherSettings(int.MaxValue, 16, 1000, 5f, 3);
        using var main = new ImmediateThreadDispatcher();
        using var storage = new FileJobStorage<string>(main, JobPath, folder, FileName, settings, new NumberedLines());
        storage.Init();
        for (long i = 0; ; i++)
        {
            storage.Store(i.ToString(CultureInfo.InvariantCulture));
            if (i % PrintEvery != 0) continue;
            Console.Out.WriteLine("stored " + i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    private sealed class NumberedLines : IJobSerializer<string>
    {
        public string Serialize(string job) => job + "," + long.Parse(job, CultureInfo.InvariantCulture).ToString("x", CultureInfo.InvariantCulture) + ".";

        public string Deserialize(string data, string additional) => throw new NotSupportedException("the loop only writes");
    }
}
