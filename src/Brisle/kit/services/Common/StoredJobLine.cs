namespace Welkor.Wdk.Services.Common;

/// <summary>Reading one stored line back into a job, shared by both queues.</summary>
internal static class StoredJobLine
{
    /// <summary>Whether the job is null or its type's default: such a job is never stored.</summary>
    public static bool IsEmpty<TJob>(TJob job) => job is null || EqualityComparer<TJob>.Default.Equals(job, default!);

    /// <summary>
    /// The job of a line split at its last ','; false for a line without a comma or one the serializer throws
    /// on or turns into nothing, so that one bad line costs only itself.
    /// </summary>
    public static bool TryRead<TJob>(IJobSerializer<TJob> serializer, string line, out TJob job)
    {
        job = default!;
        int comma = line.LastIndexOf(',');
        if (comma < 0) return false;
        try
        {
            job = serializer.Deserialize(line[..comma], line[(comma + 1)..]);
        }
        catch (Exception)
        {
            return false;
        }
        return !IsEmpty(job);
    }
}
