/*
 * Keeps the undealt cards in one list and shows them as overlapping piles of ten. ReceiveGameDeck
 * fills the list, DistributeCards deals the first layout from its front, and PopPile then takes
 * ten cards from the front for each row deal. ReceiveUndoCards puts such a row back at the front,
 * so dealing again gives the same cards to the same columns. List order and pile position are tied
 * together: the first ten cards are the outermost pile, and each method that lays cards out keeps
 * to this. Two routines animate the piles and the undo, and ResetStock stops both.
 */
using System.Collections;
using System.Numerics;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.HintShuffle;
using Brisle.Platform.Engine;
using Brisle.Platform.Input;
using Brisle.Platform.Tween;
using Brisle.Utilities;

namespace Brisle.Board;

/// <summary>
/// The cards not yet dealt, shown as piles of ten face-down cards (the next pile to deal is the outermost).
/// It deals the first layout, hands the board a pile per row deal, takes a row back on undo and asks the
/// board to deal when tapped. It never becomes a card's holder.
/// </summary>
public sealed class Stock : Component, IPointerClickHandler
{
    /// <summary>
    /// Sideways distance between neighbouring piles, in world units.
    /// </summary>
    public const float PileOffset = 0.15f;

    /// <summary>The stock's cards; the front is dealt first.</summary>
    public List<Card> cards = new();
    /// <summary>
    /// Moved onto the next pile whenever a hint starts, unlike a column's light, which stays in
    /// place.
    /// </summary>
    public SceneObject? hintLight;
    [Wired] public TouchRect? boxCollider2D;

    private readonly HintLight _hintLight = new();
    private RoutineHandle? _pileRoutine;
    private RoutineHandle? _undoRoutine;
    private readonly BusSubscriptions _bus = new();

    /// <summary>
    /// A change of setting may switch the left-hand layout, so the piles are laid again at once
    /// from the stock's own cards and numbers, without animation.
    /// </summary>
    protected override void OnCreated() =>
        _bus.Add<Setting, bool>(TessarineMessengerEvents.SettingUpdated, (_, _) => StartFromShadowPresentation(GetShadowPresentation(), new List<Card>(cards)));

    protected override void OnDestroyed() => _bus.RemoveAll();

    /// <summary>
    /// Read afresh on each use, so positions and touch offset follow the present setting.
    /// </summary>
    private static bool IsLeftHand => SettingsManager.Instance.GetSetting(Setting.LeftHand);

    /// <summary>World position of pile <paramref name="q"/> (0 is the innermost).</summary>
    public Vector3 PilePosition(int q)
    {
        // Piles spread left, or right for left-handed play: with the stock at x = 0, pile 4 lies
        // at -0.6 or 0.6.
        Vector3 p = Transform.Position;
        return new Vector3(p.X + (IsLeftHand ? PileOffset : -PileOffset) * q, p.Y, p.Z);
    }

    /// <summary>
    /// True for even one card, whereas the pile counts use whole tens.
    /// </summary>
    public bool HasCards() => cards.Count > 0;

    /// <summary>Whether a row deal's undo is still running.</summary>
    public bool IsUndoRunning => _undoRoutine is { IsRunning: true };

    /// <summary>
    /// Adds to the cards already here without clearing them, so ResetStock has to come first for a
    /// new game. The cards are stacked on the stock and hidden until they are dealt or laid out.
    /// </summary>
    public void ReceiveGameDeck(List<Card> deck)
    {
        foreach (Card card in deck)
        {
            cards.Add(card);
            card.Transform.Position = Transform.Position;
            card.Transform.SetParent(Transform, keepWorldPosition: true);
            card.Owner.SetActive(false);
        }
        UpdateCollider();
    }

