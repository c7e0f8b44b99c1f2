using System.Numerics;
using System.Text;
using Bantaro.Platform.Input;

namespace Bantaro.Platform.UI;

/// <summary>
/// A one- or multi-line text entry: focus by press, typed text from the keyboard, a placeholder while empty,
/// a caret, password masking, e-mail and number content, a character limit, and value-changed, end-edit and
/// submit events. The typed text is never interpreted as rich text.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }
    public enum InputType { Standard, AutoCorrect, Password }
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }
    public sealed class OnChangeEvent : UIEvent<string> { }
    public sealed class SubmitEvent : UIEvent<string> { }

    private string _text = "";
    private bool _focused;
    private ContentType _contentType;
    private InputType _inputType;
    private Image? _caret;
    private float _blink;

    public Text? textComponent;
    public Graphic? placeholder;
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    public bool customCaretColor;
    public float caretWidth = 2f;
    public float caretBlinkRate = 0.85f;
    public char asteriskChar = '*';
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
    public int caretPosition { get; set; }

    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            if (value == ContentType.Password || value == ContentType.Pin) _inputType = InputType.Password;
            else if (value != ContentType.Custom) _inputType = InputType.Standard;
            if (value is ContentType.EmailAddress or ContentType.IntegerNumber or ContentType.DecimalNumber or ContentType.Pin) lineType = LineType.SingleLine;
            ForceLabelUpdate();
        }
    }

    public InputType inputType
    {
        get => _inputType;
        set { _inputType = value; if (_contentType != ContentType.Custom && value == InputType.Password) _contentType = ContentType.Password; else if (value != InputType.Password && _contentType == ContentType.Password) _contentType = ContentType.Standard; ForceLabelUpdate(); }
    }

    private void SetText(string? value, bool notify)
    {
        var v = Filter(value ?? "", !notify);
        if (v == _text) { ForceLabelUpdate(); return; }
        _text = v;
        caretPosition = Math.Min(caretPosition, _text.Length);
        if (!_focused) caretPosition = _text.Length;
        ForceLabelUpdate();
        if (notify) onValueChanged.Invoke(_text);
    }

    private string Filter(string v, bool programmatic)
    {
        if (!multiLine) v = v.Replace("\r", "").Replace("\n", "");
        if (!programmatic || true)
        {
            var sb = new StringBuilder(v.Length);
            foreach (var c in v) if (Accepts(c, sb)) sb.Append(c);
            v = sb.ToString();
        }
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        return v;
    }

    private bool Accepts(char c, StringBuilder so)
    {
        if (c == '\n' || c == '\r') return multiLine;
        if (char.IsControl(c)) return false;
        switch (_contentType)
        {
            case ContentType.IntegerNumber: return char.IsAsciiDigit(c) || (c == '-' && so.Length == 0);
            case ContentType.DecimalNumber: return char.IsAsciiDigit(c) || (c == '-' && so.Length == 0) || (c == '.' && !so.ToString().Contains('.'));
            case ContentType.Pin: return char.IsAsciiDigit(c);
            case ContentType.Alphanumeric: return char.IsAsciiLetterOrDigit(c);
            case ContentType.EmailAddress:
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.".Contains(c) || (c == '@' && !so.ToString().Contains('@'));
            default: return true;
        }
    }

    /// <summary>The text as shown: the mask character for each character in password mode.</summary>
    public string displayText => _inputType == InputType.Password ? new string(asteriskChar, _text.Length) : _text;

    /// <summary>Refreshes the shown text and placeholder.</summary>
    public void ForceLabelUpdate()
    {
        if (textComponent is not null && textComponent.IsAlive)
        {
            textComponent.richText = false;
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
        if (_focused) DeactivateInputField();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable() || _focused) return;
        _focused = true;
        caretPosition = _text.Length;
        _blink = 0f;
        EventSystem.current?.SetSelectedGameObject(gameObject);
        onSelect.Invoke(_text);
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        if (_caret is not null && _caret.IsAlive) _caret.enabled = false;
        onEndEdit.Invoke(_text);
        onDeselect.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData) { if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField(); }
    public void OnSubmit(BaseEventData eventData) => ActivateInputField();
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
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var kb = Keyboard.current;
        caretPosition = Math.Clamp(caretPosition, 0, _text.Length);
        if (!readOnly)
        {
            var typed = kb.textThisFrame;
            if (typed.Count > 0)
            {
                var add = new string(typed.ToArray());
                int before = _text.Length;
                SetText(_text.Insert(caretPosition, add), true);
                caretPosition = Math.Clamp(caretPosition + (_text.Length - before), 0, _text.Length);
            }
            if (kb.WasPressedOrRepeated(Key.Backspace) && caretPosition > 0)
            {
                int n = caretPosition > 1 && char.IsLowSurrogate(_text[caretPosition - 1]) && char.IsHighSurrogate(_text[caretPosition - 2]) ? 2 : 1;
                int at = caretPosition - n;
                SetText(_text.Remove(at, n), true);
                caretPosition = at;
            }
            if (kb.WasPressedOrRepeated(Key.Delete) && caretPosition < _text.Length)
            {
                int n = caretPosition + 1 < _text.Length && char.IsHighSurrogate(_text[caretPosition]) ? 2 : 1;
                int at = caretPosition;
                SetText(_text.Remove(at, n), true);
                caretPosition = Math.Min(at, _text.Length);
            }
            if (multiLine && lineType == LineType.MultiLineNewline && kb.enterKey.wasPressedThisFrame)
            {
                SetText(_text.Insert(caretPosition, "\n"), true);
                caretPosition = Math.Min(caretPosition + 1, _text.Length);
            }
        }
        if (kb.WasPressedOrRepeated(Key.LeftArrow)) caretPosition = Math.Max(0, caretPosition - 1);
        if (kb.WasPressedOrRepeated(Key.RightArrow)) caretPosition = Math.Min(_text.Length, caretPosition + 1);
        if (kb[Key.Home].wasPressedThisFrame) caretPosition = 0;
        if (kb[Key.End].wasPressedThisFrame) caretPosition = _text.Length;
        if ((kb.enterKey.wasPressedThisFrame || kb[Key.NumpadEnter].wasPressedThisFrame) && lineType != LineType.MultiLineNewline)
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (kb.escapeKey.wasPressedThisFrame) { DeactivateInputField(); return; }
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (textComponent is null || !textComponent.IsAlive) return;
        if (_caret is null || !_caret.IsAlive)
        {
            var go = new GameObject("Caret", typeof(RectTransform));
            go.layer = textComponent.gameObject.layer;
            go.transform.SetParent(textComponent.transform, false);
            _caret = go.AddComponent<Image>();
            _caret.raycastTarget = false;
        }
        _blink += Time.unscaledDeltaTime;
        bool on = caretBlinkRate <= 0 || (_blink * caretBlinkRate) % 1f < 0.5f;
        _caret.enabled = on;
        _caret.color = customCaretColor ? caretColor : textComponent.color;
        var glyphs = textComponent.glyphs;
        var r = textComponent.rectTransform.rect;
        float size = textComponent.currentFontSize;
        float x, baseline;
        int h = (int)textComponent.alignment % 3;
        if (glyphs.Count > 0)
        {
            // From where the shown line starts, plus the width of what lies before the caret.
            var shown = displayText;
            float start = glyphs[0].x;
            float full = textComponent.GetPreferredValues(shown).X - textComponent.margin.X - textComponent.margin.Z;
            float before = textComponent.GetPreferredValues(shown[..Math.Min(caretPosition, shown.Length)]).X - textComponent.margin.X - textComponent.margin.Z;
            var last = glyphs[^1];
            float lineStart = MathF.Min(start, last.x + last.advance - full);
            x = lineStart + MathF.Max(0f, before);
            baseline = last.y;
        }
        else
        {
            x = h == 0 ? r.x + textComponent.margin.X : h == 1 ? r.center.X : r.xMax - textComponent.margin.Z;
            baseline = r.center.Y - size * 0.35f;
        }
        var crt = _caret.rectTransform;
        crt.anchorMin = crt.anchorMax = textComponent.rectTransform.pivot;
        crt.pivot = new Vector2(0f, 0f);
        crt.sizeDelta = new Vector2(caretWidth, size * 1.1f);
        crt.anchoredPosition = new Vector2(x, baseline - size * 0.25f);
    }
}
