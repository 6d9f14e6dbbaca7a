using System.Collections;
using System.Numerics;
using System.Text;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.HintShuffle;
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Tween;
using Brisle.Utilities;

namespace Brisle.Board;

/// <summary>
/// Runs the game: creates the 104 card objects, owns the columns, foundations, stock and game engine,
/// restores or deals at start, deals new games and replays on request, turns taps and drags into moves,
/// collects completed runs, deals rows, undoes, plays autoplay, detects the win and plays its animation.
/// Found through the scene tag "MainBoard".
/// </summary>
public sealed class Board : Component, IGameBoard
{
    public const string SceneTag = "MainBoard";
    public const int CardCountOnBoard = 104;
    private const float AutoPlayLongWait = 1.5f;
    private const float AutoPlayShortWait = 0.35f;

    public Transform? foundationsParent;
    public List<Foundation> foundations = new();
    public List<Tableau> tableaus = new();
    public Stock? stock;
    public SceneObject? cardTemplate;
    [Wired] private SpriteRenderer? _brisleSprite;

    private readonly List<Card> cards = new();
    private readonly List<Animation> _winSequences = new();
    private readonly HashSet<string> _autoPlayPositions = new(StringComparer.Ordinal);
    private readonly StringBuilder _positionKey = new();
    private BoardState boardState;
    private GameEngine? gameEngine;
    private bool isAutoPlaying;
    private RoutineHandle? _stockRoutine;
    private RoutineHandle? _winRoutine;
    private RoutineHandle? _autoPlayRoutine;
    // Columns whose landing asked for a collection while a row was being dealt: asked again when it ends.
    private readonly List<Tableau> _collectAfterRow = new();
    private bool _dealingRow;
    private readonly BusSubscriptions _bus = new();

    /// <summary>The board on the object tagged "MainBoard", looked up once and kept until destroyed.</summary>
    public static Board? MainBoard => TaggedComponent<Board>.Find(SceneTag);

    public BoardState BoardState => boardState;
    public GameEngine GameEngine => gameEngine ?? throw new InvalidOperationException("The board has not started yet.");
    /// <summary>A card is flying toward a holder (plain flag: the last message wins).</summary>
    public bool IsMovingCard { get; private set; }
    /// <summary>A row deal or its undo is running (plain flag: the last message wins).</summary>
    public bool IsStockAnimationActive { get; private set; }
    public bool IsAutoPlaying => isAutoPlaying;
    public IReadOnlyList<Card> Cards => cards;

    internal void SetLogo(SpriteRenderer? logo) => _brisleSprite = logo;

    // ---- start ----

    protected override void OnStart()
    {
        if (cardTemplate == null || stock == null) throw new InvalidOperationException("The board needs its card template and stock.");
        for (int i = 0; i < CardCountOnBoard; i++)
        {
            SceneObject copy = Scene.Instantiate(cardTemplate, Transform);
            copy.Transform.LocalPosition = Vector3.Zero;
            cards.Add(copy.GetComponent<Card>() ?? throw new InvalidOperationException("The card template has no Card."));
        }
        foreach (Tableau t in tableaus) t.PrepareTableau();
        UpdateLayoutMode();
        _bus.Add<Setting, bool>(TessarineMessengerEvents.SettingUpdated, OnSettingUpdated);
        gameEngine = new GameEngine(this);

        bool restored = false;
        if (gameEngine.IsSaveGameExist())
        {
            try
            {
                LoadGame();
                restored = true;
            }
            catch (Exception ex)
            {
                Host.Current.Log.Warning("The saved game could not be restored, a new one is dealt: " + ex.Message);
            }
        }
        if (!restored)
        {
            ResetBoard();
            StartGame(null, true);
        }

        Listen(TessarineMessengerEvents.StartNewGame, OnStartNewGame);
        Listen(TessarineMessengerEvents.StartReplayGame, OnReplayGame);
        Listen(TessarineMessengerEvents.CameraPlacementUpdated, PlaceLogo);
        Listen(TessarineMessengerEvents.CardDistributeAnimationDidFinish, () =>
        {
            gameEngine.SaveGame();
            IsMovingCard = false;
        });
        Listen(TessarineMessengerEvents.CardTargetAnimationDidStart, () => IsMovingCard = true);
        Listen(TessarineMessengerEvents.CardTargetAnimationDidFinish, () => IsMovingCard = false);
        Listen(TessarineMessengerEvents.CardStockAnimationDidStart, () => IsStockAnimationActive = true);
        Listen(TessarineMessengerEvents.CardStockAnimationDidFinish, () => IsStockAnimationActive = false);
        Listen(TessarineMessengerEvents.CardAutoCollectAnimationDidFinish, DefineBoardState);
        PlaceLogo();
        // A save made between a row deal and its collections (or by a build that never collected a run a
        // row completed) holds whole suits in its columns: nothing would land there again to collect them.
        if (restored) CollectCompletedRuns(tableaus);
    }

