using System.Numerics;
using Brisle.Board;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.Platform.Input;
using Brisle.Platform.Storage;
using Brisle.Utilities;

namespace Brisle.Tests.game.core.Board;

/// <summary>A tap, a drag or an autoplay step while a row is being dealt or taken back moves nothing until it has ended.</summary>
public class MoveDuringRowDealTests
{
    // Kings over face-down cards take nothing and give nothing; the row brings a 5H and a 6H and nothing
    // else one rank apart, so after it the one move is the 5H onto the 6H.
    private static void ArrangeRowThenMove(BoardFixture f) =>
        Saved(f, BoardFixture.Fill(), "5H 6H 2D 2C 8D 8C 10D 10C QD QC");

    // The position laid out and saved, as after a move.
    private static void Saved(BoardFixture f, string[] columns, string? firstRow = null)
    {
        f.Arrange(columns, stockRows: 1, firstRow: firstRow);
        f.Board.GameEngine.SaveGame();
    }

    private static int CardsOn(GameShadowBoard b) =>
        b.stock.Count + b.foundations.Sum(x => x.foundation.Count) + b.tableaus.Sum(t => t.closeCards.Count + t.openCards.Count);

    private static GameShadowBoard Saved(BoardFixture f) =>
        JsonRecord.FromJson<GameShadowBoard>(f.Host.Preferences.GetString(TessarinePreferenceKeys.ShadowBoardString, ""));

    private static string Table(BoardFixture f) => JsonRecord.ToJson(f.Board.CreateGameShadowBoard());

    private static void AssertRowThenMoveUndoneInTurn(BoardFixture f, string before)
    {
        List<GameAction> log = f.Board.GameEngine.GetGameActions().gameActions;
        Assert.Equal(new[] { GameAction.StockRawIndex, 100 }, log.Select(a => a.FromCardHolderRawIndex));
        f.Board.Undo();
        f.Settle();
        f.Board.Undo();
        f.Settle();
        f.Seconds(0.5f);
        Assert.Equal(before, Table(f)); // the player's card back on its column, the dealt row back in the stock
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void AutoplayWaitsForASlowRowToBeDealtBeforeItsNextMoveAndEverySaveIsWhole()
    {
        using var f = new BoardFixture(AnimationSetting.Slow);
        ArrangeRowThenMove(f);
        string before = Table(f);
        int cards = CardsOn(f.Board.CreateGameShadowBoard());

        // Autoplay deals, waits 1.5 s, but ten cards at 0.175 s take 1.75 s.
        f.Board.AutoPlay();
        for (int frame = 0; frame < 116; frame++)
        {
            f.Frame();
            Assert.Equal(cards, CardsOn(Saved(f)));
        }
        Assert.Equal(BoardFixture.CardNumber("5H"), f.Column(1).LastCard()!.RawIndex);
        f.Board.CancelAutoPlay();
        f.Settle();
        AssertRowThenMoveUndoneInTurn(f, before);
    }

    [Fact]
    public void ADragReleasedWhileARowIsDealtFliesBack()
    {
        using var f = new BoardFixture(AnimationSetting.Fast);
        Saved(f, BoardFixture.Fill("KD | KC", "KD | KH", "KS | 8C", "KS | 7H"));
        int cards = CardsOn(f.Board.CreateGameShadowBoard());
        Card seven = f.Column(3).LastCard()!;
        Vector3 home = seven.Transform.Position;
        InputSystem input = InputSystem.Of(f.Scene);
        Vector2 from = f.ScreenPointOf(home);
        Vector2 to = f.ScreenPointOf(f.Column(2).LastCard()!.Transform.Position + new Vector3(0f, -0.1f, 0f));

        // The 7H is carried over the 8C; the row starts (autoplay's deal, say) before it is let go.
        input.InjectPointer(PointerAction.Press, from.X, from.Y);
        f.Frame();
        input.InjectPointer(PointerAction.Move, to.X, to.Y);
        f.Frame();
        f.Board.StockClicked();
        input.InjectPointer(PointerAction.Release, to.X, to.Y);
        f.Frame();
        Assert.True(f.Board.IsStockAnimationActive);
        Assert.Equal(cards, CardsOn(Saved(f)));
        f.Settle();

        Assert.Same(f.Column(3), seven.Holder);
        Assert.Equal(home.X, seven.Transform.Position.X, 3);
        Assert.Equal(new[] { GameAction.StockRawIndex }, f.Board.GameEngine.GetGameActions().gameActions.Select(a => a.FromCardHolderRawIndex));
        Assert.Empty(f.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the row's undo
    public void ATapPlayedWhileARowIsDealtOrTakenBackIsIgnored(bool undo)
    {
        using var f = new BoardFixture(AnimationSetting.Slow);
        Saved(f, BoardFixture.Fill("KD | KC", "KD | 8C", "KD | 7H"));
        int cards = CardsOn(f.Board.CreateGameShadowBoard());
        Card seven = f.Column(2).LastCard()!;
        f.Board.StockClicked();
        if (undo)
        {
            f.Settle();
            f.Board.Undo();
        }
        f.Seconds(0.1f); // the 8C and the 7H are not covered yet (or no longer)
        Assert.True(f.Board.IsStockAnimationActive);

        f.Board.CardClicked(seven); // autoplay's path: no card guard in between
        Assert.Equal(cards, CardsOn(Saved(f)));
        f.Settle();

        Assert.DoesNotContain(f.Board.GameEngine.GetGameActions().gameActions, a => a.CardRawIndex == seven.RawIndex);
        Assert.Same(f.Column(2), seven.Holder);
        Assert.Empty(f.Exceptions);
    }
}
