/*
 * Pins the decks that RandomDeckCreator makes from a seed, since a saved or replayed game relies
 * on the same seed giving the same deal. The tests go from the single step of SeededRandom, with
 * its rounding and its 64-bit arithmetic, through the unshuffled decks of each suit count, to
 * whole shuffles. The last two cover how GetSeedNumber draws new seeds.
 */
using Brisle.Board.Engine;

namespace Brisle.Tests.game.core.Engine;

public class RandomDeckCreatorTests
{
    [Theory]
    [InlineData(0L, new[] { 23, 74, 58, 78, 86, 12, 43, 89 }, new[] { 39, 7, 64 })]
    [InlineData(1L, new[] { 27, 58, 38, 99, 81, 18, 95, 76 }, null)]
    [InlineData(12345L, new[] { 44, 3, 39, 26, 31, 4, 77, 9 }, null)]
    // Double-precision scaling would put 57 at position 3 here.
    [InlineData(21164L, new[] { 4, 94, 15, 56, 28, 29, 62, 33 }, null)]
    // Seeds are taken modulo 400,000.
    [InlineData(412345L, new[] { 44, 3, 39, 26, 31, 4, 77, 9 }, null)]
    public void KnownSeedsDealKnownFourSuitDecks(long seed, int[] begins, int[]? ends)
    {
        // The unshuffled four-suit deck is 1 to 104 in order, so a card number here also tells the
        // position the card came from.
        List<int> deck = RandomDeckCreator.GetShuffledDeck(seed, SuitCount.Four);
        Assert.Equal(begins, deck.Take(begins.Length));
        if (ends != null) Assert.Equal(ends, deck.Skip(deck.Count - ends.Length));
    }

    [Theory]
    [InlineData(0L, new[] { 22, 73, 57, 77, 85, 11 })]
    [InlineData(1L, new[] { 26, 57, 37, 98, 80, 17 })]
    public void TheSwapPositionsOfKnownSeeds(long seed, int[] expected)
    {
        // SeededRandom advances s through the reference, so each draw starts from the state the
        // last one left. The first position for seed 0 is 22, which brings card 23 to the front of
        // that seed's deck in the test above.
        long s = seed;
        // The lower bound rises with i and 103 is the last index of the deck. ToArray runs the
        // draws once and in order.
        int[] js = Enumerable.Range(0, expected.Length).Select(i => RandomDeckCreator.SeededRandom(ref s, i, 103)).ToArray();
        Assert.Equal(expected, js);
    }

    [Theory]
    // 80963 steps to 58320, exactly a quarter of the modulus: the scaled value is an exact half.
    // Halves go away from zero; the runtime's default (to even) would give 101 and 2.
    [InlineData(80963L, 101, 103, 102)]
    [InlineData(80963L, 0, 10, 3)]
    [InlineData(197603L, 0, 2, 2)]
    public void HalvesRoundAwayFromZero(long seed, int min, int max, int expected)
    {
        // The scaled part is rounded before the minimum is added: a quarter of 103 - 101 is 0.5,
        // which becomes 1 and gives 102. Seed 197603 steps to 174960, three quarters of the
        // modulus, so 1.5 becomes 2.
        long s = seed;
        Assert.Equal(expected, RandomDeckCreator.SeededRandom(ref s, min, max));
    }

    [Fact]
    public void AWholeDealDependsOnRoundingHalvesAwayFromZero()
    {
        // Rounding halves to even deals 48 at position 13 of this seed.
        Assert.Equal(49, RandomDeckCreator.GetShuffledDeck(1366, SuitCount.Four)[13]);
    }

    [Fact]
    public void TheGeneratorStepsInSixtyFourBits()
    {
        // This is the largest state the modulus can leave. Times 9301 it makes 2,169,727,979, just
        // over the int limit of 2,147,483,647, so 32-bit arithmetic would go wrong here.
        long s = 233_279;
        RandomDeckCreator.SeededRandom(ref s, 0, 103);
        Assert.Equal((233_279L * 9301 + 49297) % 233_280, s);
    }

