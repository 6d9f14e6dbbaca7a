/*
 * Handles one card from setup to drop. UpdateWithRawIndex gives it a number and leaves it closed,
 * and Open or Close then sets CardOpen, the picture and the touch area together. A press tells the
 * holder, stores the grab offset and lifts the run in drawing order; drags move this card, and a
 * release or click passes it to the board. The followingCard links are shared state: counting,
 * sizing, ordering, fading and wiggling walk them from this card to the end, so they must never
 * form a loop.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brisle.HintShuffle;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Input;
using Brisle.Platform.Tween;
using Brisle.Utilities;

namespace Brisle.Board.Cards;

/// <summary>
/// One of the board's 104 cards: its number and model, its holder, the chain of cards lying on it, its
/// touch area, and the player's touch, drag and release. The chain is mirrored by the scene hierarchy
/// (each following card is attached to this one), so moving the head moves the run. Cards decide no
/// moves: taps and dropped drags go to the board, holders place them.
/// </summary>
public sealed class Card : Component, IEnumerable<Card>,
    IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler, IPointerClickHandler
{
    /// <summary>World width and height of a card.</summary>
    public static readonly Vector2 CardSize = new(0.395f, 0.568f);

    [Wired] private CardView? _cardView;
    [Wired] private TouchRect? boxCollider2D;
    /// <summary>
    /// Next card of the run, null on the last one. Changing it does not move the scene parent, so
    /// both must be changed together.
    /// </summary>
    [Wired] internal Card? followingCard;
    [Wired] private InputCapacity inputCapacity;
    [field: Wired] public ICardHolder? Holder { get; set; }
    [field: Wired] public CardModel? Model { get; private set; }
    [field: Wired] public bool CardOpen { get; private set; }
    public Vector3 ShuffleOriginalPosition { get; set; }
    public bool IsHintClone { get; set; }

    /// <summary>
    /// World vector from the touched point to the card's position, taken at press, so the card does
    /// not jump under the finger when the drag starts.
    /// </summary>
    private Vector3 userInputOffset;
    /// <summary>
    /// True once a drag has really moved the card, which tells a blocked drag whether there is
    /// anything to take back.
    /// </summary>
    private bool _movedByThisTouch;
    // Tweens moving this card; a reset kills them so an abandoned deal or flight cannot move it later.
    private readonly List<Animation> _animations = new();

    public Card? FollowingCard => followingCard;
    public CardView? View => _cardView;
    public TouchRect? TouchArea => boxCollider2D;
    public InputCapacity InputCapacity => inputCapacity;
    /// <summary>
    /// 0 stands for a card without a model.
    /// </summary>
    public int RawIndex => Model?.RawIndex ?? 0;
    public bool IsWiggleAnimationActive => _cardView?.IsWiggleAnimationActive ?? false;
    public bool isAnyCardMoving => Board.MainBoard?.IsMovingCard ?? false;
    public bool isStockDistributionActive => Board.MainBoard?.IsStockAnimationActive ?? false;

    internal void Configure(CardView view, TouchRect rect)
    {
        _cardView = view;
        boxCollider2D = rect;
    }

    public int GetRawIndex() => RawIndex;
    public RankType GetRankType() => Model?.Rank ?? RankType.None;
    public SuitType GetSuitType() => Model?.Suit ?? SuitType.None;
    public ColorType GetColorType() => Model?.Color ?? ColorType.None;

    public void UpdateWithRawIndex(int rawIndex)
    {
        // The model object is reused, so a renumbered card keeps the same instance with new
        // values.
        Model ??= new CardModel();
        Owner.Name = rawIndex.ToString(CultureInfo.InvariantCulture);
        Model.Initialize(rawIndex);
        if (_cardView != null)
        {
            _cardView.SetRawIndex(rawIndex);
            _cardView.UpdateCardFaceVisibility();
        }
        // A renumbered card ends face down and untouchable, whatever it was before; it must be
        // opened afterwards to take input.
        Close(false);
    }

    /// <summary>Face down, no holder, no following card, attached to the board, every running tween of it stopped.</summary>
    public void ResetCard()
    {
        KillAnimations();
        Close(false);
        Holder = null;
        // Drops this card's own link only; a card that still points here keeps its reference until
        // its owner clears it.
        followingCard = null;
        Transform.SetParent(Board.MainBoard?.Transform, keepWorldPosition: true);
        Transform.LocalEulerAngles = Vector3.Zero;
    }

    internal T Track<T>(T animation) where T : Animation
    {
        // Finished tweens are dropped on each call, so the list does not grow over a long game.
        _animations.RemoveAll(static a => !a.IsActive);
        _animations.Add(animation);
        return animation;
    }

    internal void KillAnimations()
    {
        // Loops over a copy, because a callback run by Kill could change the list and break the
        // enumeration.
        foreach (Animation a in _animations.ToArray()) a.Kill();
        _animations.Clear();
    }

    // ---- chain ----

    public ChainEnumerator GetEnumerator() => new(this);
    /// <summary>
    /// A foreach on a Card uses the struct enumerator directly; going through the interfaces boxes
    /// it.
    /// </summary>
    IEnumerator<Card> IEnumerable<Card>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The chain as a list, last card first.</summary>
    public List<Card> ReversedEnumerable()
    {
        var list = new List<Card>();
        foreach (Card c in this) list.Add(c);
        list.Reverse();
        return list;
    }

    /// <summary>
    /// Includes this card, so the result is at least 1.
    /// </summary>
    public int Count()
    {
        int n = 0;
        for (Card? c = this; c != null; c = c.followingCard) n++;
        return n;
    }

    /// <summary>
    /// Position counted from this card, which is 0; -1 when the card is not in the chain, also when
    /// it lies before this one.
    /// </summary>
    public int IndexOfCard(Card card)
    {
        int i = 0;
        for (Card? c = this; c != null; c = c.followingCard, i++)
            if (c == card) return i;
        return -1;
    }

    public Card GetLastCard()
    {
        Card c = this;
        while (c.followingCard != null) c = c.followingCard;
        return c;
    }

    /// <summary>W, and the height from this card's top edge to the last card's bottom edge.</summary>
    public Vector2 GetSize()
    {
        // With the head at y 1.0 and the last card at 0.7, the height is 1.284 - 0.416 = 0.868; a
        // lone card gives 0.568.
        float y = Transform.Position.Y;
        float last = GetLastCard().Transform.Position.Y;
        return new Vector2(CardSize.X, y + CardSize.Y / 2f - (last - CardSize.Y / 2f));
    }

    /// <summary>The card's x and the middle between its y and the last card's y.</summary>
    public Vector3 GetTransformIncludingFollowingCards()
    {
        Vector3 p = Transform.Position;
        float last = GetLastCard().Transform.Position.Y;
        return new Vector3(p.X, (p.Y + last) / 2f, p.Z);
    }

    /// <summary>
    /// Zero for a lone card and negative when the run hangs downwards, such as 0.7 - 1.0 = -0.3.
    /// </summary>
    public float GetDistanceBetweenFirstAndLast() => GetLastCard().Transform.Position.Y - Transform.Position.Y;

    public Vector3 GetHintTargetPosition(Card forCard) =>
        Holder is Tableau t ? t.GetCardPositionForCard(0) : Transform.Position;

    public static float GetHalfWidth() => CardSize.X / 2f;
    public static float GetHalfHeight() => CardSize.Y / 2f;

    // ---- state ----

    public void Open(bool animation, float delay, Action? onComplete, bool inGameAnimation)
    {
        // Must be set before SetInputCapacity, which forces NONE on a closed card. Touch is
        // therefore enabled at once, even while the flip is still waiting or turning.
        CardOpen = true;
        _cardView?.Open(animation, delay, onComplete, false);
        SetInputCapacity(InputCapacity.FULL, 1f);
    }

    public void Close(bool animation)
    {
        CardOpen = false;
        _cardView?.Close(animation);
        SetInputCapacity(InputCapacity.NONE, 0f);
    }

    /// <summary>
    /// Followers get consecutive orders after this card: 1000 here gives 1001 and 1002 to the next
    /// two.
    /// </summary>
    public void UpdatePileIndex(int pileIndex, bool updateFollowing)
    {
        _cardView?.UpdatePileIndex(pileIndex);
        if (!updateFollowing) return;
        int order = pileIndex;
        for (Card? c = followingCard; c != null; c = c.followingCard) c._cardView?.UpdatePileIndex(++order);
    }

    /// <summary>
    /// Orders must rise strictly along the chain, so 1000, 1001, 1001 counts as corrupted; a lone
    /// card never does.
    /// </summary>
    public bool IsOrderCorrupted()
    {
        for (Card c = this; c.followingCard != null; c = c.followingCard)
            if (c.OrderOf() >= c.followingCard.OrderOf()) return true;
        return false;
    }

    private int OrderOf() => _cardView?.OrderInLayer ?? 0;

    public void SetInputCapacity(InputCapacity capacity, float activeAreaPercentage)
    {
        // A face-down card takes no touch, whatever the caller asks for.
        if (!CardOpen) capacity = InputCapacity.NONE;
        inputCapacity = capacity;
        if (boxCollider2D == null) return;
        switch (capacity)
        {
            case InputCapacity.TOP_CUSTOM:
                boxCollider2D.Enabled = true;
                UpdateBoxCollider(activeAreaPercentage);
                break;
            case InputCapacity.FULL:
                boxCollider2D.Enabled = true;
                // Size and offset are both restored, since an earlier TOP_CUSTOM may have left a
                // strip.
                boxCollider2D.Offset = Vector2.Zero;
                boxCollider2D.Size = CardSize;
                break;
            default:
                boxCollider2D.Enabled = false;
                break;
        }
    }

    /// <summary>The touch area becomes the top fraction <paramref name="f"/> of the card.</summary>
    public void UpdateBoxCollider(float f)
    {
        if (boxCollider2D == null) return;
        float h = CardSize.Y;
        boxCollider2D.Size = new Vector2(CardSize.X, h * f);
        // Moves the centre so the strip's top meets the card's top. For f = 0.25 the strip is
        // 0.142 high and its centre 0.284 - 0.142 + 0.071 = 0.213, covering 0.142 to 0.284.
        boxCollider2D.Offset = new Vector2(0f, h * 0.5f - h * f + h * f * 0.5f);
    }

    public void Wiggle()
    {
        foreach (Card c in this) c._cardView?.CreateWiggleSequence();
    }

    /// <summary>One sequence fading the picture of every card of the chain.</summary>
    public TweenSequence Fade(float toValue, float duration)
    {
        TweenSequence sequence = Tweens.Sequence(Scene);
        foreach (Card c in this)
        {
            Tweener? fade = c._cardView?.Fade(toValue, duration);
            // Each fade starts at time 0, so the cards fade together rather than one after
            // another.
            if (fade != null) sequence.Insert(0f, fade);
        }
        return sequence;
    }

    // ---- input ----

    private static bool IsBlocked(Board? board, Card card) =>
        board != null && (board.BoardState == BoardState.BoardStateWon || card.IsWiggleAnimationActive ||
                          board.IsMovingCard || board.IsStockAnimationActive);

    public void OnPointerPress(PointerEventData data)
    {
        if (IsHintClone) return;
        // Cleared before the block test, so a flag left by an earlier touch cannot make a later
        // cancelled drag take the card back.
        _movedByThisTouch = false;
        Board? board = Board.MainBoard;
        if (IsBlocked(board, this))
        {
            // Cancelling here also matters at the end of the touch, because OnPointerRelease
            // ignores a cancelled drag.
            data.CancelDrag();
            return;
        }
        if (Holder == null) return;
        Holder.OnCardTouchDown(this);
        HintCoordinator.MainCoordinator?.CancelHintAnimations();
        TessarineAudioManager.MainAudioManager?.PlayCardOnAudio();
        if (TouchToWorld(data.Position) is Vector3 world) userInputOffset = Transform.Position - world;
        // Lifts the whole run to 1000 and up, above the foundations' base order of 105, while
        // keeping its inner order.
        UpdatePileIndex(CardView.DragSortOrderIndex, true);
    }

    public void OnPointerDrag(PointerEventData data)
    {
        if (IsHintClone) return;
        // Tested again on each drag event, since a win, a wiggle or a moving card can begin after
        // the press.
        if (IsBlocked(Board.MainBoard, this))
        {
            data.CancelDrag();
            // A card left hanging where the drag stopped would stay off its column until the next re-lay.
            if (_movedByThisTouch)
            {
                _movedByThisTouch = false;
                Holder?.TakeBackCard(this);
            }
            return;
        }
        // Rewrites the orders only if something disturbed them since the press.
        if (IsOrderCorrupted()) UpdatePileIndex(CardView.DragSortOrderIndex, true);
        if (TouchToWorld(data.Position) is not Vector3 world) return;
        // The followers are attached to this card in the scene, so setting this one position
        // carries the run.
        Transform.Position = world + userInputOffset;
        _movedByThisTouch = true;
    }

    public void OnPointerRelease(PointerEventData data)
    {
        // Only a real, uncancelled drag gets past this; a plain tap is left to OnPointerClick.
        if (IsHintClone || !data.IsDragging || data.DragCancelled || IsWiggleAnimationActive) return;
        Board? board = Board.MainBoard;
        if (board == null || board.BoardState == BoardState.BoardStateWon) return;
        _movedByThisTouch = false;
        TessarineAudioManager.MainAudioManager?.PlayCardOffAudio();
        board.CardDragged(this);
    }

    public void OnPointerClick(PointerEventData data)
    {
        // The release already handled a drag: a click after it would play the move twice.
        if (IsHintClone || data.IsDragging) return;
        Board? board = Board.MainBoard;
        // The null test is needed separately, because IsBlocked answers false when there is no
        // board.
        if (board == null || IsBlocked(board, this)) return;
        board.CardClicked(this);
    }

    /// <summary>
    /// Projects the touch onto the plane z = 0: a camera at z -10 passes depth 10. The card's own z
    /// is then put back, so dragging never changes its depth. Null without a main camera.
    /// </summary>
    private Vector3? TouchToWorld(Vector2 screen)
    {
        Camera? camera = TessarineCamera.MainCamera;
        if (camera == null) return null;
        Vector3 world = camera.ScreenToWorld(screen.X, screen.Y, -camera.Transform.Position.Z);
        return new Vector3(world.X, world.Y, Transform.Position.Z);
    }

    /// <summary>Walks a chain from its head without allocating.</summary>
    public struct ChainEnumerator : IEnumerator<Card>
    {
        private readonly Card head;
        private Card? current;
        /// <summary>
        /// Tells "not begun" from "past the end", since current is null in both.
        /// </summary>
        private bool started;

        public ChainEnumerator(Card head)
        {
            this.head = head;
            current = null;
            started = false;
        }

        /// <summary>
        /// Valid only after MoveNext has returned true.
        /// </summary>
        public Card Current => current!;
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                current = head;
                return true;
            }
            // The link is read when advancing, so a loop body that changes the current card's
            // followingCard changes the rest of the walk. Past the end it keeps returning false.
            current = current?.followingCard;
            return current != null;
        }

        public void Reset()
        {
            started = false;
            current = null;
        }

        public void Dispose() { }
    }
}
