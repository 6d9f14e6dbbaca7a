/*
 * Exercises alert popups and their display handler: fading, the back key, the submit and cancel
 * buttons, and the scaling of a panel that is too big. ShowAlert copies the alert template under
 * the popup layer and applies a description made by Model; the tests then advance the fixture's
 * clock and read alpha, active state and destruction. Closing takes a fade, so a popup is still
 * active just after the key or click that closes it. PopupFit is also checked alone, on bare
 * rectangles without the game's screens.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.UI.Settings;
using Brisle.Utilities.BackButton;

namespace Brisle.Tests.game.ui.Popups;

public class PopupHandlerTests
{
    /// <summary>
    /// Stands in the back key's chain beneath an alert; its count shows whether a press was passed
    /// down.
    /// </summary>
    private sealed class BackCounter : IBackButtonHandler
    {
        public int Count;
        public void HandleBackButton() => Count++;
    }

    private static AlertPopup ShowAlert(ScreensFixture f, AlertModel model)
    {
        SceneObject copy = f.Scene.Instantiate(f.Screens.AlertTemplate.Owner, f.Screens.Popups.Transform);
        AlertPopup alert = copy.GetComponent<AlertPopup>()!;
        // The model is applied before any frame runs, so the popup's first frame already has its
        // texts, buttons and closing rules.
        alert.OnApplyAlertModel(model);
        return alert;
    }

    /// <summary>
    /// The cancel flag decides whether the cancel button is shown at all, as the test with a lone
    /// submit button relies on.
    /// </summary>
    private static AlertModel Model(bool actionRequired, bool closeOnSubmit, bool cancel = true) =>
        new("Title", "Text", new AlertButtonModel("OK", true), new AlertButtonModel("Cancel", cancel), actionRequired, closeOnSubmit);

    private static float Alpha(Component popup) => popup.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void ADismissablePopupFadesInAndTheBackKeyFadesItOutAndDestroysIt()
    {
        using var f = new ScreensFixture();
        AlertPopup alert = ShowAlert(f, Model(actionRequired: false, closeOnSubmit: true));
        var handler = alert.GetComponent<PopupDisplayHandler>()!;
        int closed = 0;
        handler.onClosed = () => closed++;
        Assert.Equal(0f, Alpha(alert));
        f.Seconds(0.1f);
        // The range is wide because only a fade in progress is to be proved, not its curve; by
        // 0.25 seconds the alpha must be exactly 1.
        Assert.InRange(Alpha(alert), 0.2f, 0.8f);
        f.Seconds(0.15f);
        Assert.Equal(1f, Alpha(alert));
        Assert.True(alert._closeButton!.Owner.ActiveSelf);

        f.PressBack();
        // The back key starts the fade out. The object is destroyed, and onClosed called once,
        // only when that has ended.
        Assert.True(alert.Owner.ActiveSelf);
        f.Seconds(0.25f);
        Assert.Equal(1, closed);
        Assert.True(alert.IsDestroyed);
    }

    [Fact]
    public void AnAlertThatNeedsAnAnswerLetsTheBackKeyReachTheHandlerBelowAndStaysAfterItsSubmit()
    {
        using var f = new ScreensFixture();
        var below = new BackCounter();
        // Registered before the alert exists, so the alert comes later in the chain and would get
        // the key first if it took it.
        f.Scene.FindComponent<BackButtonManager>()!.Register(below);
        AlertPopup alert = ShowAlert(f, Model(actionRequired: true, closeOnSubmit: false, cancel: false));
        int submitted = 0;
        alert.OnSubmitEvent.AddListener(() => submitted++);
        f.Seconds(0.3f);
        Assert.False(alert._closeButton!.Owner.ActiveSelf);
        Assert.False(alert._cancelButton!.Owner.ActiveSelf);
        // A lone button sits in the middle of the row.
        Assert.Equal(0f, alert._submitButton!.GetComponent<UiRect>()!.AnchoredX);

        f.PressBack();
        // The submit event is raised although the alert stays, since closeOnSubmit is false; the
        // 0.3 seconds that follow would be enough for a fade to show.
        alert._submitButton.Click();
        f.Seconds(0.3f);
        Assert.Equal(1, below.Count);
        Assert.Equal(1, submitted);
        Assert.True(alert.Owner.ActiveSelf);
        Assert.Equal(1f, Alpha(alert));
    }

    [Theory]
    [InlineData(false, true, 1, false)]
    [InlineData(false, false, 1, true)]
    public void SubmitRaisesItsEventAndClosesOnlyWhenAsked(bool actionRequired, bool closeOnSubmit, int raised, bool staysUp)
    {
        using var f = new ScreensFixture();
        AlertPopup alert = ShowAlert(f, Model(actionRequired, closeOnSubmit));
        int submitted = 0;
        alert.OnSubmitEvent.AddListener(() => submitted++);
        alert._submitButton!.Click();
        f.Seconds(0.3f);
        Assert.Equal(raised, submitted);
        // IsDestroyed is tested first so that the owner of a destroyed alert is not asked for its
        // state.
        Assert.Equal(staysUp, !alert.IsDestroyed && alert.Owner.ActiveSelf);
    }

    [Fact]
    public void CancelClosesTheAlert()
    {
        using var f = new ScreensFixture();
        // actionRequired keeps the back key from closing the alert, but cancel counts as an answer
        // and still does.
        AlertPopup alert = ShowAlert(f, Model(actionRequired: true, closeOnSubmit: false));
        alert._cancelButton!.Click();
        f.Seconds(0.3f);
        Assert.True(alert.IsDestroyed);
    }

    /// <summary>
    /// In the last row the height ratio 400 / 800 = 0.5 goes to x and y only, then the width ratio
    /// 300 / 600 = 0.5 multiplies x, y and z, giving 0.25, 0.25 and 0.5. The width ratio uses the
    /// panel's unscaled width: at half size 600 would already fit into 300, yet it is scaled again.
    /// </summary>
    [Theory]
    // popup w, h; panel w, h; expected x and y scale, z scale: the width ratio multiplies the whole scale
    [InlineData(750, 1300, 620, 520, 1f, 1f)]
    [InlineData(750, 400, 620, 800, 0.5f, 1f)]
    [InlineData(500, 1300, 1000, 520, 0.5f, 0.5f)]
    [InlineData(300, 400, 600, 800, 0.25f, 0.5f)]
    public void APanelTooTallIsScaledByTheHeightRatioThenAlsoByTheWidthRatio(float pw, float ph, float cw, float ch, float expected, float z)
    {
        using var f = new Brisle.Tests.game.shell.ShellFixture();
        SceneObject root = f.Scene.CreateObject("Canvas");
        UiRect popup = root.AddComponent<UiRect>();
        popup.SizeDelta = new Vector2(pw, ph);
        UiRect panel = popup.CreateChild("Panel");
        panel.SizeDelta = new Vector2(cw, ch);
        PopupFit.FitToScreen(popup, panel);
        Assert.Equal(new Vector3(expected, expected, z), panel.Transform.LocalScale);
    }

    [Fact]
    public void ThePanelIsFittedBeforeTheFirstFrameAndAgainOnEveryOrientationChange()
    {
        using var f = new ScreensFixture();
        AlertPopup alert = ShowAlert(f, Model(false, true));
        UiRect panel = alert.GetComponent<PopupDisplayHandler>()!._popupContent!;
        // Set before the first frame, so the fit made there must see this height and shrink the
        // panel.
        panel.SizeDelta = new Vector2(620, 5000);
        f.Frame();
        float first = panel.LocalScale.Y;
        Assert.InRange(first, 0.01f, 0.99f);
        panel.SizeDelta = new Vector2(620, 520);
        Brisle.Utilities.TessarineMessenger.Broadcast(Brisle.Utilities.TessarineMessengerEvents.OrientationChanged, Brisle.Utilities.TessarineOrientation.Portrait);
        // The panel now fits, so the refit has to return to full scale and not build on the
        // smaller one. No frame runs after the broadcast, so the fit happens inside it.
        Assert.Equal(1f, panel.LocalScale.Y);
    }
}