    private void Listen(string name, Callback listener) => _bus.Add(name, listener);

    protected override void OnDestroyed() => _bus.RemoveAll();

    private void PlaceLogo()
    {
        IMainCanvasLayout? canvas = MainCanvasLayout.Find(Scene);
        if (canvas == null || _brisleSprite == null) return;
        _brisleSprite.Transform.Position = new Vector3(0f, canvas.GetBrisleY(), 0f);
    }

    private void OnSettingUpdated(Setting setting, bool value)
    {
        if (setting == Setting.LeftHand) UpdateLayoutMode();
    }

    /// <summary>Places the stock and the foundations for the left- or right-hand layout.</summary>
    public void UpdateLayoutMode()
    {
        bool left = SettingsManager.Instance.GetSetting(Setting.LeftHand);
        if (stock != null) stock.Transform.LocalPosition = new Vector3(left ? -1.8f : 1.8f, -0.36f, 0f);
        for (int i = 0; i < foundations.Count; i++)
            foundations[i].Transform.Position = left
                ? new Vector3(1.8f - 0.15f * i, -0.36f, 0f)
                : new Vector3(-1.8f + 0.15f * i, -0.36f, 0f);
    }

    // ---- saved game ----

    public GameShadowBoard CreateGameShadowBoard()
    {
        var record = new GameShadowBoard { stock = stock!.GetShadowPresentation() };
        foreach (Foundation f in foundations) record.foundations.Add(f.GetShadowPresentation());
        foreach (Tableau t in tableaus) record.tableaus.Add(t.GetShadowPresentation());
        return record;
    }

    public bool HasCard(int cardRawIndex) => CardFromRawIndex(cardRawIndex) != null;

    public bool HasCardHolder(int holderRawIndex) => CardHolderFromRawIndex(holderRawIndex) != null;

    /// <summary>
    /// Whether the undo of the action fits the table and leaves a position the game could reach: a row deal
    /// takes the last card of every column back into a stock of whole rows with room for one more; a move
    /// or collection takes a card of a column's active run (with the cards below it), or the King of a
    /// foundation with its suit, back to another column. Anything else comes only from a damaged saved log.
    /// </summary>
    public bool CanTakeBack(GameAction action)
    {
        if (action.FromCardHolderRawIndex == GameAction.StockRawIndex)
        {
            if (stock == null) return false;
            int refilled = stock.cards.Count + tableaus.Count;
            if (refilled > GameEngine.MaxStockCount || refilled % 10 != 0) return false;
            foreach (Tableau t in tableaus)
                if (t.LastCard() == null) return false;
            return true;
        }
        Card? card = CardFromRawIndex(action.CardRawIndex);
        // Nothing is ever moved off a foundation, and one takes nothing back: the undo would do nothing on
        // the table, or put a run that is not a whole suit there.
        if (CardHolderFromRawIndex(action.FromCardHolderRawIndex) is not Tableau from) return false;
        if (card == null || !card.CardOpen || ReferenceEquals(card.Holder, from)) return false;
        // The card the move turned up is closed again: it must be the column's only face-up card, or a
        // face-down card would end up below face-up ones.
        if (action.DidBreakHolderStructure && from.OpenedCardsCount() != 1) return false;
        return card.Holder switch
        {
            Tableau t => t.GetActiveCard() is Card active && active.IndexOfCard(card) >= 0,
            Foundation f => f.GetCard() == card,
            _ => false,
        };
    }

