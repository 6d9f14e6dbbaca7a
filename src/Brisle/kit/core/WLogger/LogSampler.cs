namespace Welkor.Core.WLogger;

/// <summary>Decides whether a line (or a user's lines) is kept, at a rate from 0 to 1.</summary>
public class LogSampler
{
    private readonly double sampleRate;
    private readonly bool sampleByUser;
    private Random? random;
    private bool isUserSampled;
    private string? userId;

    public LogSampler(double sampleRate, bool sampleByUser)
    {
        this.sampleRate = sampleRate;
        this.sampleByUser = sampleByUser;
    }

    public bool IsSampled(string? userId)
    {
        if (!sampleByUser)
        {
            random ??= new Random();
            return random.NextDouble() <= sampleRate;
        }
        if (userId != null && !Equals(userId, this.userId))
        {
            this.userId = userId;
            // A stable seed: the same user gets the same decision within a run and across runs.
            random = new Random(StableHash(userId));
            isUserSampled = random.NextDouble() <= sampleRate;
        }
        return isUserSampled;
    }

    private static int StableHash(string text)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in text) hash = (hash ^ c) * 16777619;
            return (int)hash;
        }
    }
}
