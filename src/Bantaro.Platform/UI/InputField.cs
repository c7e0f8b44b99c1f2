/*
 * Keeps the edited string with two indices into it, the caret and the selection anchor, and turns
 * key state and pointer events into edits. Activate starts editing and DeactivateInputField ends
 * it; between them Update polls the keyboard each frame. Edits end in SetText, which filters,
 * stores, refreshes the label and then raises onValueChanged. The label shows displayText, which
 * has as many characters as the string, so one index serves both. Caret and selection box are
 * Image children of the text component, made on first need and placed by measuring prefixes of the
 * shown text.
 */
using System.Numerics;
using System.Text;
using Bantaro.Platform.Input;

namespace Bantaro.Platform.UI;

/// <summary>
/// A one- or multi-line text entry: focus by press, typed text from the keyboard, a placeholder while empty,
/// a caret, password masking, e-mail and number content, a character limit, and value-changed, end-edit and
/// submit events. The typed text is never interpreted as rich text. It edits as a desktop field does: caret
/// keys (arrows, Home, End, Ctrl for words), selection with Shift and the pointer (drag, double press for a
/// word), Ctrl+A, C, X and V through <see cref="Clipboard"/>; a password is never copied or cut, and pasted
/// text passes the same limits as typed text.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }
    public enum InputType { Standard, AutoCorrect, Password }
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }
    public sealed class OnChangeEvent : UIEvent<string> { }
    public sealed class SubmitEvent : UIEvent<string> { }

    /// <summary>
    /// Not null at any time: SetText turns null into an empty string and is the one place that
    /// assigns it later.
    /// </summary>
    private string _text = "";
    private bool _focused;
    private ContentType _contentType;
    private InputType _inputType;
    private Image? _caret;
    private Image? _selectionBox;
    /// <summary>
    /// Seconds since the blink cycle restarted. Focus, a press or a caret move sets it to 0, so the
    /// caret is lit right after.
    /// </summary>
    private float _blink;
    /// <summary>
    /// Equal to _caretPosition when nothing is selected; it may lie on either side of the caret.
    /// </summary>
    private int _anchor;

    public Text? textComponent;
    public Graphic? placeholder;
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    public Color selectionColor = new(0.66f, 0.81f, 1f, 0.75f);
    /// <summary>
    /// While false the caret takes the text's colour and caretColor is ignored.
    /// </summary>
    public bool customCaretColor;
    public float caretWidth = 2f;
    /// <summary>
    /// Cycles per second; 0 or less keeps the caret lit.
    /// </summary>
    public float caretBlinkRate = 0.85f;
    public char asteriskChar = '*';
    /// <summary>
    /// Counted in UTF-16 units, so a surrogate pair uses two; 0 or less means no limit.
    /// </summary>
    public int characterLimit;
    public LineType lineType = LineType.SingleLine;
    public bool readOnly;
    public OnChangeEvent onValueChanged = new();
    public SubmitEvent onEndEdit = new();
    public SubmitEvent onSubmit = new();
    public SubmitEvent onSelect = new();
    public SubmitEvent onDeselect = new();

    public string text { get => _text; set => SetText(value, true); }
    public void SetTextWithoutNotify(string value) => SetText(value, false);
    public bool isFocused => _focused;
    public bool multiLine => lineType != LineType.SingleLine;
    /// <summary>
    /// caretPosition stores its value unclamped, and Update brings it back into 0 to the text
    /// length while focused. The selection setters clamp at once.
    /// </summary>
    private int _caretPosition;
    /// <summary>Where the caret stands; setting it clears the selection.</summary>
    public int caretPosition { get => _caretPosition; set { _caretPosition = value; _anchor = value; } }
    /// <summary>The end of the selection that stays put while Shift or a drag moves the other.</summary>
    public int selectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }
    /// <summary>The moving end of the selection, where the caret is.</summary>
    public int selectionFocusPosition { get => _caretPosition; set => _caretPosition = Math.Clamp(value, 0, _text.Length); }
    public bool hasSelection => _anchor != _caretPosition;
    /// <summary>
    /// Orders the two ends, whichever way the selection was made: anchor 5 and caret 2 give 2 to 5.
    /// </summary>
    private int SelStart => Math.Min(_anchor, _caretPosition);
    private int SelEnd => Math.Max(_anchor, _caretPosition);
    /// <summary>The selected text (the real characters, also in a password field).</summary>
    public string selectedText => hasSelection ? _text[SelStart..SelEnd] : "";

    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            // Custom leaves inputType as it was, so masking can be chosen separately there.
            if (value == ContentType.Password || value == ContentType.Pin) _inputType = InputType.Password;
            else if (value != ContentType.Custom) _inputType = InputType.Standard;
            // These kinds force a single line. The text already held is not filtered here; the new
            // rule applies from the next SetText or Insert.
            if (value is ContentType.EmailAddress or ContentType.IntegerNumber or ContentType.DecimalNumber or ContentType.Pin) lineType = LineType.SingleLine;
            ForceLabelUpdate();
        }
    }

    public InputType inputType
    {
        get => _inputType;
        // Keeps the two properties in step unless the content is Custom: masking selects Password
        // content, and taking the mask off Password content returns it to Standard.
        set { _inputType = value; if (_contentType != ContentType.Custom && value == InputType.Password) _contentType = ContentType.Password; else if (value != InputType.Password && _contentType == ContentType.Password) _contentType = ContentType.Standard; ForceLabelUpdate(); }
    }

    private void SetText(string? value, bool notify)
    {
        var v = Filter(value ?? "", !notify);
        // Text that is the same after filtering raises no event, but the label is still refreshed.
        if (v == _text) { ForceLabelUpdate(); return; }
        _text = v;
        // Goes through the property, so a change of text also drops the selection.
        caretPosition = Math.Min(caretPosition, _text.Length);
        if (!_focused) caretPosition = _text.Length;
        ForceLabelUpdate();
        // Raised last, when text, caret and label already agree, so a listener may read or set
        // them.
        if (notify) onValueChanged.Invoke(_text);
    }

    private string Filter(string v, bool programmatic)
    {
        if (!multiLine) v = v.Replace("\r", "").Replace("\n", "");
        var sb = new StringBuilder(v.Length);
        // Each character is judged against those already kept, not against the raw input: "1.2.3"
        // as a decimal number becomes "1.23", and "12-3" as an integer becomes "123".
        foreach (var c in v) if (Accepts(c, sb, "")) sb.Append(c);
        v = sb.ToString();
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        return v;
    }

    // Whether c may stand after `before` and ahead of `after`: the one rule for typed, pasted and set text.
    private bool Accepts(char c, StringBuilder before, string after)
    {
        // Must come before the control character test, which would refuse line breaks too.
        if (c == '\n' || c == '\r') return multiLine;
        if (char.IsControl(c)) return false;
        // Looks on both sides of the caret, so a second point or @ is refused wherever it is
        // typed.
        bool Has(char k) => after.Contains(k) || before.ToString().Contains(k);
        switch (_contentType)
        {
            // A minus may stand at the very start, and not in front of another minus.
            case ContentType.IntegerNumber: return char.IsAsciiDigit(c) || (c == '-' && before.Length == 0 && !after.StartsWith('-'));
            case ContentType.DecimalNumber: return char.IsAsciiDigit(c) || (c == '-' && before.Length == 0 && !after.StartsWith('-')) || (c == '.' && !Has('.'));
            case ContentType.Pin: return char.IsAsciiDigit(c);
            case ContentType.Alphanumeric: return char.IsAsciiLetterOrDigit(c);
            case ContentType.EmailAddress:
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.".Contains(c) || (c == '@' && !Has('@'));
            default: return true;
        }
    }

    /// <summary>
    /// Puts text where the caret is, in place of the selection, as typing does: characters the field does not
    /// take are left out (line breaks in a single-line field among them) and nothing goes past the limit.
    /// </summary>
    public void Insert(string add)
    {
        if (readOnly) return;
        int start = SelStart, end = SelEnd;
        string tail = _text[end..];
        var sb = new StringBuilder(_text, 0, start, _text.Length + add.Length);
        // Selected characters are about to go, so they do not count: with limit 10, 8 characters
        // and 3 of them selected, there is room for 5. A full field gives 0 and the loop does not
        // run.
        int room = characterLimit > 0 ? characterLimit - (start + tail.Length) : int.MaxValue;
        int added = 0;
        for (int i = 0; i < add.Length && added < room; i++)
        {
            char c = add[i];
            // a surrogate pair goes in whole or not at all
            if (char.IsHighSurrogate(c) && i + 1 < add.Length && char.IsLowSurrogate(add[i + 1]))
            {
                if (added + 2 > room) break;
                sb.Append(c).Append(add[i + 1]); i++; added += 2;
                continue;
            }
            // Half a pair on its own is not valid text and is dropped.
            if (char.IsSurrogate(c)) continue;
            // Dropping the carriage return makes a pasted "\r\n" a single line break in a
            // multi-line field.
            if (c == '\r' || (!multiLine && c == '\n')) continue;
            if (!Accepts(c, sb, tail)) continue;
            sb.Append(c); added++;
        }
        // With nothing accepted and nothing selected the text stays as it is. With a selection the
        // code goes on, and the selection is removed even if no character was accepted.
        if (added == 0 && start == end) return;
        // The joined string passes Filter once more, which can change the tail: 5 typed ahead of
        // "-3" in an integer field leaves "53", since the minus is no longer first.
        SetText(sb.ToString() + tail, true);
        // Set after SetText, which moves the caret itself, and capped because a listener of
        // onValueChanged may have shortened the text.
        caretPosition = Math.Min(start + added, _text.Length);
    }

    /// <summary>The text as shown: the mask character for each character in password mode.</summary>
    public string displayText => _inputType == InputType.Password ? new string(asteriskChar, _text.Length) : _text;

    /// <summary>Refreshes the shown text and placeholder.</summary>
    public void ForceLabelUpdate()
    {
        if (textComponent is not null && textComponent.IsAlive)
        {
            textComponent.richText = false;
            // The mask has one character per UTF-16 unit, so caret indices fit the shown string
            // without conversion.
            textComponent.text = displayText;
        }
        if (placeholder is not null && placeholder.IsAlive) placeholder.enabled = _text.Length == 0;
    }

    protected internal override void Awake()
    {
        base.Awake();
        ForceLabelUpdate();
    }

    protected internal override void OnEnable() { base.OnEnable(); ForceLabelUpdate(); }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Disabling a focused field ends the edit, so onEndEdit and onDeselect are still raised.
        if (_focused) DeactivateInputField();
    }

    public void ActivateInputField() => Activate(placeCaretAtEnd: true);

    private void Activate(bool placeCaretAtEnd)
    {
        // A second call while focused does nothing, so onSelect is raised once per focus.
        if (!IsInteractable() || _focused) return;
        // Set before the selection call and the event, so a callback that activates the field
        // again returns at once.
        _focused = true;
        if (placeCaretAtEnd) caretPosition = _text.Length;
        _blink = 0f;
        EventSystem.current?.SetSelectedGameObject(gameObject);
        onSelect.Invoke(_text);
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared first, so a listener or OnDeselect calling back in finds the field already
        // closed and the events are not raised twice.
        _focused = false;
        if (_caret is not null && _caret.IsAlive) _caret.enabled = false;
        if (_selectionBox is not null && _selectionBox.IsAlive) _selectionBox.enabled = false;
        // Drops the selection but leaves the caret where it was.
        _anchor = _caretPosition;
        onEndEdit.Invoke(_text);
        onDeselect.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData) { if (eventData.button == PointerEventData.InputButton.Left) Activate(placeCaretAtEnd: false); }

    // A press puts the caret under the pointer (Shift extends the selection); a second quick press selects the word.
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        // Read before Activate, which sets _focused. A press that brings focus just places the
        // caret, even with Shift held or as a second quick press.
        bool wasFocused = _focused;
        Activate(placeCaretAtEnd: false);
        int at = IndexAt(eventData.position);
        if (eventData.clickCount >= 2 && wasFocused) { SelectWordAt(at); return; }
        var kb = Keyboard.current;
        if (wasFocused && (kb[Key.LeftShift].isPressed || kb[Key.RightShift].isPressed)) selectionFocusPosition = at;
        else caretPosition = at;
        _blink = 0f;
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_focused || eventData.button != PointerEventData.InputButton.Left) return;
        // Moves one end; the anchor stays where OnPointerDown put it.
        selectionFocusPosition = IndexAt(eventData.position);
    }

    private void SelectWordAt(int at)
    {
        // Surrogates and combining marks count as word characters, so a word is not split inside a
        // pair or before an accent.
        static bool Word(char c) => char.IsLetterOrDigit(c) || c == '_' || char.IsSurrogate(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark;
        // Word edges would give away the shape of a masked text, so the whole of it is selected.
        if (_inputType == InputType.Password) { SelectAll(); return; }
        // Both ends start at the press and grow outwards: in "foo bar" a press at 5 selects 4 to
        // 7. Between two spaces neither end moves and nothing is selected.
        int a = Math.Clamp(at, 0, _text.Length), b = a;
        while (a > 0 && Word(_text[a - 1])) a--;
        while (b < _text.Length && Word(_text[b])) b++;
        _anchor = a;
        _caretPosition = b;
    }

    /// <summary>Selects the whole text.</summary>
    public void SelectAll() { _anchor = 0; _caretPosition = _text.Length; }
    public void OnSubmit(BaseEventData eventData) => ActivateInputField();
    /// <summary>
    /// Left empty because Update does the keyboard work.
    /// </summary>
    public void OnUpdateSelected(BaseEventData eventData) { }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!_focused) return;
        // A field that stops being interactable while focused ends its edit as a normal one does,
        // with its events.
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var kb = Keyboard.current;
        // The fields are clamped directly, since the caretPosition setter would clear the
        // selection. The indexing below relies on both being in range.
        _caretPosition = Math.Clamp(_caretPosition, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        bool ctrl = kb[Key.LeftCtrl].isPressed || kb[Key.RightCtrl].isPressed;
        bool shift = kb[Key.LeftShift].isPressed || kb[Key.RightShift].isPressed;
        // AltGr reaches us as Ctrl+Alt on some layouts; what it types is text.
        bool altGr = ctrl && (kb[Key.LeftAlt].isPressed || kb[Key.RightAlt].isPressed);
        bool secret = _inputType == InputType.Password;
        if (ctrl && kb[Key.A].wasPressedThisFrame) SelectAll();
        if (ctrl && (kb[Key.C].wasPressedThisFrame || kb[Key.Insert].wasPressedThisFrame) && hasSelection && !secret) Clipboard.current.SetText(selectedText);
        if (!readOnly)
        {
            if (ctrl && kb[Key.X].wasPressedThisFrame && hasSelection && !secret)
            {
                Clipboard.current.SetText(selectedText);
                DeleteSelection();
            }
            if ((ctrl && kb[Key.V].wasPressedThisFrame) || (shift && kb[Key.Insert].wasPressedThisFrame)) Insert(Clipboard.current.GetText());
            var typed = kb.textThisFrame;
            // Text arriving with Ctrl held belongs to a shortcut and is dropped, unless Alt is
            // held too.
            if (typed.Count > 0 && (!ctrl || altGr)) Insert(new string(typed.ToArray()));
            if (kb.WasPressedOrRepeated(Key.Backspace))
            {
                if (hasSelection) DeleteSelection();
                else if (_caretPosition > 0)
                {
                    // Without a selection, the stretch to delete is made into one: the anchor goes
                    // to its far end and DeleteSelection does the rest. With Ctrl in "foo bar" and
                    // the caret at 7, the anchor goes to 4.
                    int at = ctrl ? WordStart(_caretPosition) : _caretPosition - StepBack(_caretPosition);
                    _anchor = at;
                    DeleteSelection();
                }
            }
            if (kb.WasPressedOrRepeated(Key.Delete))
            {
                if (hasSelection) DeleteSelection();
                else if (_caretPosition < _text.Length)
                {
                    _anchor = ctrl ? WordEnd(_caretPosition) : _caretPosition + StepForward(_caretPosition);
                    DeleteSelection();
                }
            }
            if (multiLine && lineType == LineType.MultiLineNewline && kb.enterKey.wasPressedThisFrame) Insert("\n");
        }
        if (kb.WasPressedOrRepeated(Key.LeftArrow))
        {
            // Ctrl goes by words. Otherwise an arrow without Shift first collapses a selection to
            // its near end, and without a selection it moves one character.
            int to = ctrl ? WordStart(_caretPosition) : !shift && hasSelection ? SelStart : _caretPosition - StepBack(_caretPosition);
            Move(to, shift);
        }
        if (kb.WasPressedOrRepeated(Key.RightArrow))
        {
            int to = ctrl ? WordEnd(_caretPosition) : !shift && hasSelection ? SelEnd : _caretPosition + StepForward(_caretPosition);
            Move(to, shift);
        }
        if (kb[Key.Home].wasPressedThisFrame) Move(0, shift);
        if (kb[Key.End].wasPressedThisFrame) Move(_text.Length, shift);
        // In the other two line types Enter submits: onSubmit comes first, then onEndEdit and
        // onDeselect.
        if ((kb.enterKey.wasPressedThisFrame || kb[Key.NumpadEnter].wasPressedThisFrame) && lineType != LineType.MultiLineNewline)
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
            // UpdateCaret must not run after the field is closed, as it would switch the caret
            // back on.
            return;
        }
        // Escape ends the edit and keeps the typed text; onEndEdit is raised, onSubmit is not.
        if (kb.escapeKey.wasPressedThisFrame) { DeactivateInputField(); return; }
        UpdateCaret();
    }

    private void Move(int to, bool extend)
    {
        to = Math.Clamp(to, 0, _text.Length);
        // Writing the field alone leaves the anchor behind and extends the selection; the property
        // moves both.
        if (extend) _caretPosition = to; else caretPosition = to;
        _blink = 0f;
    }

    private void DeleteSelection()
    {
        if (!hasSelection) return;
        // Saved first, because SetText moves caret and anchor, and SelStart with them.
        int start = SelStart;
        SetText(_text.Remove(start, SelEnd - start), true);
        caretPosition = Math.Min(start, _text.Length);
    }

    /// <summary>
    /// A surrogate pair is stepped over as one, so the caret does not land inside it; at the start
    /// of the text the step is 0.
    /// </summary>
    private int StepBack(int at) => at > 1 && char.IsLowSurrogate(_text[at - 1]) && char.IsHighSurrogate(_text[at - 2]) ? 2 : at > 0 ? 1 : 0;
    private int StepForward(int at) => at + 1 < _text.Length && char.IsHighSurrogate(_text[at]) ? 2 : at < _text.Length ? 1 : 0;

    private int WordStart(int at)
    {
        // Masked text shows no word edges, so Ctrl moves go to the end of the field in that
        // direction.
        if (_inputType == InputType.Password) return 0;
        while (at > 0 && char.IsWhiteSpace(_text[at - 1])) at--;
        while (at > 0 && !char.IsWhiteSpace(_text[at - 1])) at--;
        return at;
    }

    /// <summary>
    /// Skips spaces, then the word: from 3 in "foo bar" it reaches 7. Words here are split at white
    /// space alone, so "a.b" is one, unlike in SelectWordAt.
    /// </summary>
    private int WordEnd(int at)
    {
        if (_inputType == InputType.Password) return _text.Length;
        while (at < _text.Length && char.IsWhiteSpace(_text[at])) at++;
        while (at < _text.Length && !char.IsWhiteSpace(_text[at])) at++;
        return at;
    }

    // Where a line of shown text starts, in the text's local space (the same rule places the caret and the selection).
    private float LineStart(string shown)
    {
        var t = textComponent!;
        var glyphs = t.glyphs;
        var r = t.rectTransform.rect;
        // The remainder is the horizontal part of the alignment: 0 left, 1 centre, 2 right. This
        // relies on the alignment values running in rows of three.
        int h = (int)t.alignment % 3;
        // With no glyph to measure from, the line starts at the margin or centre that the
        // alignment points to.
        if (glyphs.Count == 0) return h == 0 ? r.x + t.margin.X : h == 1 ? r.center.X : r.xMax - t.margin.Z;
        float full = Width(shown);
        var last = glyphs[^1];
        // The lower of two estimates: the first glyph's position, and the last glyph's right end
        // less the full width. With the last glyph at 90, advance 10 and width 60 the second gives
        // 40, which wins over a first glyph at 45.
        return MathF.Min(glyphs[0].x, last.x + last.advance - full);
    }

    private float Width(string s)
    {
        if (s.Length == 0) return 0f;
        // Layout drops the width of trailing spaces; a caret after them must not.
        if (char.IsWhiteSpace(s[^1])) return MathF.Max(0f, Measure(s + "|") - Measure("|"));
        return Measure(s);
    }

    /// <summary>
    /// The preferred width includes the side margins, which are taken off to leave the text alone.
    /// Callers must have checked that textComponent is there.
    /// </summary>
    private float Measure(string s) => MathF.Max(0f, textComponent!.GetPreferredValues(s).X - textComponent.margin.X - textComponent.margin.Z);

    /// <summary>The character boundary nearest a screen point, along the (first) line of the text.</summary>
    public int IndexAt(Vector2 screenPoint)
    {
        // Without a usable label or any text, the caret goes to the end.
        if (textComponent is null || !textComponent.IsAlive || _text.Length == 0) return _text.Length;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(textComponent.rectTransform, screenPoint, null, out var local)) return _text.Length;
        var shown = displayText;
        float x = local.X - LineStart(shown);
        int best = 0;
        float bestDist = MathF.Abs(x);
        // Measures each prefix and keeps the nearest edge: with edges at 0, 10 and 20, x = 14 is
        // 14, 4 and 6 away, so the index is 1. On a tie the earlier edge stays.
        for (int i = 1; i <= shown.Length; i++)
        {
            // The edge between the halves of a surrogate pair is no place for the caret.
            if (i < shown.Length && char.IsLowSurrogate(shown[i])) continue;
            float d = MathF.Abs(Width(shown[..i]) - x);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return Math.Min(best, _text.Length);
    }

    /// <summary>
    /// Needs the line start and baseline that UpdateCaret worked out, so box and caret agree, and
    /// relies on its check of textComponent.
    /// </summary>
    private void UpdateSelectionBox(float lineStart, float baseline, float size)
    {
        if (!hasSelection)
        {
            if (_selectionBox is not null && _selectionBox.IsAlive) _selectionBox.enabled = false;
            return;
        }
        if (_selectionBox is null || !_selectionBox.IsAlive)
        {
            var go = new GameObject("Selection", typeof(RectTransform));
            go.layer = textComponent!.gameObject.layer;
            go.transform.SetParent(textComponent.transform, false);
            // First among the text's children, ahead of the caret.
            go.transform.SetAsFirstSibling();
            _selectionBox = go.AddComponent<Image>();
            // Keeps the box from taking the presses and drags meant for the field.
            _selectionBox.raycastTarget = false;
        }
        _selectionBox.enabled = true;
        _selectionBox.color = selectionColor;
        var shown = displayText;
        float x0 = lineStart + Width(shown[..Math.Min(SelStart, shown.Length)]);
        float x1 = lineStart + Width(shown[..Math.Min(SelEnd, shown.Length)]);
        var srt = _selectionBox.rectTransform;
        // Anchoring at the text's pivot makes anchoredPosition a point in the text's local space,
        // where lineStart and baseline are measured.
        srt.anchorMin = srt.anchorMax = textComponent!.rectTransform.pivot;
        srt.pivot = Vector2.Zero;
        srt.sizeDelta = new Vector2(MathF.Max(1f, x1 - x0), size * 1.1f);
        // Starts a quarter of the font size below the baseline to cover descenders: at size 20 the
        // box runs from 5 below to 17 above.
        srt.anchoredPosition = new Vector2(x0, baseline - size * 0.25f);
    }

    private void UpdateCaret()
    {
        if (textComponent is null || !textComponent.IsAlive) return;
        // Made on first use, and again if the object was destroyed meanwhile.
        if (_caret is null || !_caret.IsAlive)
        {
            var go = new GameObject("Caret", typeof(RectTransform));
            go.layer = textComponent.gameObject.layer;
            go.transform.SetParent(textComponent.transform, false);
            _caret = go.AddComponent<Image>();
            _caret.raycastTarget = false;
        }
        // Unscaled time keeps the caret blinking while game time is paused.
        _blink += Time.unscaledDeltaTime;
        // Lit in the first half of a cycle: at rate 0.85, 0.5 s gives 0.425 and is lit, 0.7 s
        // gives 0.595 and is dark.
        bool on = caretBlinkRate <= 0 || (_blink * caretBlinkRate) % 1f < 0.5f;
        _caret.enabled = on;
        _caret.color = customCaretColor ? caretColor : textComponent.color;
        var glyphs = textComponent.glyphs;
        var r = textComponent.rectTransform.rect;
        float size = textComponent.currentFontSize;
        float x, baseline;
        int h = (int)textComponent.alignment % 3;
        var shown = displayText;
        float lineStart = LineStart(shown);
        if (glyphs.Count > 0)
        {
            // From where the shown line starts, plus the width of what lies before the caret.
            x = lineStart + Width(shown[..Math.Min(caretPosition, shown.Length)]);
            baseline = glyphs[^1].y;
        }
        else
        {
            x = lineStart;
            // Without glyphs the baseline is guessed from the middle of the rectangle: at size 20
            // it lies 7 below, and the caret runs from 12 below the middle to 10 above.
            baseline = r.center.Y - size * 0.35f;
        }
        UpdateSelectionBox(lineStart, baseline, size);
        var crt = _caret.rectTransform;
        // The same anchoring as the selection box, so x and baseline can be used as they are.
        crt.anchorMin = crt.anchorMax = textComponent.rectTransform.pivot;
        crt.pivot = new Vector2(0f, 0f);
        crt.sizeDelta = new Vector2(caretWidth, size * 1.1f);
        crt.anchoredPosition = new Vector2(x, baseline - size * 0.25f);
    }
}