    /// <summary>Restores the saved game onto the table; throws when there is none or it does not fit.</summary>
    public void LoadGame()
    {
        GameShadowBoard record = GameEngine.LoadGame();
        RestoreShadowBoard(record);
    }

    /// <summary>Hands the card objects out in list order to the stock, the foundations and the columns of the record.</summary>
    internal void RestoreShadowBoard(GameShadowBoard record)
    {
        int at = 0;
        List<Card> Take(int n)
        {
            if (at + n > cards.Count) throw new InvalidDataException("The saved board holds more cards than the table.");
            List<Card> taken = cards.GetRange(at, n);
            at += n;
            return taken;
        }
        stock!.StartFromShadowPresentation(record.stock, Take(record.stock.Count));
        for (int i = 0; i < record.foundations.Count && i < foundations.Count; i++)
        {
            List<int> numbers = record.foundations[i].foundation;
            foundations[i].StartFromShadowPresentation(numbers, Take(numbers.Count));
        }
        for (int i = 0; i < record.tableaus.Count && i < tableaus.Count; i++)
        {
            GameShadowTableau column = record.tableaus[i];
            List<Card> closed = Take(column.closeCards.Count);
            List<Card> open = Take(column.openCards.Count);
            tableaus[i].StartFromShadowPresentation(column, closed, open);
        }
        // Objects the record does not use stay off the table.
        for (int i = at; i < cards.Count; i++) cards[i].Owner.SetActive(false);
        boardState = BoardState.BoardStatePlaying;
    }

    // ---- dealing ----

    /// <summary>Deals the deck (a new game of the settings' suit count when none is given).</summary>
    public void StartGame(List<int>? deck, bool noAnimation)
    {
        deck ??= GameEngine.NewGame(SettingNumberOfSuitsHelper.Instance.CurrentSuitCountSetting);
        for (int i = 0; i < cards.Count && i < deck.Count; i++) cards[i].UpdateWithRawIndex(deck[i]);
        stock!.ReceiveGameDeck(cards);
        stock.DistributeCards(tableaus, noAnimation);
        boardState = BoardState.BoardStatePlaying;
        HintCoordinator.MainCoordinator?.CancelHintAnimations();
        // The second wrapper relies on the count the first has just raised.
        AttributionHelper.MainHelper?.GameStarted();
        if (AnalyticsPersistentStore.IsSecondGameStarted()) ConversionHelper.MainHelper?.SecondGameStarted();
    }

    /// <summary>
    /// Empties the table. A row deal, its undo or the win animation still running is stopped first, so
    /// nothing goes on dealing or throwing cards onto the emptied board.
    /// </summary>
    public void ResetBoard()
    {
        bool stockWasRunning = _stockRoutine is { IsRunning: true };
        StopRoutine(_stockRoutine);
        _stockRoutine = null;
        _collectAfterRow.Clear();
        _dealingRow = false;
        StopRoutine(_winRoutine);
        _winRoutine = null;
        foreach (Animation a in _winSequences) a.Kill();
        _winSequences.Clear();
        stock?.ResetStock();
        foreach (Tableau t in tableaus) t.ResetTableau();
        foreach (Foundation f in foundations) f.ResetFoundation();
        foreach (Card c in cards)
        {
            c.ResetCard();
            c.Owner.SetActive(true);
        }
        if (stockWasRunning) TessarineMessenger.Broadcast(TessarineMessengerEvents.CardStockAnimationDidFinish);
    }

    public const string GameStartTypeNewGame = "new_game";

    private void OnStartNewGame()
    {
        string previous = PreviousGameStatus();
        IsMovingCard = true;
        ResetBoard();
        StartGame(null, false);
        SendGameStart(previous);
    }

    private void OnReplayGame()
    {
        string previous = PreviousGameStatus();
        Tweens.DelayedCall(Scene, 0.5f, () =>
        {
            IsMovingCard = true;
            ResetBoard();
            List<int> deck = GameEngine.ReplayGame();
            StartGame(deck, false);
            SendGameStart(previous);
        }, realTime: true);
    }

