/*
 * Draws three buttons for one, two and four suits and passes a tap on to StatsPopup. OnCreated
 * writes the captions, attaches the tap handlers and marks the first segment. A tap goes through
 * Tap, which restyles all three segments with Select and then calls SelectSuit on the popup, if
 * one is set.
 */
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;

namespace Brisle.UI.Stats;

/// <summary>The three-way suit-count selector of the statistics popup.</summary>
public sealed class StatsSegment : Component
{
    /// <summary>The text colour of the selected segment.</summary>
    public static readonly UiColor BackgroundColor = UiColor.FromBytes(32, 90, 42);

    public UiButton? LeftButton { get; set; }
    public UiButton? MiddleButton { get; set; }
    public UiButton? RightButton { get; set; }
    public UiText? LeftText { get; set; }
    public UiText? MiddleText { get; set; }
    public UiText? RightText { get; set; }
    public StatsPopup? _statsPopup { get; set; }

    public int SelectedIndex { get; private set; }

    protected override void OnCreated()
    {
        Localization texts = Localization.Current;
        if (LeftText != null) LeftText.Text = texts.Get("1 Suit");
        if (MiddleText != null) MiddleText.Text = texts.Get("2 Suits");
        if (RightText != null) RightText.Text = texts.Get("4 Suits");
        LeftButton?.OnClick.AddListener(LeftButtonTapped);
        MiddleButton?.OnClick.AddListener(MiddleButtonTapped);
        RightButton?.OnClick.AddListener(RightButtonTapped);
        // Select alone does not call SelectSuit, so creating the selector sends no click event to
        // the analytics.
        Select(0);
    }

    public void LeftButtonTapped() => Tap(0, SuitCount.One);

    public void MiddleButtonTapped() => Tap(1, SuitCount.Two);

    public void RightButtonTapped() => Tap(2, SuitCount.Four);

    private void Tap(int index, SuitCount suitCount)
    {
        Select(index);
        _statsPopup?.SelectSuit(suitCount);
    }

    private void Select(int index)
    {
        // One of the three tests below is true for an index from 0 to 2: index 1 gives false,
        // true, false.
        SelectedIndex = index;
        Style(LeftButton, LeftText, index == 0);
        Style(MiddleButton, MiddleText, index == 1);
        Style(RightButton, RightText, index == 2);
    }

    internal static void Style(UiButton? button, UiText? text, bool selected)
    {
        if (button != null)
        {
            // The selected segment is shown as chosen (a light face under the green text), not as dimmed.
            button.TargetGraphic = null;
            // The chosen segment is not interactable, so the current choice is not offered again.
            button.Interactable = !selected;
            UiImage? face = button.GetComponent<UiImage>();
            // White at alpha 0.12 is almost transparent and lets the background through; a button
            // without an image skips this.
            if (face != null) face.Color = selected ? UiColor.White : UiColor.White.WithAlpha(0.12f);
        }
        if (text != null) text.Color = selected ? BackgroundColor : UiColor.White;
    }
}
