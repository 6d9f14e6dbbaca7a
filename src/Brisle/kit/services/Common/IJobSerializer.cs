namespace Welkor.Wdk.Services.Common;

/// <summary>Turns a job into one stored line and back.</summary>
public interface IJobSerializer<TJob>
{
    /// <summary>One line: no line break, at least one ','.</summary>
    string Serialize(TJob job);

    /// <summary>The job of a stored line: <paramref name="data"/> is the line up to its last ',', <paramref name="additional"/> the rest.</summary>
    TJob Deserialize(string data, string additional);
}