    /// <summary>
    /// Deals six cards to each of the first four columns and five to the others. With 104 cards and
    /// ten columns that is 4 · 6 + 6 · 5 = 54, leaving 50 for five piles.
    /// </summary>
    public void DistributeCards(List<Tableau> tableaus, bool noAnimation)
    {
        if (!noAnimation) TessarineAudioManager.MainAudioManager?.PlayDealAudio();
        // Sent without animation too; the matching finish message comes from column 109 once its
        // last card has opened.
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardDistributeAnimationDidStart);
        for (int i = 0; i < tableaus.Count; i++)
        {
            // The limit by cards.Count keeps GetRange within the list when the deck is short.
            int count = Math.Min(i < 4 ? 6 : 5, cards.Count);
            List<Card> dealt = cards.GetRange(0, count);
            cards.RemoveRange(0, count);
            foreach (Card c in dealt) c.Owner.SetActive(true);
            tableaus[i].ReceiveClosedCards(dealt, noAnimation);
        }
        cards.Reverse();
        // One card in ten is enough to draw a pile, so the other nine stay hidden.
        for (int i = 0; i < cards.Count; i++) cards[i].Owner.SetActive((i + 1) % 10 == 0);
        StopRoutine(_pileRoutine);
        _pileRoutine = StartRoutine(LayPiles());
        UpdateCollider();
    }

    private IEnumerator LayPiles()
    {
        // The remaining cards stay stacked for half a second while the columns receive theirs,
        // then spread out.
        yield return Wait.Seconds(0.5f);
        int piles = cards.Count / 10;
        for (int i = 0; i < cards.Count; i++)
        {
            // With 50 cards, i = 0 to 9 gives q = 4, the outermost pile, and i = 40 to 49 gives q
            // = 0.
            int q = piles - 1 - i / 10;
            Card c = cards[i];
            c.UpdatePileIndex(q, false);
            c.Close(false);
            c.Transform.SetParent(Transform, keepWorldPosition: true);
            // Hidden cards jump straight to their pile; only the visible one of each ten slides
            // there.
            if ((i + 1) % 10 != 0)
            {
                c.Transform.Position = PilePosition(q);
                continue;
            }
            c.Track(Tweens.Move(c.Transform, PilePosition(q), 0.2f));
            c.Owner.SetActive(true);
        }
    }

    /// <summary>The next ten cards, shown and lifted to the drag layer; none when the stock is empty.</summary>
    public List<Card>? PopPile()
    {
        // Returns null, not an empty list, so the caller must check before dealing.
        if (cards.Count == 0) return null;
        int count = Math.Min(10, cards.Count);
        List<Card> pile = cards.GetRange(0, count);
        cards.RemoveRange(0, count);
        foreach (Card c in pile)
        {
            c.Owner.SetActive(true);
            c.UpdatePileIndex(CardView.DragSortOrderIndex, true);
        }
        return pile;
    }

    /// <summary>Takes a dealt row back: the last card of each column, in column order.</summary>
    public void ReceiveUndoCards(List<Card> rowCards)
    {
        HintCoordinator.MainCoordinator?.CancelHintAnimations();
        var reversed = new List<Card>(rowCards);
        reversed.Reverse();
        // Each card must leave its column before it is moved, or the column would go on laying it
        // out. Removal also turns up a face-down card if the column has no face-up one left.
        foreach (Card c in reversed) c.Holder?.RemoveCard(c);
        StopRoutine(_undoRoutine);
        _undoRoutine = StartRoutine(UndoRow(reversed));
        UpdateCollider();
    }

    private IEnumerator UndoRow(List<Card> reversed)
    {
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardStockAnimationDidStart);
        // Inserting the reversed row one by one at the front restores column order: the card of
        // the first column goes in last and ends at index 0.
        foreach (Card c in reversed) cards.Insert(0, c);
        // Counted after the insertion: going from 40 to 50 cards gives pile 4, the new outermost
        // one.
        int pos = cards.Count / 10 - 1;
        SettingAnimationHelper speed = SettingAnimationHelper.Instance;
        bool animated = speed.CurrentAnimationSetting != AnimationSetting.Off;
        foreach (Card c in reversed)
        {
            c.Track(Tweens.Move(c.Transform, PilePosition(pos), speed.GetTargetAnimationDuration()));
            // Raised above the resting cards while travelling; the last loop lowers it to the
            // plain pile index.
            c.UpdatePileIndex(CardView.DragSortOrderIndex + pos, true);
            c.Close(animated);
            c.Transform.SetParent(Transform, keepWorldPosition: true);
            if (animated) yield return Wait.Seconds(speed.GetStockInterval());
        }
        yield return Wait.Seconds(0.1f);
        for (int i = 0; i < reversed.Count; i++)
        {
            // Of a full row only the tenth stays visible, which is the first column's card and now
            // cards[0].
            reversed[i].Owner.SetActive(i + 1 == 10);
            reversed[i].UpdatePileIndex(pos, true);
        }
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardStockAnimationDidFinish);
    }

    /// <summary>Empties the stock; an undo still running is stopped and reported finished.</summary>
    public void ResetStock()
    {
        StopRoutine(_pileRoutine);
        _pileRoutine = null;
        // Must be read before the routine is stopped. The stopped routine can no longer send its
        // finish message, so it is sent below to match the start.
        bool undoRunning = IsUndoRunning;
        StopRoutine(_undoRoutine);
        _undoRoutine = null;
        cards.Clear();
        if (undoRunning) TessarineMessenger.Broadcast(TessarineMessengerEvents.CardStockAnimationDidFinish);
    }

    /// <summary>
    /// Card numbers in list order, front first, the order StartFromShadowPresentation expects back.
    /// </summary>
    public List<int> GetShadowPresentation()
    {
        var numbers = new List<int>(cards.Count);
        foreach (Card c in cards) numbers.Add(c.RawIndex);
        return numbers;
    }

    /// <summary>
    /// Lays the stock out at once: number i goes to card i, so there must be at least as many
    /// numbers as cards. The list is copied, so later deals don't alter the caller's.
    /// </summary>
    public void StartFromShadowPresentation(List<int> numbers, List<Card> stockCards)
    {
        cards = new List<Card>(stockCards);
        int q = cards.Count / 10 - 1;
        for (int i = 0; i < cards.Count; i++)
        {
            Card c = cards[i];
            c.Transform.Position = PilePosition(q);
            c.Transform.SetParent(Transform, keepWorldPosition: true);
            c.Owner.SetActive(i % 10 == 0);
            c.UpdatePileIndex(q, true);
            c.UpdateWithRawIndex(numbers[i]);
            // The pile number drops after each tenth card, so 50 cards run from pile 4 inward to
            // pile 0.
            if ((i + 1) % 10 == 0) q--;
        }
        UpdateCollider();
    }

    /// <summary>The touch rectangle covers every pile.</summary>
    public void UpdateCollider()
    {
        if (boxCollider2D == null) return;
        int piles = cards.Count / 10;
        float w = Card.CardSize.X;
        // Equals one card width plus an offset for each further pile: five piles give w + 0.6, and
        // the centre shifts by 0.5 · 0.15 · 4 = 0.3 toward the side they spread to.
        boxCollider2D.Size = new Vector2(piles * PileOffset + (w - PileOffset), Card.CardSize.Y);
        float x = 0.5f * PileOffset * (piles - 1);
        boxCollider2D.Offset = new Vector2(IsLeftHand ? x : -x, 0f);
    }

    public void OnPointerClick(PointerEventData data)
    {
        Board? board = Board.MainBoard;
        // Taps are ignored while a card is moving, so a row is not dealt in the middle of a move.
        if (board == null || board.IsMovingCard) return;
        board.StockClicked();
    }

    // The light sits on the pile dealt next; an empty stock shows none.
    public void StartHintAnimation() =>
        _hintLight.Start(this, hintLight, () => cards.Count == 0 ? null : cards[0].Transform.Position);

    /// <summary>
    /// Also hides the light when no hint is running, so it can be called at any time.
    /// </summary>
    public void CancelHintAnimation() => _hintLight.Cancel(this, hintLight);
}
