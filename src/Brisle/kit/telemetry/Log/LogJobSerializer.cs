/*
 * Converts entries for job storage: Serialize joins JSON and level, while Deserialize takes them
 * already split.
 */
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Log;

public class LogJobSerializer : IJobSerializer<LogEntry>
{
    public string Serialize(LogEntry job) => job.SerializeData();

    public LogEntry Deserialize(string data, string additional) => new(data, additional);
}