    private string PreviousGameStatus() => boardState == BoardState.BoardStateWon ? "complete" : "incomplete";

    // A replay is reported as a new deal too: the type tells the deal, not the menu button.
    private void SendGameStart(string previous) =>
        WTrackEvents.GameStart(GameEngine.GetSeedNumber(), GameEngine.GetGameId(), GameStartTypeNewGame, previous);

    // ---- moves ----

    private static GameAction ActionFor(Card card)
    {
        GameAction action = GameActionPool.GetGameAction();
        action.CardRawIndex = card.RawIndex;
        action.FromCardHolderRawIndex = card.Holder?.GetRawIndex() ?? 0;
        action.DidBreakHolderStructure = card.Holder?.IsStructureBreakerCard(card) ?? false;
        return action;
    }

    /// <summary>
    /// A tap: the card goes to the best column that takes it, or wiggles. Ignored while a row is dealt or
    /// taken back (autoplay calls this without the card's own guards): that row is neither on the columns
    /// nor in the stock yet, so a move then would be saved with cards missing and logged before the deal.
    /// </summary>
    public void CardClicked(Card card)
    {
        if (IsStockAnimationActive) return;
        GameAction action = ActionFor(card);
        Tableau? target = BestTableauForCard(card, true);
        if (target != null)
        {
            action.ToCardHolderRawIndex = target.GetRawIndex();
            card.UpdatePileIndex(CardView.DragSortOrderIndex, true);
            target.ReceiveCard(card, false);
            GameEngine.RegisterGameAction(action);
            CheckFirstCardMove();
            return;
        }
        card.Holder?.TakeBackCard(card);
        GameActionPool.ReleaseGameAction(action);
        card.Wiggle();
    }

    /// <summary>
    /// The column a tap sends the card to: among the columns that take it (other than its own, and only
    /// non-empty ones unless <paramref name="includeEmptyTableaus"/>), the one whose active run is longest,
    /// counting 13 more where the card continues its suit; the first of equals.
    /// </summary>
    public Tableau? BestTableauForCard(Card card, bool includeEmptyTableaus)
    {
        Tableau? best = null;
        int bestValue = int.MinValue;
        SuitType suit = card.GetSuitType();
        foreach (Tableau t in tableaus)
        {
            if (ReferenceEquals(t, card.Holder)) continue;
            Card? active = t.GetActiveCard();
            if (active == null && !includeEmptyTableaus) continue;
            if (!t.DoesAcceptCard(card)) continue;
            int value = active == null ? 0 : active.Count() + (active.GetSuitType() == suit ? 13 : 0);
            if (best != null && value <= bestValue) continue;
            best = t;
            bestValue = value;
        }
        return best;
    }

    /// <summary>
    /// A dropped drag: the first column under the card that takes it, or back to its place. A drop while a
    /// row is dealt or taken back is refused like a drop over no column (see <see cref="CardClicked"/>).
    /// </summary>
    public void CardDragged(Card card)
    {
        if (card.Holder == null) return;
        if (IsStockAnimationActive)
        {
            card.Holder.TakeBackCard(card);
            return;
        }
        GameAction action = ActionFor(card);
        foreach (Tableau t in tableaus)
        {
            if (ReferenceEquals(t, card.Holder) || !t.DoesRectCollideWithCard(card) || !t.DoesAcceptCard(card)) continue;
            action.ToCardHolderRawIndex = t.GetRawIndex();
            t.ReceiveCard(card, false);
            GameEngine.RegisterGameAction(action);
            CheckFirstCardMove();
            return;
        }
        card.Holder.TakeBackCard(card);
        GameActionPool.ReleaseGameAction(action);
    }

    /// <summary>
    /// Collects the run headed by the card when it is a whole suit, King to Ace. A landing during a row deal
    /// collects nothing yet; the deal asks that column again when it ends.
    /// </summary>
    public void AutoCollect(Card? card)
    {
        if (card == null) return;
        if (IsStockAnimationActive)
        {
            if (_dealingRow && card.Holder is Tableau column && !_collectAfterRow.Contains(column))
                _collectAfterRow.Add(column);
            return;
        }
        if (IsMovingCard) return;
        Collect(card);
    }

