/*
 * Keeps one column of cards and works out where each lies. Face-down cards are a plain list;
 * face-up cards are stored as run heads, each linked to the cards below it through followingCard,
 * and the last head is the active run. ReceiveCard and RemoveCard change these lists first, then
 * UpdateCardPositions recomputes the spacing and moves the cards, and UpdateInputCapacities sets
 * their touch areas as those moves end. Whenever no face-up card is left, OpenLastCardIfNeeded
 * turns up the last face-down one. Deals, undo and loading go through the same lists, so positions
 * follow from list order alone.
 */
using System.Numerics;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Tween;
using Brisle.Utilities;

namespace Brisle.Board;

/// <summary>
/// One of the ten columns: face-down cards, then face-up runs (each run one card chain, its head in
/// <see cref="GetOpenedCards"/>). It decides what it accepts, lays its cards out from top to bottom
/// (compressing the spacing so the column stays above the toolbar), animates deals, moves, take-backs and
/// undos, and decides which of its cards take a touch (the active run only).
/// </summary>
public class Tableau : Component, ICardHolder
{
    /// <summary>
    /// Visible ratios are the share of a card's height by which the next card is set lower.
    /// </summary>
    public const float OpenCardVisibleRatio = 0.312f;
    public const float ClosedCardVisibleRatio = 0.15f;
    /// <summary>
    /// The minimum scales are where the first round of squeezing stops for each group; a second
    /// round may go further when the column is still too long.
    /// </summary>
    public const float MinClosedCardScale = 0.55f;
    public const float MinInactiveCardScale = 0.65f;
    public const float MinActiveCardScale = 0.8f;

    private static readonly float H = Card.CardSize.Y;
    private static readonly float W = Card.CardSize.X;

    /// <summary>Holder number 100 to 109.</summary>
    public int rawIndex;
    public SceneObject? hintLight;
    [Wired] private SpriteRenderer? _background;

    /// <summary>
    /// Ordered from the top of the column, so the last entry is the next to be turned up.
    /// </summary>
    private readonly List<Card> _closedCards = new();
    /// <summary>
    /// Holds run heads only; the other cards of a run are found by following the head, so Count
    /// here is the number of runs.
    /// </summary>
    private readonly List<Card> _openedCards = new();
    private readonly HintLight _hintLight = new();
    /// <summary>
    /// Waiting layouts after an undo, kept so that ResetTableau can kill them before they act on a
    /// cleared column.
    /// </summary>
    private readonly List<Animation> _delayedCalls = new();
    private float _closedCardVisibleRatio = ClosedCardVisibleRatio;
    /// <summary>
    /// Spacing within the active run; the inactive ratio is for the face-up cards above it and the
    /// closed ratio for face-down ones.
    /// </summary>
    private float _prevCardVisibleRatio = OpenCardVisibleRatio;
    private float _inactiveCardVisibleRatio = OpenCardVisibleRatio;
    private readonly BusSubscriptions _bus = new();

    internal void SetBackground(SpriteRenderer background) => _background = background;

    public float ClosedCardVisibleRatioNow => _closedCardVisibleRatio;
    public float InactiveCardVisibleRatioNow => _inactiveCardVisibleRatio;
    public float PrevCardVisibleRatioNow => _prevCardVisibleRatio;

    // ---- queries ----

    public virtual int GetRawIndex() => rawIndex;
    public Card? GetActiveCard() => _openedCards.LastOrNull();
    public SuitType GetActiveSuitType() => GetActiveCard()?.GetSuitType() ?? SuitType.None;
    /// <summary>
    /// The lowest card of the column, or null when nothing is face up, even if face-down cards
    /// remain.
    /// </summary>
    public Card? LastCard() => GetActiveCard()?.GetLastCard();
    public List<Card> GetOpenedCards() => _openedCards;
    public IReadOnlyList<Card> GetClosedCards() => _closedCards;
    public int GetClosedCardsCount() => _closedCards.Count;

