/*
 * Checks the share sheet inside a running scene: what it records, copies and draws, and which
 * input it keeps from the game. The constructor places two probes in the scene, one counting taps
 * that reach the game and one noting the back key. Tests open the sheet with Share, feed input
 * through InputSystem and step the scene so that it is handled, then read OnScreen, the probes or
 * the overlay texts.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Input;
using Brisle.Platform.Sdk;
using Brisle.Tests.game.shell;

namespace Brisle.Tests.Platform.Sdk.Share;

public sealed class ShareSheetTests : IDisposable
{
    private const string Text = "Check out #1 Brisle game \u270c\ufe0f https://example.org/brisle";

    private readonly ShellFixture f = new();
    private readonly ShareSheet sheet;
    private int cardTaps;
    private bool gameSawBack;

    public ShareSheetTests()
    {
        sheet = ShareSheet.For(f.Scene);
        f.Scene.CreateObject("card").AddComponent<TapCounter>().Tapped = () => cardTaps++;
        f.Scene.CreateObject("back").AddComponent<BackWatcher>().Saw = () => gameSawBack = true;
    }

    public void Dispose() => f.Dispose();

    private sealed class Clipboard : IClipboard
    {
        public readonly List<string> Texts = new();
        public void SetText(string text) => Texts.Add(text);
    }

    private void Tap()
    {
        // Press and release land on the same point before a single step, so together they count as
        // one click in that frame.
        InputSystem input = InputSystem.Of(f.Scene);
        input.InjectPointer(PointerAction.Press, 5, 5);
        input.InjectPointer(PointerAction.Release, 5, 5);
        f.Scene.Step(1f / 60f);
    }

    private List<string> OverlayTexts()
    {
        // Drawing into a fresh list leaves only this sheet's commands, and their order is kept, so
        // callers can tell title, body and notes apart by position.
        var list = new DrawList();
        sheet.Draw(list, f.Scene);
        return list.Commands.Where(c => c.Layer == DrawLayer.Overlay && c.Kind == DrawKind.Text).Select(c => c.Text!).ToList();
    }

    [Fact]
    public void EachShareIsRecordedShownAndCopiedWhereThereIsAClipboard()
    {
        sheet.Share(Text, "text/plain", null, null, "Brisle");
        // The host has no clipboard yet, so the request is recorded but nothing is copied.
        Assert.False(sheet.Copied);

        var clipboard = new Clipboard();
        f.Host.Set<IClipboard>(clipboard);
        sheet.Share("second", "text/plain", "a subject", "/tmp/a.png", "Share via");

        Assert.Equal(new[] { new ShareRequest(Text, "text/plain", null, null, "Brisle"), new ShareRequest("second", "text/plain", "a subject", "/tmp/a.png", "Share via") },
            sheet.Requests);
        // Only the second text arrives: a clipboard set later does not receive earlier shares.
        Assert.Equal(["second"], clipboard.Texts);
        Assert.Equal(sheet.Requests[1], sheet.OnScreen);
        Assert.Equal(["Share via", "second", ShareSheet.CopiedNote, ShareSheet.CloseNote], OverlayTexts());
    }

    [Fact]
    public void ALongTextWrapsInsideThePanelWithEveryWordInOrder()
    {
        string text = string.Join(' ', Enumerable.Range(1, 60).Select(i => "word" + i)) + "\nnext line";
        sheet.Share(text, "text/plain", null, null, "Brisle");

        // Drops the title at the front and the close note at the end. Without a clipboard there is
        // no copied note to drop as well.
        List<string> lines = OverlayTexts().Skip(1).SkipLast(1).ToList();

        Assert.True(lines.Count > 3);
        // Joining with single spaces restores the text, so a wrap uses up just the space it breaks
        // at.
        Assert.Equal(text.Replace('\n', ' '), string.Join(' ', lines));
        Assert.Equal("next line", lines[^1]);
    }

    [Fact]
    public void ATapOrTheBackKeyClosesItAndTheGameSeesNeither()
    {
        sheet.Share(Text, "text/plain", null, null, "Brisle");
        Tap();
        Assert.Null(sheet.OnScreen);
        Assert.Equal(0, cardTaps);

        sheet.Share(Text, "text/plain", null, null, "Brisle");
        InputSystem.Of(f.Scene).InjectKey(Key.Escape);
        // A step of zero seconds still handles the injected key.
        f.Scene.Step(0f);
        Assert.Null(sheet.OnScreen);
        Assert.False(gameSawBack);
        Assert.Empty(OverlayTexts());

        // Closed, it lets both through again.
        Tap();
        InputSystem.Of(f.Scene).InjectKey(Key.Escape);
        f.Scene.Step(0f);
        Assert.Equal(1, cardTaps);
        Assert.True(gameSawBack);
    }
}
