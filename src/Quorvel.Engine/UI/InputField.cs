/*
 * Keeps a line of text and a selection given by two indices, and edits them from keys, the pointer
 * and code. Selection, a click or a submit leads to ActivateInputField, and every way out of
 * editing goes through DeactivateInputField, which raises onEndEdit. While editing, Update turns
 * input into calls to Replace and MoveCaret; assignments from code go through SetText, and both
 * text paths apply Filter and the character limit. LateUpdate then brings the label, the
 * placeholder and the scroll into line with the state. InputCaret draws the selection or caret
 * from the same indices, using XOf for their positions.
 */
using System.Numerics;
using System.Text;

namespace Quorvel.Engine.UI;

/// <summary>
/// A one-line text box. Selecting it (a click, or a submit while it is selected) starts editing with the
/// whole text selected; a later click places the caret. While editing it takes typed characters and the keys
/// Backspace, Delete, Left, Right, Home and End (Shift extends the selection), Ctrl+A, Ctrl+C, Ctrl+X and
/// Ctrl+V (the clipboard), Enter (submit) and Escape (cancel: the text goes back to what it was). Password
/// fields show one mask character per character and never copy to the clipboard. The label shows the text as
/// plain text, so nothing typed can style it.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, ISubmitHandler
{
    public enum ContentType { Standard, Password, IntegerNumber, DecimalNumber, Alphanumeric, EmailAddress }

    public Label? textComponent;
    public Graphic? placeholder;
    public ContentType contentType;
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int characterLimit;
    public bool readOnly;
    public char asteriskChar = '*';
    public Color caretColor = new(0.15f, 0.15f, 0.15f);
    public Color selectionColor = new(0.66f, 0.81f, 1f, 0.75f);
    /// <summary>
    /// Blinks per second; zero or less keeps the caret steadily visible.
    /// </summary>
    public float caretBlinkRate = 0.85f;
    public float caretWidth = 2f;

    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();
    public readonly UIEvent<string> onSubmit = new();

    string value = "";
    /// <summary>
    /// The text when editing began, which Escape restores.
    /// </summary>
    string original = "";
    /// <summary>
    /// Indices between characters, from 0 to value.Length. The anchor stays put while a selection
    /// is extended and the focus, where the caret is, moves; equal values mean no selection, and
    /// either may be the larger.
    /// </summary>
    int anchor, focus;
    int activatedFrame = -1;
    float blinkStart;
    /// <summary>
    /// How far the label is currently shifted to the left, in local units. KeepCaretVisible needs
    /// it to move the label by the difference only.
    /// </summary>
    float scrollX;
    /// <summary>
    /// When each key now held was pressed; a key without an entry doesn't repeat.
    /// </summary>
    readonly Dictionary<Key, float> heldSince = new();
    readonly Dictionary<Key, float> lastRepeat = new();

    /// <summary>
    /// True while editing, which is not the same as being selected: Enter and Escape end editing
    /// without deselecting the node.
    /// </summary>
    public bool isFocused { get; private set; }

    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    /// <summary>
    /// Filters and cuts the text just as the text property does, but raises no onValueChanged.
    /// </summary>
    public void SetTextWithoutNotify(string v) => SetText(v, false);

    void SetText(string? v, bool notify)
    {
        // Null counts as empty. The whole text is filtered as if typed into an empty field, so
        // "12a-3" in an integer field becomes "123".
        v = Filter(v ?? "", 0, "");
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        if (v == value) return;
        value = v;
        // The new text may be shorter, and an index past its end would make the slices in
        // SelectedText and Replace throw.
        anchor = Math.Min(anchor, value.Length);
        focus = Math.Min(focus, value.Length);
        // The label is updated before the event, so listeners see it agree with the text.
        Refresh();
        if (notify) onValueChanged.Invoke(value);
    }

    public int caretPosition
    {
        get => focus;
        // Drops any selection by moving both ends. Inside the setter, value is the incoming
        // number, so the text needs this.value.
        set => anchor = focus = Math.Clamp(value, 0, this.value.Length);
    }

    public int selectionAnchorPosition
    {
        get => anchor;
        // Moves this end alone, so together with selectionFocusPosition code can select a range in
        // either direction.
        set => anchor = Math.Clamp(value, 0, this.value.Length);
    }

    public int selectionFocusPosition
    {
        get => focus;
        set => focus = Math.Clamp(value, 0, this.value.Length);
    }

    public string SelectedText => value[Math.Min(anchor, focus)..Math.Max(anchor, focus)];

    bool IsPassword => contentType == ContentType.Password;

    /// <summary>
    /// One mask character per real character keeps the indices of the shown text equal to those of
    /// the value, which XOf and IndexAt depend on.
    /// </summary>
    internal string DisplayText => IsPassword ? new string(asteriskChar, value.Length) : value;

    protected override void Awake()
    {
        base.Awake();
        EnsureCaret();
        Refresh();
    }

    /// <summary>The caret and selection are drawn by a graphic placed after the label in its text area.</summary>
    void EnsureCaret()
    {
        // Without a label that has a parent there is nowhere to put the caret yet; LateUpdate
        // tries again each frame.
        if (textComponent is null || textComponent.Node.Parent is not { } area) return;
        foreach (var child in area.Children)
            if (child.GetComponent<InputCaret>() is { } existing && existing.field == this) return;
        // First in its text area, so the selection lies behind the text.
        var caret = new Node("Caret", area);
        caret.SetAsFirstSibling();
        caret.AddComponent<RectTransform>().Stretch();
        // It must not take raycasts, or it would lie in the way of the pointer. Its field is what
        // the search above recognises it by, so a second caret isn't added.
        caret.AddComponent(new InputCaret { field = this, raycastTarget = false });
    }

    protected override void OnDisable()
    {
        // Ends editing first, so that disabling the field in the middle of an edit still raises
        // onEndEdit.
        DeactivateInputField();
        base.OnDisable();
    }

    void Refresh()
    {
        if (textComponent is { } t)
        {
            t.richText = false;
            t.wrap = false;
            t.text = DisplayText;
        }
        // Hides the placeholder through its visibility, which leaves its node active and its
        // colour unchanged.
        if (placeholder is not null) placeholder.visibility = value.Length == 0 ? 1f : 0f;
    }

    public void ActivateInputField()
    {
        // The isFocused test also stops re-entry: SetSelected below can lead to OnSelect, which
        // calls this method again.
        if (isFocused || !IsActiveAndEnabled || !IsInteractable()) return;
        isFocused = true;
        original = value;
        anchor = 0;
        focus = value.Length;
        activatedFrame = Time.frameCount;
        blinkStart = Time.unscaledTime;
        // Forgets earlier presses, so a key already held when editing starts doesn't begin to
        // repeat.
        heldSince.Clear();
        if (EventSystem.current.Selected != Node) EventSystem.current.SetSelected(Node);
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the event, so a listener that deactivates or disables the field doesn't
        // raise onEndEdit a second time.
        isFocused = false;
        anchor = focus;
        onEndEdit.Invoke(value);
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData e)
    {
        DeactivateInputField();
        base.OnDeselect(e);
    }

    public void OnSubmit(BaseEventData e)
    {
        // While editing, Update handles Enter itself, so a submit event is ignored here.
        if (!isFocused) ActivateInputField();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.button != PointerButton.Left) return;
        // Read before the base call, which may select the node and so start editing; that press
        // must keep the whole text selected.
        bool hadFocus = isFocused;
        base.OnPointerDown(e);
        // The first click selects everything; later clicks place the caret.
        if (hadFocus && isFocused)
        {
            int i = IndexAt(e.position);
            // With Shift the anchor stays and the selection reaches to the clicked place.
            if (Shift()) focus = i;
            else anchor = focus = i;
            blinkStart = Time.unscaledTime;
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        // Needed when the node is still selected but editing has ended, as after Enter, when the
        // click need not bring a new OnSelect.
        if (e.button == PointerButton.Left && !isFocused) ActivateInputField();
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!isFocused || e.button != PointerButton.Left) return;
        // Only the focus follows the pointer, so the selection grows from wherever the anchor was.
        focus = IndexAt(e.position);
    }

    public override void OnMove(AxisEventData e)
    {
        // While editing, the arrow keys belong to the caret, so they must not also move the
        // selection to another control.
        if (!isFocused) base.OnMove(e);
    }

    static bool Shift() => EngineLoop.Current.Input.GetKey(Key.LeftShift) || EngineLoop.Current.Input.GetKey(Key.RightShift);

    protected override void Update()
    {
        if (!isFocused) return;
        // A field made non-interactable during an edit stops editing but keeps the text typed so
        // far.
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = EngineLoop.Current.Input;
        bool ctrl = input.GetKey(Key.LeftCtrl) || input.GetKey(Key.RightCtrl);
        bool shift = Shift();
        // The Enter that started editing through OnSubmit may still read as pressed in this frame;
        // without this test it would submit at once.
        bool justActivated = activatedFrame == Time.frameCount;

        if (!justActivated && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.NumpadEnter)))
        {
            // Listeners get onSubmit first and then onEndEdit, raised by the deactivation.
            onSubmit.Invoke(value);
            DeactivateInputField();
            return;
        }
        if (!justActivated && input.GetKeyDown(Key.Escape))
        {
            // Restoring the old text notifies listeners, who may have acted on the changes made
            // meanwhile; onEndEdit follows with the restored text.
            if (value != original) SetText(original, true);
            DeactivateInputField();
            return;
        }

        // With Ctrl held, typed characters are not read, so a shortcut doesn't also insert its
        // letter.
        if (ctrl)
        {
            if (input.GetKeyDown(Key.A)) { anchor = 0; focus = value.Length; }
            if (input.GetKeyDown(Key.C) && !IsPassword && anchor != focus) Clipboard.text = SelectedText;
            if (input.GetKeyDown(Key.X) && !IsPassword && anchor != focus && !readOnly)
            {
                Clipboard.text = SelectedText;
                Replace("");
            }
            if (input.GetKeyDown(Key.V) && !readOnly) Replace(Clipboard.text);
        }
        else if (!readOnly)
        {
            // Everything typed in a frame goes in as one replacement, so onValueChanged is raised
            // at most once for it.
            var typed = new StringBuilder();
            foreach (var c in input.TypedCharacters)
                if (!char.IsControl(c)) typed.Append(c);
            if (typed.Length > 0) Replace(typed.ToString());
        }

        if (!readOnly && Repeat(input, Key.Backspace))
        {
            // With nothing selected, the anchor is moved back by a character or a word, and
            // Replace then removes that range. At the start of the text the range stays empty and
            // nothing changes.
            if (anchor == focus && focus > 0) anchor = ctrl ? WordStart(focus) : focus - 1;
            Replace("");
        }
        if (!readOnly && Repeat(input, Key.Delete))
        {
            if (anchor == focus && focus < value.Length) anchor = ctrl ? WordEnd(focus) : focus + 1;
            Replace("");
        }
        // Without Shift, an existing selection collapses to its left end instead of moving: from 2
        // to 5, Left gives 2 and Right, below, gives 5. MoveCaret clamps the -1 that arises at the
        // start.
        if (Repeat(input, Key.Left)) MoveCaret(anchor != focus && !shift ? Math.Min(anchor, focus) : ctrl ? WordStart(focus) : focus - 1, shift);
        if (Repeat(input, Key.Right)) MoveCaret(anchor != focus && !shift ? Math.Max(anchor, focus) : ctrl ? WordEnd(focus) : focus + 1, shift);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(value.Length, shift);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        // Repeated each frame to catch a label, content type or mask character assigned after
        // Awake.
        EnsureCaret();
        Refresh();
        KeepCaretVisible();
    }

    void MoveCaret(int to, bool extend)
    {
        focus = Math.Clamp(to, 0, value.Length);
        if (!extend) anchor = focus;
        // Restarting the blink shows the caret at once in its new place.
        blinkStart = Time.unscaledTime;
    }

    /// <summary>
    /// Skips spaces, then the word before them: in "one two" followed by two spaces, 9 leads to 4.
    /// Only the space character separates words.
    /// </summary>
    int WordStart(int i)
    {
        while (i > 0 && value[i - 1] == ' ') i--;
        while (i > 0 && value[i - 1] != ' ') i--;
        return i;
    }

    int WordEnd(int i)
    {
        while (i < value.Length && value[i] == ' ') i++;
        while (i < value.Length && value[i] != ' ') i++;
        return i;
    }

    /// <summary>Puts text in place of the selection (or at the caret), keeping only what the field accepts.</summary>
    void Replace(string insert)
    {
        int a = Math.Min(anchor, focus), b = Math.Max(anchor, focus);
        string before = value[..a], after = value[b..];
        // The field holds one line, so pasted "a", carriage return, line feed, "b" becomes "a b".
        insert = insert.Replace("\r", "").Replace("\n", " ");
        // The selected text is left out of what the filter sees, so a selected decimal point can
        // be replaced by another.
        insert = Filter(insert, a, before + after);
        if (characterLimit > 0)
        {
            int room = characterLimit - before.Length - after.Length;
            // The room can be negative if the limit was lowered below the current length; nothing
            // is then inserted. With a limit of 5 and 3 characters kept, 2 fit.
            if (insert.Length > room) insert = insert[..Math.Max(0, room)];
        }
        string next = before + insert + after;
        // Set before the comparison below, so the selection collapses even when the replacement
        // equals the old text.
        anchor = focus = a + insert.Length;
        blinkStart = Time.unscaledTime;
        if (next == value) return;
        value = next;
        Refresh();
        onValueChanged.Invoke(value);
    }

    /// <summary>The characters of <paramref name="s"/> the content type allows, inserted at <paramref name="at"/> of <paramref name="rest"/>.</summary>
    string Filter(string s, int at, string rest)
    {
        if (contentType is ContentType.Standard or ContentType.Password)
        {
            var sb0 = new StringBuilder(s.Length);
            foreach (var c in s) if (!char.IsControl(c)) sb0.Append(c);
            return sb0.ToString();
        }
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            // The text as it stands with the characters accepted so far in place, so the tests
            // also count those from the same paste: "1.5.2" in a decimal field becomes "1.52". pos
            // is the index the character would take.
            string current = rest[..Math.Min(at, rest.Length)] + sb + rest[Math.Min(at, rest.Length)..];
            int pos = at + sb.Length;
            // A minus sign is allowed once and only at the very start, and a decimal point or an @
            // once in the whole text.
            bool ok = contentType switch
            {
                ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !current.Contains('-')),
                ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !current.Contains('-')) || (c == '.' && !current.Contains('.')),
                ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
                ContentType.EmailAddress => char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c) && !(c == '@' && current.Contains('@')),
                _ => !char.IsControl(c),
            };
            if (ok) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Returns true on the press, then, after half a second of holding, at most once every 0.04
    /// seconds. It uses unscaled time, so the time scale doesn't affect it.
    /// </summary>
    bool Repeat(InputState input, Key key)
    {
        const float delay = 0.5f, rate = 0.04f;
        float now = Time.unscaledTime;
        if (input.GetKeyDown(key))
        {
            heldSince[key] = now;
            lastRepeat[key] = now;
            return true;
        }
        if (!input.GetKey(key))
        {
            heldSince.Remove(key);
            return false;
        }
        // No entry means the press came before editing began. lastRepeat is set together with
        // heldSince, so the lookup below finds its key.
        if (!heldSince.TryGetValue(key, out var since) || now - since < delay) return false;
        if (now - lastRepeat[key] < rate) return false;
        lastRepeat[key] = now;
        return true;
    }

    // Geometry of the shown text

    internal float LineStartX()
    {
        if (textComponent is not { } t) return 0;
        var r = t.rectTransform.rect;
        float w = TextMetrics.Measure(t.activeFont, DisplayText, t.fontSize).X;
        // The remainder by 3 gives the column (left, centre, right), and InputCaret divides by 3
        // for the row; 4 is centred both ways.
        return ((int)t.alignment % 3) switch { 0 => r.x, 1 => r.x + (r.width - w) / 2, _ => r.xMax - w };
    }

    internal float XOf(int index)
    {
        if (textComponent is not { } t) return 0;
        var shown = DisplayText;
        index = Math.Clamp(index, 0, shown.Length);
        return LineStartX() + (index == 0 ? 0 : TextMetrics.Measure(t.activeFont, shown[..index], t.fontSize).X);
    }

    int IndexAt(Vector2 screen)
    {
        // Without a label, or when the point can't be converted, the caret stays where it is.
        if (textComponent is not { } t || !t.rectTransform.ScreenPointToLocal(screen, out var local)) return focus;
        int best = 0;
        float bestD = float.MaxValue;
        // Tries each gap between characters, including both ends, and takes the nearest: with gaps
        // at 0, 10 and 20, a pointer at 14 gives index 1. A tie keeps the earlier one.
        for (int i = 0; i <= value.Length; i++)
        {
            float d = MathF.Abs(XOf(i) - local.X);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    void KeepCaretVisible()
    {
        if (textComponent is not { } t || t.Node.Parent?.GetComponent<RectTransform>() is not { } area) return;
        var lrt = t.rectTransform;
        float view = area.Size.X;
        if (view <= 0) return;
        // The caret's distance from the label's left edge, which doesn't change as the label is
        // shifted.
        float x = XOf(focus) - lrt.rect.x;
        float scroll = scrollX;
        // Scrolls only as far as needed. With a view of 100, a caret 2 wide and x at 150, the
        // scroll becomes 52 and the caret ends flush with the right edge. When not editing, the
        // text returns to its start.
        if (!isFocused) scroll = 0;
        else if (x - scroll > view - caretWidth) scroll = x - view + caretWidth;
        else if (x - scroll < 0) scroll = x;
        scroll = MathF.Max(0, scroll);
        if (scroll != scrollX)
        {
            // Adds only the change in scroll, so the label keeps whatever offset it was laid out
            // with.
            lrt.anchoredPosition = new Vector2(lrt.anchoredPosition.X + scrollX - scroll, lrt.anchoredPosition.Y);
            scrollX = scroll;
        }
    }

    /// <summary>
    /// Each blink is half on and half off, starting with on: at 0.85, about 0.59 seconds each.
    /// </summary>
    internal bool CaretVisible => isFocused && (caretBlinkRate <= 0 || ((Time.unscaledTime - blinkStart) * caretBlinkRate * 2 % 2) < 1);
}

/// <summary>Draws an input field's selection (behind its text) and caret.</summary>
internal sealed class InputCaret : Graphic
{
    public InputField? field;

    protected internal override void OnDraw(IRenderContext ctx, in UIDrawArgs args)
    {
        if (field is not { isFocused: true } f || f.textComponent is not { } t) return;
        // Uses the label's own matrix and rectangle, not those in args, so the marks follow the
        // text as it scrolls.
        var m = t.rectTransform.toScreen;
        var r = t.rectTransform.rect;
        float h = t.fontSize * 1.15f;
        float y = ((int)t.alignment / 3) switch { 0 => r.y, 1 => r.y + (r.height - h) / 2, _ => r.yMax - h };
        int a = Math.Min(f.selectionAnchorPosition, f.selectionFocusPosition), b = Math.Max(f.selectionAnchorPosition, f.selectionFocusPosition);
        if (a != b)
        {
            float x0 = f.XOf(a), x1 = f.XOf(b);
            var c = f.selectionColor;
            // These colours don't pass through DrawColor, so the group alpha is applied here.
            UIRenderer.Quad(ctx, m, new Rect(x0, y, x1 - x0, h), c with { a = c.a * args.Alpha });
        }
        else if (f.CaretVisible)
        {
            var c = f.caretColor;
            UIRenderer.Quad(ctx, m, new Rect(f.XOf(f.caretPosition), y, f.caretWidth, h), c with { a = c.a * args.Alpha });
        }
    }
}
