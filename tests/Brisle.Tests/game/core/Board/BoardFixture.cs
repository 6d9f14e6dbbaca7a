using System.Numerics;
using Brisle.Board;
using Brisle.Board.Cards;
using Brisle.Board.Engine;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Input;
using Brisle.Utilities;
using BoardController = Brisle.Board.Board;

namespace Brisle.Tests.game.core.Board;

/// <summary>
/// The card table headless: a simulated phone, its scene with the board built as the window builds it,
/// a manual clock, and the bus messages recorded in order. A restart keeps the data folder.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    private static readonly string[] Recorded =
    [
        TessarineMessengerEvents.CardDistributeAnimationDidStart, TessarineMessengerEvents.CardDistributeAnimationDidFinish,
        TessarineMessengerEvents.CardTargetAnimationDidStart, TessarineMessengerEvents.CardTargetAnimationDidFinish,
        TessarineMessengerEvents.CardStockAnimationDidStart, TessarineMessengerEvents.CardStockAnimationDidFinish,
        TessarineMessengerEvents.CardAutoCollectAnimationDidFinish, TessarineMessengerEvents.CardWinAnimationDidStart,
        TessarineMessengerEvents.CardWinAnimationDidFinish, TessarineMessengerEvents.AutoPlayStarted,
        TessarineMessengerEvents.AutoPlayEnded, TessarineMessengerEvents.PresentingHintEnded,
    ];

    private readonly IDisposable scope;
    private readonly bool ownsDir;

    public BoardFixture(AnimationSetting speed = AnimationSetting.Fast, string? dataDir = null, Action<BoardFixture>? beforeStart = null)
    {
        ownsDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "brisle-board-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock();
        Host = new HostContext(DataDir, Clock);
        scope = Brisle.Platform.Engine.Host.Use(Host);
        Host.Log.MessageLogged += (m, _, t) =>
        {
            if (t == LogType.Exception) Exceptions.Add(m);
            if (t == LogType.Warning) Warnings.Add(m);
        };
        SimulatedPhone phone = SimulatedPhone.Of(Host);
        phone.UseProfile(DeviceProfile.Phone);
        Scene = new Scene(Host, Clock);
        phone.Attach(Scene);
        SetSpeed(speed);
        foreach (string name in Recorded)
        {
            string n = name;
            TessarineMessenger.AddListener(n, () => Messages.Add(n));
        }
        TessarineMessenger.AddListener<int, int, string?>(TessarineMessengerEvents.PresentingHint,
            (i, count, text) => HintMessages.Add((i, count, text)));
        beforeStart?.Invoke(this);
        Board = GameSceneFactory.Build(Scene, CardPictures.CreateAtlas());
        Frame();
    }

    public string DataDir { get; }
    public ManualClock Clock { get; }
    public HostContext Host { get; }
    public Scene Scene { get; }
    public BoardController Board { get; }
    public List<string> Messages { get; } = new();
    public List<(int Index, int Count, string? Text)> HintMessages { get; } = new();
    public List<string> Exceptions { get; } = new();
    public List<string> Warnings { get; } = new();
    public Brisle.HintShuffle.HintCoordinator Hints => Board.GetComponent<Brisle.HintShuffle.HintCoordinator>()!;
    public Tableau Column(int k) => Board.tableaus[k];
    public Stock Stock => Board.stock!;

    public static void SetSpeed(AnimationSetting speed)
    {
        SettingsManager settings = SettingsManager.Instance;
        settings.UpdateSetting(Setting.NoAnimations, speed == AnimationSetting.Off);
        settings.UpdateSetting(Setting.SlowAnimations, speed == AnimationSetting.Slow);
    }

    public void Frame(float seconds = 1f / 60f) => Scene.Step(seconds);

    public void Seconds(float seconds) => Scene.StepSeconds(seconds);

    /// <summary>Steps until no card flies, no row deal runs and every tween has ended (at most 20 s).</summary>
    public void Settle()
    {
        for (int i = 0; i < 1200; i++)
        {
            Frame();
            if (!Board.IsMovingCard && !Board.IsStockAnimationActive &&
                Brisle.Platform.Tween.TweenEngine.Of(Scene).RunningCount == 0) return;
        }
    }

    /// <summary>Ends the deal under way (if any) and deals the seed's deck afresh.</summary>
    public void DealSeed(int seed, SuitCount suits, bool noAnimation = false)
    {
        Board.ResetBoard();
        Board.StartGame(RandomDeckCreator.GetShuffledDeck(seed, suits), noAnimation);
        Settle();
    }

    /// <summary>
    /// Lays out a position: each column text is "closed | run run ..." with cards like "9S 8S 7H" (rank
    /// A, 2-10, J, Q, K; suit S, C, H, D). The rest of the 104 objects go to the stock in whole tens (the
    /// first row's cards given by <paramref name="firstRow"/>, column 0's first), the left-overs are hidden.
    /// </summary>
    public void Arrange(string[] columns, int stockRows = 0, string? firstRow = null)
    {
        Board.ResetBoard();
        var record = new GameShadowBoard();
        var used = new HashSet<int>();
        int Number(string text)
        {
            int n = CardNumber(text);
            while (!used.Add(n)) n += 52;
            return n;
        }
        foreach (string column in columns)
        {
            var t = new GameShadowTableau();
            string[] parts = column.Split('|');
            string closed = parts.Length > 1 ? parts[0] : "";
            string open = parts.Length > 1 ? parts[1] : parts[0];
            foreach (string c in closed.Split(' ', StringSplitOptions.RemoveEmptyEntries)) t.closeCards.Add(Number(c));
            foreach (string c in open.Split(' ', StringSplitOptions.RemoveEmptyEntries)) t.openCards.Add(Number(c));
            record.tableaus.Add(t);
        }
        string[] row = firstRow?.Split(' ', StringSplitOptions.RemoveEmptyEntries) ?? [];
        foreach (string c in row) record.stock.Add(Number(c));
        int filler = 1;
        for (int i = row.Length; i < stockRows * 10; i++)
        {
            while (used.Contains(filler)) filler++;
            used.Add(filler);
            record.stock.Add(filler);
        }
        for (int f = 0; f < 8; f++) record.foundations.Add(new GameShadowFoundation());
        Board.RestoreShadowBoard(record);
        Settle();
    }

    /// <summary>The given columns, then fillers up to ten: a face-up King over a face-down one, which takes and gives nothing in these positions.</summary>
    public static string[] Fill(params string[] first)
    {
        var columns = new List<string>(first);
        string[] kings = ["KC", "KH", "KS", "KD", "KC", "KH", "KS", "KD", "KC", "KH"];
        while (columns.Count < 10) columns.Add("KD | " + kings[columns.Count]);
        return columns.ToArray();
    }

    public static int CardNumber(string text)
    {
        char suit = text[^1];
        string rank = text[..^1];
        int r = rank switch { "A" => 1, "J" => 11, "Q" => 12, "K" => 13, _ => int.Parse(rank) };
        int s = suit switch { 'S' => 0, 'C' => 1, 'H' => 2, 'D' => 3, _ => throw new ArgumentException(text) };
        return s * 13 + r;
    }

    /// <summary>The columns as text: "closed count | face-up numbers".</summary>
    public string Describe(int k)
    {
        Tableau t = Column(k);
        GameShadowTableau s = t.GetShadowPresentation();
        return $"{s.closeCards.Count}|{string.Join(' ', s.openCards)}";
    }

    public Vector2 ScreenPointOf(Vector3 world)
    {
        Camera camera = Camera.FindMain(Scene)!;
        Vector3 s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    public void Tap(Card card, float dy = 0f)
    {
        Vector2 p = ScreenPointOf(card.Transform.Position + new Vector3(0, dy, 0));
        InputSystem input = InputSystem.Of(Scene);
        input.InjectPointer(PointerAction.Press, p.X, p.Y);
        Frame();
        input.InjectPointer(PointerAction.Release, p.X, p.Y);
        Frame();
    }

    /// <summary>Presses the card, drags it in steps to the world point and releases it there.</summary>
    public void Drag(Card card, Vector3 to)
    {
        InputSystem input = InputSystem.Of(Scene);
        Vector2 from = ScreenPointOf(card.Transform.Position);
        Vector2 end = ScreenPointOf(to);
        input.InjectPointer(PointerAction.Press, from.X, from.Y);
        Frame();
        for (int i = 1; i <= 5; i++)
        {
            Vector2 p = Vector2.Lerp(from, end, i / 5f);
            input.InjectPointer(PointerAction.Move, p.X, p.Y);
            Frame();
        }
        input.InjectPointer(PointerAction.Release, end.X, end.Y);
        Frame();
    }

    public void Dispose()
    {
        if (!Scene.QuitRequested) Scene.Quit();
        Host.Preferences.Save();
        scope.Dispose();
        if (!ownsDir) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
