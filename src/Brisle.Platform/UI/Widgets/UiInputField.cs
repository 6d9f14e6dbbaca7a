/*
 * Edits one string through two indices, a caret and an anchor, whose span is the selection.
 * Typing, pasting, deleting and a multi-line Enter all end in Insert, which replaces that span;
 * assigning Text goes through Filter instead. Both routes then call Refresh to push the string to
 * the display, and only afterwards raise the change event. Pointer handlers turn screen points
 * into indices through the display's layout, and Emit turns indices back into positions to draw
 * selection and caret while the field is focused.
 */
using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.UI.Widgets;

/// <summary>
/// A text entry field. A press gives it the keyboard focus and puts the caret at the nearest character;
/// dragging selects; typing replaces the selection; backspace, delete, the arrow keys, select-all, copy and
/// paste edit as usual. The field draws its selection and caret; the text itself is shown by
/// <see cref="TextDisplay"/> (plain text), and <see cref="Placeholder"/> while the text is empty.
/// </summary>
public sealed class UiInputField : Graphic, IPressHandler, IDragHandler, IKeyboardTarget
{
    [Wired] private string text = string.Empty;
    /// <summary>
    /// Both indices count gaps between characters, from 0 to text.Length. Code that shortens the
    /// text must pull them back into that range, because SelectedText and Insert slice with them
    /// unchecked.
    /// </summary>
    private int caret;
    /// <summary>
    /// The end of the selection that stays put while the caret moves; equal to the caret when
    /// nothing is selected.
    /// </summary>
    private int anchor;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    [field: Wired] public UiText? TextDisplay { get; set; }
    [field: Wired] public Graphic? Placeholder { get; set; }
    /// <summary>
    /// Read when text is assigned or inserted, so changing it leaves line breaks already in the
    /// text alone.
    /// </summary>
    [field: Wired] public bool MultiLine { get; set; }
    /// <summary>0: no limit.</summary>
    [field: Wired] public int CharacterLimit { get; set; }
    [field: Wired] public bool Interactable { get; set; } = true;
    [field: Wired] public UiColor SelectionColor { get; set; } = new(0.55f, 0.7f, 1f, 0.5f);
    public bool IsFocused { get; private set; }

