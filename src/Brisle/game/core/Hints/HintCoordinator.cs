/*
 * Turns the board's possible moves into sorted hints and plays them on screen. ShowHints clears
 * what an earlier call left, picks a search by the game's suit count and starts Present as a
 * routine; for each hint, Present has ShowCopy place a card copy and the frame, waits, then has
 * StartGlide move both. The copy, the glides and the routines in progress are held in fields,
 * which CancelHintAnimations empties. The searches read _tableaus and the main board, so with no
 * columns or no board they return an empty list.
 */
using System.Collections;
using System.Numerics;
using Brisle.Board;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Text;
using Brisle.Platform.Tween;
using Brisle.Utilities;
using BoardController = Brisle.Board.Board;

namespace Brisle.HintShuffle;

/// <summary>
/// Finds the useful moves of the position and shows them one after another: a translucent copy of the cards
/// glides to the target column inside a highlight frame. Without a move it lights the empty columns or the
/// stock, or says that no move is left. Its searches also give autoplay its moves.
/// </summary>
public sealed class HintCoordinator : Component
{
    public const int HintCloneOrderIndex = 4000;
    /// <summary>
    /// One below HintCloneOrderIndex, which gives the frame a lower sorting order than the index
    /// passed for the copy.
    /// </summary>
    public const int HintIndicatorOrderIndex = 3999;
    private const float GlideDelay = 0.3f;
    /// <summary>
    /// Longer than the 1.25 second fade in StartGlide, so a glide normally ends and removes its
    /// copy before the next one appears. With GlideDelay each hint takes 1.9 seconds, three hints
    /// 5.7.
    /// </summary>
    private const float HintPause = 1.6f;

    public List<Tableau> _tableaus = new();
    public Stock? _stock;
    [Wired] private SpriteRenderer? _hintIndicator;
    private readonly List<RoutineHandle> _hintAnimationRoutines = new();
    private readonly List<Animation> _sequences = new();
    /// <summary>
    /// The copy now on screen. It is null between glides and when Present has no card to show, so
    /// ShowHints then restarts the presentation instead of refusing.
    /// </summary>
    private Card? _hintClone;

    /// <summary>The coordinator on the object tagged "MainBoard", looked up once and kept until destroyed.</summary>
    public static HintCoordinator? MainCoordinator => TaggedComponent<HintCoordinator>.Find(BoardController.SceneTag);

    internal void Configure(List<Tableau> tableaus, Stock stock, SpriteRenderer indicator)
    {
        // The list is kept by reference, so later changes the caller makes to it are seen by the
        // searches.
        _tableaus = tableaus;
        _stock = stock;
        _hintIndicator = indicator;
        indicator.Owner.SetActive(false);
    }

    public Card? HintClone => _hintClone;
    public SpriteRenderer? HintIndicator => _hintIndicator;

    protected override void OnCreated() => _hintIndicator?.Owner.SetActive(false);

    public void StartHint() => ShowHints();

    /// <summary>Starts the presentation; false (and nothing happens) while a hint copy is still on screen.</summary>
    public bool ShowHints()
    {
        if (_hintClone is { IsDestroyed: false }) return false;
        // This also broadcasts PresentingHintEnded, so listeners hear an end before the first
        // PresentingHint of the new presentation.
        CancelHintAnimations();
        List<Hint> hints = IsOneSuitGame() ? GetHintsFor1Suit() : GetHintsForMultipleSuits();
        _hintAnimationRoutines.Add(StartRoutine(Present(hints)));
        return true;
    }

    private static bool IsOneSuitGame()
    {
        BoardController? board = BoardController.MainBoard;
        return board != null && board.GameEngine.GetSuitCount() == SuitCount.One;
    }