    // Without the moving-card guard: the caller knows these runs have landed, and a second whole suit
    // must not wait for the first one's flight (no landing would come to collect it).
    private void CollectCompletedRuns(List<Tableau> columns)
    {
        foreach (Tableau t in tableaus)
            if (columns.Contains(t) && t.GetActiveCard() is Card head) Collect(head);
    }

    private void Collect(Card card)
    {
        foreach (Foundation f in foundations)
        {
            if (!f.DoesAcceptCard(card)) continue;
            GameAction action = ActionFor(card);
            action.ToCardHolderRawIndex = f.GetRawIndex();
            f.ReceiveCard(card, false);
            GameEngine.RegisterGameAction(action);
            return;
        }
    }

    /// <summary>Deals a row from the stock, unless it is empty or an animation runs.</summary>
    public void StockClicked()
    {
        if (stock == null || !stock.HasCards() || IsMovingCard || IsStockAnimationActive) return;
        HintCoordinator.MainCoordinator?.CancelHintAnimations();
        _stockRoutine = StartRoutine(DealRow());
        CheckFirstCardMove();
    }

    /// <summary>The install's first move (a card or a row deal) is a milestone for both attribution services.</summary>
    public void CheckFirstCardMove()
    {
        if (!AnalyticsPersistentStore.IsFirstCardMove()) return;
        ConversionHelper.MainHelper?.FirstCardMove();
        AttributionHelper.MainHelper?.FirstCardMove();
    }