    public int OpenedCardsCount()
    {
        int n = 0;
        foreach (Card head in _openedCards) n += head.Count();
        return n;
    }

    public int GetCardActiveCount() => GetActiveCard()?.Count() ?? 0;
    public int CardCount() => _closedCards.Count + OpenedCardsCount();
    /// <summary>
    /// Face-up cards that lie above the active run and therefore take no touch.
    /// </summary>
    public int InactiveCardsCount() => OpenedCardsCount() - GetCardActiveCount();

    public virtual bool DoesAcceptCard(Card card)
    {
        // Suit doesn't matter here, only rank; GetNextCardParent checks suit to decide whether the
        // card joins the run. With no face-up card, any card is accepted.
        Card? last = LastCard();
        return last == null || IsNextCard(card, last);
    }

    /// <summary>Whether <paramref name="card"/> goes on the end of <paramref name="lastCard"/>'s chain (rank one lower; not on an Ace).</summary>
    public static bool IsNextCard(Card card, Card lastCard)
    {
        // The end of the chain is what counts: if lastCard heads a Seven, Six, Five run, a Four
        // fits and a Six does not.
        RankType below = lastCard.GetLastCard().GetRankType();
        return below != RankType.Ace && (int)below == (int)card.GetRankType() + 1;
    }

    /// <summary>
    /// Only the topmost face-up card qualifies, since taking it with its followers leaves just
    /// face-down cards, one of which then opens.
    /// </summary>
    public virtual bool IsStructureBreakerCard(Card card) => card == _openedCards.FirstOrNull() && _closedCards.Count > 0;

    public virtual bool DoesRectCollideWithCard(Card card)
    {
        Vector3 p = card.Transform.Position;
        Vector3 c = Transform.Position;
        // Tests the card's centre, not its whole outline: within one card width, and from the top
        // edge of the slot down to GetSubY.
        return c.X - W / 2f < p.X && p.X < c.X + W / 2f && p.Y < c.Y + H / 2f && p.Y > c.Y + GetSubY();
    }

    /// <summary>
    /// Lower limit of the drop area relative to the column. It grows with the cards: ten at full
    /// spacing give -H · (1 + 3.12) = -4.12 H, and an empty column -H.
    /// </summary>
    public float GetSubY() => -H - H * _prevCardVisibleRatio * (_closedCards.Count + OpenedCardsCount());

    /// <summary>
    /// Counts the cards above the given one. With 4 face-down cards and runs of 3 and 2, the second
    /// card of the last run gets 4 + 3 + 1 = 8. A card not in the column gets the total, the place
    /// after the last.
    /// </summary>
    public int GetCardSortOrderIndex(Card card)
    {
        int closed = _closedCards.IndexOf(card);
        if (closed >= 0) return closed;
        int place = _closedCards.Count;
        foreach (Card head in _openedCards)
        {
            int inRun = head.IndexOfCard(card);
            if (inRun >= 0) return place + inRun;
            place += head.Count();
        }
        return place;
    }

    public Vector3 GetCardPositionForCard(int order)
    {
        int nClosed = _closedCards.Count;
        int nActive = GetCardActiveCount();
        int nInactive = OpenedCardsCount() - nActive;
        // Splits the cards above into face-down, inactive and active ones, as each group has its
        // own spacing. For order 8 with 4, 3 and 2 cards: a = 4, b = 3, c = 1, so at full spacing
        // the drop is H · (0.6 + 0.936 + 0.312) = 1.848 H.
        int a = Math.Min(nClosed, order);
        int b = Math.Max(0, Math.Min(nInactive, order - nClosed));
        int c = Math.Max(0, Math.Min(nActive, order - nClosed - nInactive));
        Vector3 p = Transform.Position;
        return new Vector3(p.X,
            p.Y - H * (_closedCardVisibleRatio * a + _inactiveCardVisibleRatio * b + _prevCardVisibleRatio * c), p.Z);
    }

    public Vector3 GetNextCardPosition(Card card) => GetCardPositionForCard(GetCardSortOrderIndex(card));