    /// <summary>
    /// One hint at most per column: the part of its active run that makes a longer run of one suit
    /// elsewhere, or (with face-down cards left) its whole active run onto another suit where that
    /// uncovers more.
    /// </summary>
    public List<Hint> GetHintsFor1Suit()
    {
        var hints = new List<Hint>();
        BoardController? board = BoardController.MainBoard;
        if (board == null) return hints;
        foreach (Tableau column in _tableaus)
        {
            Card? head = column.GetActiveCard();
            if (head == null) continue;
            int runLength = head.Count();
            // Tries the whole run first, then ever shorter tails of it. The first tail that
            // qualifies ends the search of this column, which keeps it to one hint.
            for (Card? c = head; c != null; c = c.FollowingCard)
            {
                Tableau? target = board.BestTableauForCard(c, false);
                Card? targetHead = target?.GetActiveCard();
                if (target == null || targetHead == null) continue;
                bool sameSuit = targetHead.GetSuitType() == c.GetSuitType();
                // The joined run must be strictly longer than the run being split. From a run of
                // 5, a tail of 3 onto a run of 4 makes 7 and counts; onto a run of 2 it makes 5
                // and is passed over, as nothing would be gained.
                if (sameSuit && runLength < target.GetCardActiveCount() + c.Count())
                {
                    hints.Add(new Hint(c, target));
                    break;
                }
                int inactive = column.InactiveCardsCount();
                // Only the whole run (c == head) may go onto another suit. With 2 inactive cards
                // here and 3 at the target it passes; with 3 against 3 it does not, which also
                // stops two such columns from each being offered to the other.
                if (column.GetClosedCardsCount() > 0 && c == head && !sameSuit &&
                    (inactive == 0 || inactive < target.InactiveCardsCount()))
                {
                    hints.Add(new Hint(c, target));
                    break;
                }
            }
        }
        SortHints(hints);
        return hints;
    }

    /// <summary>Whole active runs to the best non-empty column, except a move that only swaps one equal card for another.</summary>
    public List<Hint> GetHintsForMultipleSuits()
    {
        var hints = new List<Hint>();
        BoardController? board = BoardController.MainBoard;
        if (board == null) return hints;
        foreach (Tableau column in _tableaus)
        {
            Card? head = column.GetActiveCard();
            if (head == null) continue;
            Tableau? target = board.BestTableauForCard(head, false);
            if (target == null) continue;
            List<Card> runs = column.GetOpenedCards();
            Card? targetLast = target.LastCard();
            if (runs.Count >= 2 && targetLast != null)
            {
                Card above = runs[^2];
                if (above.GetSuitType() == targetLast.GetSuitType() && above.GetRankType() == targetLast.GetRankType()) continue;
            }
            // A target without an active card gives no hint; empty columns are dealt with by
            // Present when no hint is found.
            if (target.GetActiveCard() != null) hints.Add(new Hint(head, target));
        }
        SortHints(hints);
        return hints;
    }

    // Stable, so that equal hints keep the columns' order.
    private static void SortHints(List<Hint> hints)
    {
        for (int i = 1; i < hints.Count; i++)
        {
            Hint h = hints[i];
            int j = i - 1;
            // The strict comparison stops at an equal hint, which is what keeps the sort stable;
            // List.Sort gives no such guarantee. Same-suit lengths 3 and 5 with another-suit move
            // between them end as 5, 3, other.
            while (j >= 0 && hints[j].CompareTo(h) > 0)
            {
                hints[j + 1] = hints[j];
                j--;
            }
            hints[j + 1] = h;
        }
    }