    public int CaretPosition => caret;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public string SelectedText => text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    public string Text
    {
        get => text;
        set
        {
            string v = Filter(value ?? string.Empty);
            // An unchanged value refreshes the display but raises no event, which also stops a
            // listener that assigns the same text from recursing.
            if (v == text) { Refresh(); return; }
            text = v;
            // The indices are clamped before the listeners run, so a listener can read the
            // selection. A selection survives here as far as the new text reaches.
            caret = Math.Min(caret, text.Length);
            anchor = Math.Min(anchor, text.Length);
            Refresh();
            OnValueChanged.Invoke(text, Scene.Contain);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        text = Filter(value ?? string.Empty);
        // Unlike the Text setter, this drops any selection.
        caret = anchor = Math.Min(caret, text.Length);
        Refresh();
    }

    /// <summary>Places the caret (and collapses the selection) or selects from anchor to caret.</summary>
    public void Select(int anchorIndex, int caretIndex)
    {
        anchor = Math.Clamp(anchorIndex, 0, text.Length);
        caret = Math.Clamp(caretIndex, 0, text.Length);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        Color = new UiColor(0.1f, 0.1f, 0.1f);
        Refresh();
    }

    protected internal override void OnDisabled()
    {
        if (IsFocused) CanvasSystem.For(Scene).ClearFocus(this);
    }

    private string Filter(string s)
    {
        if (!MultiLine) s = s.Replace("\r", string.Empty).Replace("\n", string.Empty);
        else s = s.Replace("\r\n", "\n").Replace('\r', '\n');
        if (CharacterLimit > 0 && s.Length > CharacterLimit) s = s[..CharacterLimit];
        return s;
    }

    private void Refresh()
    {
        if (TextDisplay != null)
        {
            // Caret indices from the display count visible characters. With markup parsed, they
            // would no longer match positions in this text.
            TextDisplay.Rich = false;
            TextDisplay.Text = text;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    private bool CanEdit => Interactable && CanvasSystem.IsInteractableInHierarchy(this);

    /// <summary>
    /// Without a display, a press lands at the end of the text.
    /// </summary>
    private int IndexAt(Vector2 screenPoint) => TextDisplay == null ? text.Length : Math.Clamp(TextDisplay.CaretIndexAt(screenPoint), 0, text.Length);

    public void OnPress(PointerData pointer)
    {
        if (!CanEdit) return;
        caret = anchor = IndexAt(pointer.Position);
    }

    public void OnBeginDrag(PointerData pointer) => OnDrag(pointer);

    public void OnDrag(PointerData pointer)
    {
        if (!CanEdit) return;
        // Only the caret follows the pointer; the anchor stays where OnPress put it, and that
        // makes the selection.
        caret = IndexAt(pointer.Position);
    }

    public void OnEndDrag(PointerData pointer) { }

    public void OnFocus() => IsFocused = true;

    public void OnBlur()
    {
        // The guard gives one end-edit event per focus, and the flag is cleared before listeners
        // run.
        if (!IsFocused) return;
        IsFocused = false;
        anchor = caret;
        OnEndEdit.Invoke(text, Scene.Contain);
    }

    public void OnTextTyped(string typed)
    {
        if (!CanEdit) return;
        Insert(typed);
    }

    private void Insert(string s)
    {
        s = MultiLine ? s.Replace("\r\n", "\n").Replace('\r', '\n') : s.Replace("\r", string.Empty).Replace("\n", string.Empty);
        int start = SelectionStart, end = SelectionEnd;
        string before = text[..start], after = text[end..];
        if (CharacterLimit > 0)
        {
            // The selected characters don't count, as they are about to go: limit 10, 9 characters
            // with 3 selected leaves room for 10 - 6 = 4.
            int room = CharacterLimit - before.Length - after.Length;
            if (room <= 0) s = string.Empty;
            else if (s.Length > room) s = s[..room];
        }
        if (s.Length == 0 && start == end) return;
        string next = before + s + after;
        caret = anchor = start + s.Length;
        // Typing over a selection with identical characters moves the caret but raises no event.
        if (next == text) return;
        text = next;
        Refresh();
        OnValueChanged.Invoke(text, Scene.Contain);
    }

    public void OnKey(EditKey key)
    {
        if (!CanEdit) return;
        switch (key)
        {
            case EditKey.Backspace:
                // With no selection, the character before the caret is selected and replaced by
                // nothing: "abcd" with caret 2 sets anchor 1, giving "acd" and caret 1.
                if (SelectionStart != SelectionEnd) Insert(string.Empty);
                else if (caret > 0) { anchor = caret - 1; Insert(string.Empty); }
                break;
            case EditKey.Delete:
                if (SelectionStart != SelectionEnd) Insert(string.Empty);
                else if (caret < text.Length) { anchor = caret + 1; Insert(string.Empty); }
                break;
            case EditKey.Left:
                // A selection collapses to its near edge without a further step: with 2 to 5
                // selected, Left goes to 2 and Right to 5.
                caret = anchor = SelectionStart != SelectionEnd ? SelectionStart : Math.Max(0, caret - 1);
                break;
            case EditKey.Right:
                caret = anchor = SelectionStart != SelectionEnd ? SelectionEnd : Math.Min(text.Length, caret + 1);
                break;
            case EditKey.Home:
                // Home and End go to the ends of the whole text, even when it has several lines.
                caret = anchor = 0;
                break;
            case EditKey.End:
                caret = anchor = text.Length;
                break;
            case EditKey.SelectAll:
                anchor = 0;
                caret = text.Length;
                break;
            case EditKey.Copy:
                if (SelectionStart != SelectionEnd) CanvasSystem.For(Scene).Clipboard = SelectedText;
                break;
            case EditKey.Paste:
                Insert(CanvasSystem.For(Scene).Clipboard);
                break;
            case EditKey.Enter:
                if (MultiLine) Insert("\n");
                else CanvasSystem.For(Scene).ClearFocus(this);
                break;
        }
    }

    protected internal override void Emit(CanvasDrawList list, in DrawState state)
    {
        if (!IsFocused || TextDisplay == null) return;
        UiRect tr = TextDisplay.Rect;
        if (SelectionStart != SelectionEnd)
        {
            var (x0, top, bottom) = TextDisplay.CaretLocal(SelectionStart);
            var (x1, top1, bottom1) = TextDisplay.CaretLocal(SelectionEnd);
            // Equal tops mean both ends lie on the same line, so one rectangle is enough.
            if (top == top1)
                list.AddRect(Box.FromMinMax(tr.LocalToWorld(new Vector2(x0, bottom)), tr.LocalToWorld(new Vector2(x1, top))), SelectionColor.Fade(state.Alpha), state.Clip);
            else
            {
                Box r = tr.Rect;
                list.AddRect(Box.FromMinMax(tr.LocalToWorld(new Vector2(x0, bottom)), tr.LocalToWorld(new Vector2(r.XMax, top))), SelectionColor.Fade(state.Alpha), state.Clip);
                // With y up, a gap between the first line's bottom and the last line's top holds
                // whole selected lines. A bottom of -20 and a top1 of -40 fill that band at full
                // width; on adjacent lines both are -20 and nothing is added.
                if (bottom > top1)
                    list.AddRect(Box.FromMinMax(tr.LocalToWorld(new Vector2(r.XMin, top1)), tr.LocalToWorld(new Vector2(r.XMax, bottom))), SelectionColor.Fade(state.Alpha), state.Clip);
                list.AddRect(Box.FromMinMax(tr.LocalToWorld(new Vector2(r.XMin, bottom1)), tr.LocalToWorld(new Vector2(x1, top1))), SelectionColor.Fade(state.Alpha), state.Clip);
            }
        }
        var (cx, ct, cb) = TextDisplay.CaretLocal(caret);
        Vector2 a = tr.LocalToWorld(new Vector2(cx, cb));
        Vector2 b = tr.LocalToWorld(new Vector2(cx, ct));
        // The caret is 2 world units wide, centred on its x, whatever the canvas scale.
        list.AddRect(new Box(a.X - 1f, a.Y, 2f, b.Y - a.Y), Color.Fade(state.Alpha), state.Clip);
    }
}
