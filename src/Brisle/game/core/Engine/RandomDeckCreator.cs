using Brisle.Board.Cards;

namespace Brisle.Board.Engine;

/// <summary>
/// Turns a seed into a deal. A seed and a suit count must reproduce the same deck on every device and
/// in every version (replays and saved games rely on it), so each arithmetic step is pinned down: the
/// generator steps in 64-bit integers, scales in single precision and rounds halves away from zero.
/// </summary>
public sealed class RandomDeckCreator
{
    public const int NewSeedRequest = -1;
    /// <summary>Exclusive upper bound of a freshly drawn seed.</summary>
    public const int SeedUpperBound = 399_999;

    private const long Modulus = 233_280;

    /// <summary>-1 draws a new seed from 0 to 399,998; any other value is the seed itself.</summary>
    public static int GetSeedNumber(int requestedSeedNumber) =>
        requestedSeedNumber == NewSeedRequest ? SeedSource.Next(0, SeedUpperBound) : requestedSeedNumber;

    public static List<int> GetOriginalDeck(SuitCount suitCount)
    {
        var deck = new List<int>(104);
        switch (suitCount)
        {
            case SuitCount.One:
                for (int p = 0; p < 8; p++) AddRange(deck, p * 52 + 1, 13);
                break;
            case SuitCount.Two:
                for (int p = 0; p < 4; p++)
                {
                    AddRange(deck, p * 52 + 1, 13);
                    AddRange(deck, p * 52 + 27, 13);
                }
                break;
            case SuitCount.Four:
                for (int p = 0; p < 2; p++) AddRange(deck, p * 52 + 1, 52);
                break;
        }
        return deck;
    }

    /// <summary>Advances <paramref name="seed"/> and returns a number from min to max, both included.</summary>
    public static int SeededRandom(ref long seed, int min, int max)
    {
        // 64-bit: seed * 9301 leaves the 32-bit range from 230,883 on.
        seed = (seed * 9301 + 49297) % Modulus;
        // Single precision on purpose: double precision rounds some seeds the other way and deals another game.
        float fraction = (float)seed / (float)Modulus;
        float scaled = fraction * (float)(max - min);
        return min + (int)Math.Round((double)scaled, MidpointRounding.AwayFromZero);
    }

    public static List<int> GetShuffledDeck(long seedNumber, SuitCount suitCount)
    {
        long seed = seedNumber % 400_000;
        List<int> deck = GetOriginalDeck(suitCount);
        if (deck.Count == 0) return deck;
        for (int i = 0; i < 103; i++)
        {
            int j = SeededRandom(ref seed, i, 103);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        return deck;
    }

    private static void AddRange(List<int> deck, int first, int count)
    {
        for (int n = first; n < first + count; n++) deck.Add(n);
    }
}