    private IEnumerator Present(List<Hint> hints)
    {
        if (hints.Count > 0)
        {
            for (int i = 0; i < hints.Count; i++)
            {
                Hint hint = hints[i];
                if (hint.Card == null) continue;
                Card copy = ShowCopy(hint, i, hints.Count, out Vector3 frameTarget, out Vector3 copyTarget);
                yield return Wait.Seconds(GlideDelay);
                StartGlide(copy, frameTarget, copyTarget);
                yield return Wait.Seconds(HintPause);
            }
            TessarineMessenger.Broadcast(TessarineMessengerEvents.PresentingHintEnded);
            yield break;
        }

        // Empty columns take precedence over the stock: all of them light up, but a single message
        // is sent, and the stock is considered only when no column is empty.
        bool anyEmpty = false;
        foreach (Tableau t in _tableaus)
        {
            if (t.CardCount() != 0) continue;
            t.StartHintAnimation();
            anyEmpty = true;
        }
        string key;
        if (anyEmpty) key = "MoveCardToEmpty";
        else if (_stock != null && _stock.HasCards())
        {
            _stock.StartHintAnimation();
            key = "DealStock";
        }
        else
        {
            if (BoardController.MainBoard is { } board) WTrackEvents.SendNoMoreHint(board.GameEngine.GetSuitCount());
            key = "NoMoves";
        }
        // Position and count are both 0 here and the text is set; a card hint sends a position
        // from 1 and a null text.
        TessarineMessenger.Broadcast<int, int, string?>(TessarineMessengerEvents.PresentingHint, 0, 0, Localization.Current.Get(key));
        yield return Wait.Seconds(HintPause);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.PresentingHintEnded);
    }

    private Card ShowCopy(Hint hint, int index, int count, out Vector3 frameTarget, out Vector3 copyTarget)
    {
        // Removing the previous copy first means _hintClone never loses track of one still on
        // screen.
        DestroyClone();
        Card card = hint.Card!;
        SceneObject copyObject = Scene.Instantiate(card.Owner);
        Card copy = copyObject.GetComponent<Card>()!;
        foreach (Card c in copy) c.IsHintClone = true;
        copy.UpdatePileIndex(HintCloneOrderIndex, true);
        copyObject.Transform.Position = card.Transform.Position;
        _hintClone = copy;

        Vector2 size = card.GetSize();
        Vector3 middle = card.GetTransformIncludingFollowingCards();
        if (_hintIndicator != null)
        {
            _hintIndicator.Owner.SetActive(true);
            _hintIndicator.Transform.Position = middle;
            _hintIndicator.Size = new Vector2(size.X + 0.03f, size.Y + 0.03f);
            _hintIndicator.SortingOrder = HintIndicatorOrderIndex;
            // The previous glide faded the frame, so it has to be made opaque again.
            _hintIndicator.Alpha = 1f;
        }
        Vector2 target = hint.GetTargetPosition();
        float z = card.Transform.Position.Z;
        copyTarget = new Vector3(target.X, target.Y, z);
        // The copy is placed by its first card but the frame by the middle of the cards, so the
        // frame's target is shifted by half the first-to-last distance: a target Y of 2 and a
        // distance of -1 give 1.5.
        float frameY = hint.ToTableau != null ? target.Y + card.GetDistanceBetweenFirstAndLast() / 2f : target.Y;
        frameTarget = new Vector3(target.X, frameY, z);
        TessarineMessenger.Broadcast<int, int, string?>(TessarineMessengerEvents.PresentingHint, index + 1, count, null);
        return copy;
    }

    private void StartGlide(Card copy, Vector3 frameTarget, Vector3 copyTarget)
    {
        if (copy.IsDestroyed) return;
        TweenSequence glide = Tweens.Sequence(Scene);
        // All four tweens start at 0 and run side by side; the fades outlast the moves by a
        // quarter of a second.
        glide.Insert(0f, Tweens.Move(copy.Transform, copyTarget, 1f));
        glide.Insert(0f, copy.Fade(0.1f, 1.25f));
        if (_hintIndicator != null)
        {
            glide.Insert(0f, Tweens.Move(_hintIndicator.Transform, frameTarget, 1f));
            glide.Insert(0f, Tweens.Fade(_hintIndicator, 0.1f, 1.25f));
        }
        // Completed or killed alike: the frame goes and this glide's own copy is destroyed.
        void End()
        {
            _hintIndicator?.Owner.SetActive(false);
            // Forgets the copy only if it is still the current one, so a late end of an old glide
            // cannot drop a newer copy.
            if (_hintClone == copy) _hintClone = null;
            if (!copy.IsDestroyed) Scene.DestroyImmediate(copy.Owner);
        }
        glide.OnCompleted(End).OnKilled(End);
        _sequences.Add(glide);
    }

    private void DestroyClone()
    {
        if (_hintClone != null && !_hintClone.IsDestroyed) Scene.DestroyImmediate(_hintClone.Owner);
        _hintClone = null;
    }

    /// <summary>Ends any presentation at once: routines stopped, glides killed, copy destroyed, highlights off.</summary>
    public void CancelHintAnimations()
    {
        // Routines stop first, so that none can place a copy or start a glide during the rest of
        // the cleanup.
        foreach (RoutineHandle r in _hintAnimationRoutines) StopRoutine(r);
        _hintAnimationRoutines.Clear();
        // Killing a glide runs its End callback, so the loop walks a snapshot that no change to
        // _sequences can disturb.
        foreach (Animation a in _sequences.ToArray()) a.Kill();
        _sequences.Clear();
        // Catches a copy still waiting out GlideDelay, which has no glide yet to destroy it.
        DestroyClone();
        foreach (Tableau t in _tableaus) t.CancelHintAnimation();
        _stock?.CancelHintAnimation();
        _hintIndicator?.Owner.SetActive(false);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.PresentingHintEnded);
    }
}