    [Theory]
    [InlineData(SuitCount.One, 377, new[] { 1, 13, 53, 65, 365, 377 })]
    [InlineData(SuitCount.Two, 195, new[] { 1, 13, 27, 39, 157, 169, 183, 195 })]
    [InlineData(SuitCount.Four, 104, new[] { 1, 52, 53, 104 })]
    public void TheOriginalDeckHoldsTheSuitCountsCards(SuitCount suits, int highest, int[] members)
    {
        // Card numbers run on by 52 per pack. One suit uses 1 to 13 of eight packs, up to 7 * 52 +
        // 13 = 377, two suits use 1 to 13 and 27 to 39 of four packs, and four suits use two whole
        // packs.
        List<int> deck = RandomDeckCreator.GetOriginalDeck(suits);
        Assert.Equal(104, deck.Count);
        Assert.Equal(104, deck.Distinct().Count());
        Assert.Equal(highest, deck.Max());
        Assert.All(members, m => Assert.Contains(m, deck));
        Assert.Equal(deck.Order(), deck); // pack order
    }

    [Fact]
    public void TwoSuitsAreFourSetsOfSpadesAndFourOfHearts()
    {
        List<int> deck = RandomDeckCreator.GetOriginalDeck(SuitCount.Two);
        var suits = deck.Select(Brisle.Board.Cards.CardModel.IndexToSuit).GroupBy(s => s).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<Brisle.Board.Cards.SuitType, int> { [Brisle.Board.Cards.SuitType.Spades] = 52, [Brisle.Board.Cards.SuitType.Hearts] = 52 }, suits);
        // A suit count outside the enum gives an empty deck and not an exception.
        Assert.Empty(RandomDeckCreator.GetOriginalDeck((SuitCount)3));
    }

    [Theory]
    [InlineData(SuitCount.One)]
    [InlineData(SuitCount.Two)]
    [InlineData(SuitCount.Four)]
    public void AShuffleIsTheSamePermutationOfEachSuitCountsDeck(SuitCount suits)
    {
        List<int> original = RandomDeckCreator.GetOriginalDeck(suits);
        List<int> four = RandomDeckCreator.GetShuffledDeck(987654, SuitCount.Four);
        List<int> shuffled = RandomDeckCreator.GetShuffledDeck(987654, suits);
        // Card n of the four-suit deal marks position n - 1 of any unshuffled deck. Where four
        // suits deal 23, one suit deals its 23rd card, 62.
        Assert.Equal(four.Select(n => original[n - 1]), shuffled);
        Assert.Equal(original.Order(), shuffled.Order());
        Assert.Equal(shuffled, RandomDeckCreator.GetShuffledDeck(987654, suits));
    }

    [Fact]
    public void ANewSeedLiesBelowTheExclusiveBoundAndOtherRequestsPassThrough()
    {
        // Only -1 asks for a new seed here, and 0 is a valid seed that comes back unchanged.
        Assert.Equal(7, RandomDeckCreator.GetSeedNumber(7));
        Assert.Equal(0, RandomDeckCreator.GetSeedNumber(0));
        for (int i = 0; i < 1000; i++) Assert.InRange(RandomDeckCreator.GetSeedNumber(-1), 0, 399_998);
    }

    [Fact]
    public void NewSeedsComeFromTheDevicesEngineRandom()
    {
        int[] Draw(int seed)
        {
            using var host = new GameTestHost();
            // The generator is set on the new host's context before the first draw, and ToArray
            // finishes the draws before the host is disposed.
            host.Context.Set(new Brisle.Platform.Engine.EngineRandom(seed));
            return Enumerable.Range(0, 5).Select(_ => RandomDeckCreator.GetSeedNumber(-1)).ToArray();
        }
        Assert.Equal(Draw(42), Draw(42));
        var expected = new Brisle.Platform.Engine.EngineRandom(42);
        // Each new seed takes exactly one Range call with these bounds, so an extra draw or
        // another bound would shift the sequence.
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => expected.Range(0, 399_999)), Draw(42));
    }
}