    public GameShadowTableau GetShadowPresentation()
    {
        // Runs are written as one flat list from top to bottom; loading joins them again by suit
        // and rank, so the breaks need not be stored.
        var record = new GameShadowTableau();
        foreach (Card c in _closedCards) record.closeCards.Add(c.RawIndex);
        foreach (Card head in _openedCards)
            foreach (Card c in head) record.openCards.Add(c.RawIndex);
        return record;
    }

    // ---- commands ----

    public void PrepareTableau()
    {
        UpdatePrevCardVisibleRatio(1f, 1f, 1f);
        // A new camera placement can change how much room there is above the toolbar, so the
        // column is laid out again.
        _bus.Add(TessarineMessengerEvents.CameraPlacementUpdated, OnCameraPlacementUpdated);
    }

    private void OnCameraPlacementUpdated() => UpdateCardPositions(null);

    protected override void OnDestroyed() => _bus.RemoveAll();

    public virtual void ReceiveCard(Card card, bool isLoadGame) => ReceiveCard(card, isLoadGame, false);

    public void ReceiveCard(Card card, bool isLoadGame, bool disableAutoCollect)
    {
        ICardHolder? source = card.Holder;
        // The card leaves its old place first, while Holder still names it; after the loop below
        // the whole chain belongs to this column.
        if (source != null && source != this) source.RemoveCard(card);
        if (source is Tableau sourceColumn) sourceColumn.OpenLastCardIfNeeded(true, 0f, null, false);
        foreach (Card c in card) c.Holder = this;

        // Must be found before the card is added, because it looks at the column's present last
        // card.
        Card? parent = GetNextCardParent(card);
        // Parented to the card above it in the run, so that moving a run's head carries the rest
        // along.
        card.Transform.SetParent(parent?.Transform ?? Transform, keepWorldPosition: true);
        if (parent == null) _openedCards.Add(card);
        else parent.followingCard = card;

        // Taken after the card is linked in, so it gives the card's final place.
        int order = GetCardSortOrderIndex(card);
        // Loading places the card at once, with no messages, animation or automatic collecting.
        if (isLoadGame)
        {
            card.Transform.Position = GetCardPositionForCard(order);
            card.UpdatePileIndex(order, true);
            return;
        }
        // Recomputes the spacing with the new card counted, so the target used in the move below
        // is the final one; the card itself is lifted to the drag layer meanwhile.
        UpdateCardPositions(card);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardTargetAnimationDidStart);
        card.Track(Tweens.Move(card.Transform, GetCardPositionForCard(order), MoveDuration()).OnCompleted(() =>
        {
            card.UpdatePileIndex(order, true);
            TessarineMessenger.Broadcast(TessarineMessengerEvents.CardTargetAnimationDidFinish);
            // After an undo nothing is collected automatically, which could carry cards off again;
            // the column is only laid out once more after 0.2 s of real time.
            if (disableAutoCollect) TrackDelayed(Tweens.DelayedCall(Scene, 0.2f, RelayAfterUndo, realTime: true));
            else Board.MainBoard?.AutoCollect(GetActiveCard());
        }));
    }

    private void RelayAfterUndo()
    {
        UpdateCardPositions(null);
        OpenLastCardIfNeeded(false, 0f, null, false);
    }

    private void TrackDelayed(Animation call)
    {
        // Finished calls are dropped first, so the list doesn't grow with each undo.
        _delayedCalls.RemoveAll(static a => !a.IsActive);
        _delayedCalls.Add(call);
    }

    /// <summary>The card the received card continues (same suit, one rank lower), or null for a new run.</summary>
    public Card? GetNextCardParent(Card card)
    {
        if (GetActiveCard() == null) return null;
        Card last = LastCard()!;
        // A card of another suit may be accepted on the column, but gets null here and starts a
        // run of its own, which makes the run above inactive.
        return IsNextCard(card, last) && card.GetSuitType() == last.GetSuitType() ? last : null;
    }

    public virtual void RemoveCard(Card card) => RemoveCard(card, 0f);

    /// <summary>
    /// Takes the card with its followers out of the lists and lays out the rest. Holder is left as
    /// it is; the receiving place sets it.
    /// </summary>
    public void RemoveCard(Card? card, float animationDelay)
    {
        if (card == null) return;
        DetachFromRuns(card);
        OpenLastCardIfNeeded(true, animationDelay, null, false);
    }

    // A run head leaves the head list; any other card is cut from the card above it.
    private void DetachFromRuns(Card card)
    {
        // When the head of the active run goes, the run above becomes active.
        if (_openedCards.Remove(card)) return;
        foreach (Card head in _openedCards)
        {
            for (Card? c = head; c != null; c = c.followingCard)
            {
                if (c.followingCard != card) continue;
                // The cut is made only above the card, so it keeps its own followers and moves
                // with them.
                c.followingCard = null;
                return;
            }
        }
    }

    public virtual void TakeBackCard(Card card)
    {
        // The card never left the lists during the drag, so its old place can still be looked up
        // and no list needs changing.
        int order = GetCardSortOrderIndex(card);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardTargetAnimationDidStart);
        card.Track(Tweens.Move(card.Transform, GetCardPositionForCard(order), MoveDuration()).OnCompleted(() =>
        {
            card.UpdatePileIndex(order, true);
            TessarineMessenger.Broadcast(TessarineMessengerEvents.CardTargetAnimationDidFinish);
            Board.MainBoard?.AutoCollect(GetActiveCard());
        }));
    }

    public virtual void ReceiveUndoCard(Card card, bool didBreakStructure)
    {
        Card? last = LastCard();
        if (didBreakStructure && last != null)
        {
            // The card the undone move turned up goes face down again.
            last.Close(SettingAnimationHelper.Instance.CurrentAnimationSetting != AnimationSetting.Off);
            // This must come before ReceiveCard: with the turned-up card back among the face-down
            // ones, the returning card finds no face-up card and heads its own run, as before the
            // move.
            DetachFromRuns(last);
            _closedCards.Add(last);
            last.Transform.SetParent(Transform, keepWorldPosition: true);
        }
        ReceiveCard(card, false, true);
    }

    public void ReceiveClosedCards(List<Card> cards, bool noAnimation)
    {
        _closedCards.Clear();
        // All cards go into the list before any is placed, since GetCardPositionForCard limits the
        // face-down steps by the number of cards listed.
        _closedCards.AddRange(cards);
        for (int i = 0; i < cards.Count; i++) ReceiveCloseCard(cards[i], i, false, noAnimation);
    }

    public void ReceiveCloseCard(Card card, int index, bool isLoadGame, bool noAnimation)
    {
        card.Holder = this;
        card.Transform.SetParent(Transform, keepWorldPosition: true);
        card.UpdatePileIndex(index, false);
        Vector3 target = GetCardPositionForCard(index);
        if (isLoadGame)
        {
            card.Transform.Position = target;
            return;
        }
        // The card flies to the top of the column, waits, then drops to its own place, so a column
        // arrives as a stack and then fans out.
        TweenSequence deal = Tweens.Sequence(Scene);
        deal.Append(Tweens.Move(card.Transform, Transform.Position, CalculateDistributeDuration(noAnimation)));
        deal.AppendInterval(CalculateDistributeDelayDuration(noAnimation));
        deal.Append(Tweens.Move(card.Transform, target, noAnimation ? 0f : 0.4f));
        deal.AppendInterval(noAnimation ? 0f : 0.1f);
        // Index 5 or 4 is the last card of a column of six or five, matching the counts in
        // Stock.DistributeCards. If those counts change, this must too, or no card is turned up.
        if (index == (rawIndex < 104 ? 5 : 4))
        {
            // Only the last column reports the deal finished, once, through the opening of its
            // card.
            Action? onOpened = rawIndex == 109
                ? () => TessarineMessenger.Broadcast(TessarineMessengerEvents.CardDistributeAnimationDidFinish)
                : null;
            deal.OnCompleted(() => OpenLastCardIfNeeded(true, 0f, onOpened, false));
        }
        card.Track(deal);
    }

    /// <summary>
    /// Flight time grows with the column number while the wait shrinks equally: column 100 takes
    /// 0.4 + 0.2 s and column 103 takes 0.5 + 0.1 s, so both fan out at 0.6 s.
    /// </summary>
    public float CalculateDistributeDuration(bool noAnimation) => noAnimation ? 0f : (rawIndex - 100) / 30f + 0.4f;

    public float CalculateDistributeDelayDuration(bool noAnimation) => noAnimation ? 0f : 0.2f - (rawIndex - 100) / 30f;

    /// <summary>
    /// Turns a card only when the column has face-down cards and no face-up ones; otherwise
    /// onComplete is not called. The layout is refreshed either way.
    /// </summary>
    public void OpenLastCardIfNeeded(bool animation, float animationDelay, Action? onComplete, bool inGameAnimation)
    {
        if (_closedCards.Count > 0 && _openedCards.Count == 0)
        {
            Card last = _closedCards[^1];
            _closedCards.RemoveAt(_closedCards.Count - 1);
            _openedCards.Add(last);
            last.Open(animation, animationDelay, onComplete, inGameAnimation);
        }
        UpdateCardPositions(null);
    }

    public void UpdateCardPositions(Card? draggedCard)
    {
        // Starting from full scale each time lets the spacing widen again after cards have left.
        UpdatePrevCardVisibleRatio(1f, 1f, 1f);
        float duration = MoveDuration();
        for (int i = 0; i < _closedCards.Count; i++)
        {
            Card c = _closedCards[i];
            c.UpdatePileIndex(i, false);
            c.Track(Tweens.Move(c.Transform, GetCardPositionForCard(i), duration));
        }
        int place = _closedCards.Count;
        foreach (Card head in _openedCards)
        {
            foreach (Card c in head)
            {
                c.UpdatePileIndex(place, true);
                // Touch areas are refreshed as the moves end, when the cards lie where the new
                // spacing puts them.
                c.Track(Tweens.Move(c.Transform, GetCardPositionForCard(place), duration).OnCompleted(UpdateInputCapacities));
                place++;
            }
        }
        // Done last, because the loop above has just given this card its ordinary index.
        draggedCard?.UpdatePileIndex(CardView.DragSortOrderIndex, true);
    }

    /// <summary>
    /// Spacing of the column: from the given scales, shrinks them step by step (face-down first, then the
    /// face-up cards above the active run, then the active run) until the column's bottom is at or above
    /// the toolbar's top or every scale has reached its last step. Single precision throughout.
    /// </summary>
    public void UpdatePrevCardVisibleRatio(float closedRatioScale, float inactiveRatioScale, float activeRatioScale)
    {
        float cs = closedRatioScale, @is = inactiveRatioScale, @as = activeRatioScale;
        int nClosed = _closedCards.Count;
        int nActive = GetCardActiveCount();
        int nInactive = OpenedCardsCount() - nActive;
        while (true)
        {
            IMainCanvasLayout? canvas = MainCanvasLayout.Find(Scene);
            // Without a canvas there is no limit to keep to, and the ratios stay as they were.
            if (canvas == null) return;
            float limit = canvas.GetToolbarStartY();
            // Distance from the column's origin to its allowed bottom, in local units. With 4
            // face-down, 3 inactive and 2 active cards at full scale it is H · (1.5 + 0.45 + 0.624
            // + 0.312) = 2.886 H.
            float e = 3f * H / 2f + cs * ClosedCardVisibleRatio * H * (nClosed - 1)
                + @is * OpenCardVisibleRatio * H * (nInactive - 1) + @as * OpenCardVisibleRatio * H * (nActive - 1);
            float bottom = Vector3.Transform(new Vector3(0f, -e, 0f), Transform.LocalToWorld).Y;
            if (bottom >= limit) break;
            // Each round lowers one scale by up to 0.05 and measures again, so the loop ends. The
            // active run, which the player handles, is squeezed last in both passes: first to
            // about 0.55, 0.65 and 0.8, then toward 0.1, 0.2 and 0.3.
            if (cs > MinClosedCardScale) cs -= 0.05f;
            else if (@is > MinInactiveCardScale) @is -= 0.05f;
            else if (@as > MinActiveCardScale) @as -= 0.05f;
            else if (cs > 0.15f) cs = MathF.Max(0.1f, cs - 0.05f);
            else if (@is > 0.25f) @is = MathF.Max(0.2f, @is - 0.05f);
            else if (@as > 0.35f) @as = MathF.Max(0.3f, @as - 0.05f);
            else break;
        }
        _closedCardVisibleRatio = cs * ClosedCardVisibleRatio;
        _inactiveCardVisibleRatio = @is * OpenCardVisibleRatio;
        _prevCardVisibleRatio = @as * OpenCardVisibleRatio;
    }

    public void UpdateInputCapacities()
    {
        // The ratio is brought up to date first because it sets the height of the touch strips
        // below.
        UpdatePrevCardVisibleRatio(1f, 1f, 1f);
        foreach (Card c in _closedCards) c.SetInputCapacity(InputCapacity.NONE, 0f);
        foreach (Card head in _openedCards)
            foreach (Card c in head) c.SetInputCapacity(InputCapacity.NONE, 0f);
        Card? active = GetActiveCard();
        if (active == null) return;
        // Covered cards of the active run take touches only on their visible strip. The last card
        // is included here and then given its full area, so the order of these two steps matters.
        foreach (Card c in active) c.SetInputCapacity(InputCapacity.TOP_CUSTOM, _prevCardVisibleRatio);
        active.GetLastCard().SetInputCapacity(InputCapacity.FULL, 1f);
    }

    public void ResetTableau()
    {
        // Killed before the lists are cleared, so no late call lays out or opens cards of the next
        // game.
        foreach (Animation call in _delayedCalls) call.Kill();
        _delayedCalls.Clear();
        _closedCards.Clear();
        _openedCards.Clear();
        UpdatePrevCardVisibleRatio(1f, 1f, 1f);
    }

    /// <summary>
    /// Rebuilds a saved column; each record needs a number for every card passed. Only the
    /// face-down list is cleared here, so no face-up cards may be left from before.
    /// </summary>
    public void StartFromShadowPresentation(GameShadowTableau shadowTableau, List<Card> closeCards, List<Card> openCards)
    {
        _closedCards.Clear();
        _closedCards.AddRange(closeCards);
        for (int i = 0; i < closeCards.Count; i++)
        {
            closeCards[i].UpdateWithRawIndex(shadowTableau.closeCards[i]);
            ReceiveCloseCard(closeCards[i], i, true, false);
        }
        // Must run from top to bottom, since ReceiveCard attaches each card to the one loaded just
        // before it when suit and rank fit.
        for (int i = 0; i < openCards.Count; i++)
        {
            Card c = openCards[i];
            c.UpdateWithRawIndex(shadowTableau.openCards[i]);
            c.Open(false, 0f, null, false);
            ReceiveCard(c, true, false);
        }
        // Earlier cards were placed with the spacing of that moment; this final pass fits the full
        // column and, as its moves end, sets the touch areas.
        UpdateCardPositions(null);
    }

    public void StartHintAnimation() => _hintLight.Start(this, hintLight);

    public void CancelHintAnimation() => _hintLight.Cancel(this, hintLight);

    public virtual void OnCardTouchDown(Card card) { }

    public virtual void OnCardWiggleAnimFinished() { }

    /// <summary>
    /// Read from the animation settings at each use, so a changed speed applies from the next move.
    /// </summary>
    private static float MoveDuration() => SettingAnimationHelper.Instance.GetTargetAnimationDuration();
}
