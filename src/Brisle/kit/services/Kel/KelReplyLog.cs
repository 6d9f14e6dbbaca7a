using System.Text;
using Brisle.Utilities;
using Brisle.Utilities.Logging;

namespace Welkor.Wdk.Services.Kel;

/// <summary>
/// The game's log line for an assignment reply: the whole reply when it changed, a short note when it did
/// not. The digest is shared by every instance because the game builds a new package at every login and
/// resume, and an unchanged reply should still be recognised then.
/// </summary>
public static class KelReplyLog
{
    public const string Prefix = "Kel Results: ";
    public const string SameAsPrevious = "Kel Results: Same as Previous Result";
    /// <summary>Replies that carry this experiment are too large to be worth logging.</summary>
    public const string SkippedMarker = "Brisle_DailyChallenge_Lists";

    private static byte[]? _previousHash;

    public static void Write(string? replyText)
    {
        if (replyText == null || replyText.Contains(SkippedMarker, StringComparison.Ordinal)) return;
        byte[] hash = HashUtils.Hash(Encoding.UTF8.GetBytes(replyText));
        if (HashUtils.Equals(hash, Volatile.Read(ref _previousHash)))
        {
            Logger.Info(SameAsPrevious);
            return;
        }
        Volatile.Write(ref _previousHash, hash);
        Logger.Info(Prefix + replyText);
    }

    /// <summary>Forgets the digest, so a test starts as a fresh process does.</summary>
    internal static void Reset() => Volatile.Write(ref _previousHash, null);
}