    private IEnumerator DealRow()
    {
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardStockAnimationDidStart);
        _dealingRow = true;
        SettingAnimationHelper speed = SettingAnimationHelper.Instance;
        bool animated = speed.CurrentAnimationSetting != AnimationSetting.Off;
        List<Card> pile = stock!.PopPile() ?? new List<Card>();
        for (int i = 0; i < tableaus.Count && i < pile.Count; i++)
        {
            Card card = pile[i];
            card.UpdatePileIndex(CardView.DragSortOrderIndex + i, true);
            tableaus[i].ReceiveCard(card, false);
            card.Open(animated, speed.GetStockInterval(), null, true);
            if (animated) yield return Wait.Seconds(speed.GetStockInterval());
            stock.UpdateCollider();
        }
        _dealingRow = false;
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardStockAnimationDidFinish);
        GameAction action = GameActionPool.GetGameAction();
        action.FromCardHolderRawIndex = GameAction.StockRawIndex;
        // Registering saves the game: one save per row.
        GameEngine.RegisterGameAction(action);
        // Cards still flying ask for their own collection when they land; the deal has ended by then.
        var landed = new List<Tableau>(_collectAfterRow);
        _collectAfterRow.Clear();
        CollectCompletedRuns(landed);
    }

    /// <summary>Takes back the last move, collection or row deal.</summary>
    public void Undo()
    {
        if (IsMovingCard || IsStockAnimationActive) return;
        GameAction? action = GameEngine.UndoGameAction();
        if (action == null) return;
        if (action.FromCardHolderRawIndex == GameAction.StockRawIndex)
        {
            var row = new List<Card>(tableaus.Count);
            foreach (Tableau t in tableaus)
                if (t.LastCard() is Card last) row.Add(last);
            stock!.ReceiveUndoCards(row);
            GameEngine.SaveGame();
            return;
        }
        Card? card = CardFromRawIndex(action.CardRawIndex);
        ICardHolder? holder = CardHolderFromRawIndex(action.FromCardHolderRawIndex);
        if (card == null || holder == null) return;
        card.UpdatePileIndex(CardView.DragSortOrderIndex, true);
        holder.ReceiveUndoCard(card, action.DidBreakHolderStructure);
        GameEngine.SaveGame();
        HintCoordinator.MainCoordinator?.CancelHintAnimations();
    }

    public Card? CardFromRawIndex(int rawIndex)
    {
        foreach (Card c in cards)
            if (c.RawIndex == rawIndex) return c;
        return null;
    }

    public ICardHolder? CardHolderFromRawIndex(int rawIndex)
    {
        foreach (Foundation f in foundations)
            if (f.GetRawIndex() == rawIndex) return f;
        foreach (Tableau t in tableaus)
            if (t.GetRawIndex() == rawIndex) return t;
        return null;
    }

    // ---- win ----

    /// <summary>After each collection: won when every foundation is full. Only the change to won closes the game.</summary>
    public void DefineBoardState()
    {
        bool full = foundations.Count > 0;
        foreach (Foundation f in foundations)
            if (f.CardCount() != Foundation.RunLength) full = false;
        if (!full)
        {
            boardState = BoardState.BoardStatePlaying;
            return;
        }
        // Several collections can finish in one frame; the game is closed once.
        if (boardState == BoardState.BoardStateWon) return;
        boardState = BoardState.BoardStateWon;
        GameWon();
    }

    private void GameWon()
    {
        if (boardState != BoardState.BoardStateWon) return;
        TessarineAudioManager.MainAudioManager?.PlayWinAudio();
        StopRoutine(_winRoutine);
        _winRoutine = StartRoutine(WinAnimation());
        GameEngine.GameWon();
        GameEndStats stats = GameEngine.GetGameEndStats();
        WTrackEvents.GameEnd(GameEngine.GetSeedNumber(), GameEngine.GetGameId(), true, stats.Duration, stats.MoveCount, stats.Score,
            GameEngine.GetSuitCount(), LevelManager.Instance.GetLevel());
        AttributionHelper.MainHelper?.GameEnd(true);
        ConversionHelper.MainHelper?.GameEnd(true);
    }

    private IEnumerator WinAnimation()
    {
        TessarineMessenger.Broadcast(TessarineMessengerEvents.CardWinAnimationDidStart);
        yield return Wait.Seconds(0.2f);
        EngineRandom random = EngineRandom.Of(Scene.Host);
        int total = 0;
        foreach (Foundation f in foundations) total += f.CardCount();
        int c = 0;
        for (int i = foundations.Count - 1; i >= 0; i--)
        {
            Foundation f = foundations[i];
            f.ActivateAllContent();
            Card? king = f.GetCard();
            if (king == null) continue;
            foreach (Card card in king)
            {
                Transform t = card.Transform;
                float delay = 0.01f * c;
                TweenSequence drop = Tweens.Sequence(Scene);
                drop.AppendInterval(delay);
                drop.Append(Tweens.Move(t, new Vector3(0f, -2.5f, 0f), 0.5f));

                float x = random.Range(-1.5f, 1.5f);
                float y = random.Range(-5f, -0.5f);
                float r = random.Range(-90f, 90f);
                TweenSequence scatter = Tweens.Sequence(Scene);
                scatter.AppendInterval(1.04f);
                scatter.Append(Tweens.Move(t, new Vector3(x, y, 0f), 0.5f));
                scatter.Join(Tweens.RotateLocal(t, new Vector3(0f, 0f, r), 0.5f));

                TweenSequence leave = Tweens.Sequence(Scene);
                leave.AppendInterval(delay + 1.54f);
                leave.Append(Tweens.Move(t, new Vector3(10f, -10f, 0f), 0.5f));
                leave.Join(Tweens.RotateLocal(t, Vector3.Zero, 0.5f));
                if (c == total - 1)
                    leave.OnCompleted(() => TessarineMessenger.Broadcast(TessarineMessengerEvents.CardWinAnimationDidFinish));
                _winSequences.Add(drop);
                _winSequences.Add(scatter);
                _winSequences.Add(leave);
                c++;
            }
        }
    }

    /// <summary>Empties the board and collects the cards in deal order, eight runs of thirteen: a quick way to a win.</summary>
    public void MoveCardsToFoundationsForTest()
    {
        ResetBoard();
        for (int i = 0; i < foundations.Count && 13 * i + 12 < cards.Count; i++)
        {
            List<Card> run = cards.GetRange(13 * i, 13);
            for (int k = 0; k < run.Count; k++)
            {
                run[k].Open(false, 0f, null, false);
                if (k == 0) continue;
                run[k - 1].followingCard = run[k];
                run[k].Transform.SetParent(run[k - 1].Transform, keepWorldPosition: true);
            }
            foundations[i].ReceiveCard(run[0], false);
        }
    }

    // ---- autoplay ----

    /// <summary>Switches autoplay on, or off when it runs.</summary>
    public void AutoPlay()
    {
        if (isAutoPlaying)
        {
            CancelAutoPlay();
            return;
        }
        isAutoPlaying = true;
        TessarineMessenger.Broadcast(TessarineMessengerEvents.AutoPlayStarted);
        _autoPlayPositions.Clear();
        _autoPlayRoutine = StartRoutine(AutoPlayRoutine());
    }

    public void CancelAutoPlay()
    {
        isAutoPlaying = false;
        StopRoutine(_autoPlayRoutine);
        _autoPlayRoutine = null;
        TessarineMessenger.Broadcast(TessarineMessengerEvents.AutoPlayEnded);
    }

    private IEnumerator AutoPlayRoutine()
    {
        while (isAutoPlaying)
        {
            // A row still being dealt (a slow deal outlasts the wait after it) or taken back: the next move
            // is chosen on the whole row.
            if (IsStockAnimationActive) yield return Wait.While(() => IsStockAnimationActive);
            if (!isAutoPlaying) yield break;
            Hint? move = BestMove();
            // A card move from a position already met in this run would repeat forever (a run sent back and
            // forth between two equal cards): that ends autoplay like having no move.
            if (move?.Card != null && !_autoPlayPositions.Add(PositionKey())) move = null;
            if (move == null)
            {
                isAutoPlaying = false;
                _autoPlayRoutine = null;
                TessarineMessenger.Broadcast(TessarineMessengerEvents.AutoPlayEnded);
                yield break;
            }
            if (move.Card == null)
            {
                StockClicked();
                yield return Wait.Seconds(AutoPlayLongWait);
                continue;
            }
            Tableau? target = move.ToTableau;
            bool completesRun = target != null && target.GetActiveCard() is Card active &&
                                target.GetCardActiveCount() + move.Card.Count() == Foundation.RunLength &&
                                move.Card.GetSuitType() == active.GetSuitType();
            CardClicked(move.Card);
            yield return Wait.Seconds(completesRun ? AutoPlayLongWait : AutoPlayShortWait);
        }
    }

    /// <summary>The move autoplay makes next: the best hint, else a run to an empty column, else a row deal; null for none.</summary>
    public Hint? BestMove()
    {
        HintCoordinator? hints = HintCoordinator.MainCoordinator;
        if (hints != null)
        {
            List<Hint> found = GameEngine.GetSuitCount() == SuitCount.One ? hints.GetHintsFor1Suit() : hints.GetHintsForMultipleSuits();
            if (found.Count > 0) return found[0];
        }
        Tableau? empty = null;
        foreach (Tableau t in tableaus)
        {
            if (t.CardCount() != 0) continue;
            empty = t;
            break;
        }
        if (empty != null)
        {
            foreach (Tableau t in tableaus)
                if (t.CardCount() > t.GetCardActiveCount() && t.GetActiveCard() is Card head) return new Hint(head, empty);
        }
        if (stock != null && stock.HasCards()) return new Hint(stock);
        return null;
    }

    // Face-down counts and face-up cards of every column, the stock's size and the foundations' fill.
    private string PositionKey()
    {
        StringBuilder key = _positionKey.Clear();
        foreach (Tableau t in tableaus)
        {
            key.Append(t.GetClosedCardsCount()).Append(':');
            foreach (Card head in t.GetOpenedCards())
                foreach (Card c in head) key.Append(c.RawIndex).Append(',');
            key.Append('|');
        }
        key.Append(stock?.cards.Count ?? 0).Append('|');
        foreach (Foundation f in foundations) key.Append(f.CardCount()).Append(',');
        return key.ToString();
    }
}
