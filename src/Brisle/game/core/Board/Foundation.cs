using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Platform.Tween;
using Brisle.Utilities;

namespace Brisle.Board;

/// <summary>
/// Holds one completed run of thirteen cards of one suit, King to Ace. Its cards lie attached directly to
/// the foundation (only the King shows) but keep their chain links, so that undoing the collection rebuilds
/// the run as it was.
/// </summary>
public sealed class Foundation : Component, ICardHolder
{
    public const int RunLength = 13;

    /// <summary>Holder number 10 to 17.</summary>
    public int rawIndex;
    private Card? _card;
    private TweenSequence? _collect;

    public int BaseOrder => CardView.FoundationOrderIndex + 13 * rawIndex - 130;

    public bool DoesRectCollideWithCard(Card card) => throw new NotImplementedException("not implemented");

    public bool DoesAcceptCard(Card card)
    {
        if (_card != null) return false;
        SuitType suit = card.GetSuitType();
        int n = 0;
        foreach (Card c in card)
        {
            if (c.GetSuitType() != suit) return false;
            n++;
        }
        return n == RunLength;
    }

    public bool IsStructureBreakerCard(Card card) => false;

    public void ReceiveCard(Card card, bool isLoadGame)
    {
        float step = SettingAnimationHelper.Instance.GetAutoCollectDuration();
        if (card.Holder is Tableau column) column.RemoveCard(card, 13 * step);
        var run = new List<Card>();
        foreach (Card c in card)
        {
            run.Add(c);
            c.Holder = this;
            c.Transform.SetParent(Transform, keepWorldPosition: true);
            c.Open(false, 0f, null, false);
        }
        _card = card;
        int baseOrder = BaseOrder;
        if (isLoadGame)
        {
            for (int i = 0; i < run.Count; i++)
            {
                Card c = run[run.Count - 1 - i];
                c.Open(false, 0f, null, false);
                c.SetInputCapacity(InputCapacity.NONE, 0f);
                c.Transform.Position = Transform.Position;
                c.UpdatePileIndex(baseOrder + i, false);
                c.Owner.SetActive(c == card);
            }
            return;
        }
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardTargetAnimationDidStart);
        TweenSequence collect = Tweens.Sequence(Scene);
        for (int i = 0; i < run.Count; i++)
        {
            Card c = run[run.Count - 1 - i];
            int order = baseOrder + i;
            // Untouchable at once: a card still waiting for its turn must not be picked up off the foundation.
            c.SetInputCapacity(InputCapacity.NONE, 0f);
            collect.Append(Tweens.Move(c.Transform, Transform.Position, step));
            collect.AppendCallback(() => c.UpdatePileIndex(order, false));
        }
        collect.OnCompleted(() =>
        {
            foreach (Card c in run) c.Owner.SetActive(c == card);
            TessarineMessenger.Broadcast(TessarineMessengerEvents.CardTargetAnimationDidFinish);
            TessarineMessenger.Broadcast(TessarineMessengerEvents.CardAutoCollectAnimationDidFinish);
        });
        _collect = collect;
    }

    /// <summary>The undo of a collection: the run is shown and chained again, in the drag layer.</summary>
    public void RemoveCard(Card? card)
    {
        _collect?.Kill();
        _collect = null;
        if (card == null)
        {
            _card = null;
            return;
        }
        var run = new List<Card>();
        foreach (Card c in card) run.Add(c);
        for (int k = 0; k < run.Count; k++)
        {
            Card c = run[k];
            c.Owner.SetActive(true);
            if (k > 0)
            {
                c.Transform.SetParent(run[k - 1].Transform, keepWorldPosition: true);
                run[k - 1].followingCard = c;
            }
            c.UpdatePileIndex(CardView.DragSortOrderIndex + k, false);
        }
        _card = null;
    }

    void ICardHolder.RemoveCard(Card card) => RemoveCard(card);

    public void TakeBackCard(Card card) { }

    public void ReceiveUndoCard(Card card, bool didBreakStructure) { }

    public int GetRawIndex() => rawIndex;

    public void OnCardTouchDown(Card card) { }

    public void OnCardWiggleAnimFinished() { }

    /// <summary>Forgets the run (a new game); a collection still flying is stopped.</summary>
    public void ResetFoundation()
    {
        _collect?.Kill();
        _collect = null;
        _card = null;
    }

    public int CardCount() => _card?.Count() ?? 0;

    public Card? GetCard() => _card;

    /// <summary>Every card of the run face up and shown (the win animation throws them all).</summary>
    public void ActivateAllContent()
    {
        if (_card == null) return;
        foreach (Card c in _card)
        {
            c.Open(false, 0f, null, false);
            c.Owner.SetActive(true);
        }
    }

    public GameShadowFoundation GetShadowPresentation()
    {
        var record = new GameShadowFoundation();
        if (_card != null)
            foreach (Card c in _card) record.foundation.Add(c.RawIndex);
        return record;
    }

    public void StartFromShadowPresentation(List<int> numbers, List<Card> runCards)
    {
        if (numbers.Count == 0 || runCards.Count == 0) return;
        for (int i = 0; i < runCards.Count; i++)
        {
            Card c = runCards[i];
            c.UpdateWithRawIndex(numbers[i]);
            if (i == 0) continue;
            runCards[i - 1].followingCard = c;
            c.Transform.SetParent(runCards[i - 1].Transform, keepWorldPosition: true);
        }
        ReceiveCard(runCards[0], true);
    }
}
