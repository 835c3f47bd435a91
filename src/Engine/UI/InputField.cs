/*
 * Keeps an editable string and mirrors it into a text component and a placeholder. Assigned text
 * goes through SetText, which filters and cuts the whole value; typed text goes from Update to
 * Append or Backspace, which change only the end of the string. On both paths the string is stored
 * first, then the label is refreshed, and onValueChanged comes last, so a handler sees the field
 * already updated. Focus gates typing: ActivateInputField opens an edit, and DeactivateInputField
 * closes it and raises onEndEdit.
 */
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>A one-line (or multi-line) text entry. While focused it takes the characters typed each frame
/// (<see cref="Input.inputString"/>) and the Backspace and Return keys; a press on it focuses it, a press elsewhere
/// or Return (single-line) ends the edit.</summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard = 0, Autocorrected = 1, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Name = 5, EmailAddress = 6, Password = 7, Pin = 8, Custom = 9 }

    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

    /// <summary>Checks one typed character before it is added: returns the character to add, or '\0' for none.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    /// <summary>
    /// Never null, since SetText turns null into an empty string. It holds the real characters even
    /// when the label shows a mask.
    /// </summary>
    string _text = "";
    Text? _textComponent;
    Graphic? _placeholder;
    ContentType _contentType;
    LineType _lineType;
    int _characterLimit;

    public UIEvent<string> onValueChanged { get; set; } = new();
    public UIEvent<string> onEndEdit { get; set; } = new();
    public OnValidateInput? onValidateInput { get; set; }

    public Text? textComponent { get => _textComponent; set { _textComponent = value; UpdateLabel(); } }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get => _placeholder; set { _placeholder = value; UpdateLabel(); } }
    public char asteriskChar { get; set; } = '*';
    public bool readOnly { get; set; }
    public bool isFocused { get; private set; }

    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            // Number, name, email, password and pin fields are put back to one line here, so
            // Return ends their edit.
            if (value is not (ContentType.Standard or ContentType.Autocorrected or ContentType.Custom)) _lineType = LineType.SingleLine;
            UpdateLabel();
        }
    }

    public LineType lineType { get => _lineType; set => _lineType = value; }
    public bool multiLine => _lineType != LineType.SingleLine;

    /// <summary>0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            // Lowering the limit cuts the current text at once and notifies: "hello" with a limit
            // of 3 becomes "hel".
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text[.._characterLimit], true);
        }
    }

    public string text { get => _text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        if (value == _text) return;
        if (_contentType is not (ContentType.Standard or ContentType.Autocorrected or ContentType.Custom or ContentType.Password))
        {
            var sb = new System.Text.StringBuilder();
            // Each character is checked against what has been accepted so far, not against the raw
            // input, so position rules hold for the result. For IntegerNumber, "a-5" gives "-5"
            // because the minus lands at position 0, while "1-2" gives "12".
            foreach (char c in value)
            {
                char ok = Validate(sb.ToString(), sb.Length, c);
                if (ok != '\0') sb.Append(ok);
            }
            value = sb.ToString();
        }
        // Cutting after the filter keeps rejected characters from using up the limit: "1a2b3" as a
        // Pin with a limit of 3 gives "123".
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
        // The filter or the cut may have led back to the current text, as when "12a" is assigned
        // to an integer field holding "12"; no event is raised then.
        if (value == _text) return;
        _text = value;
        UpdateLabel();
        if (sendCallback) onValueChanged.Invoke(_text);
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        UpdateLabel();
    }

    protected override void OnDeactivate()
    {
        DeactivateInputField();
        base.OnDeactivate();
    }

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable() || isFocused) return;
        // Set before the node is selected, so that if selecting calls OnSelect, the nested
        // ActivateInputField returns at its isFocused check.
        isFocused = true;
        if (UIEventRouter.current is { } es && es.selectedNode != node && !es.alreadySelecting) es.SetSelectedNode(node);
        UpdateLabel();
    }

    /// <summary>Ends the edit: <see cref="onEndEdit"/> gets the text.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the event, so a second call, such as a deselect after Return, doesn't
        // raise onEndEdit again for the same edit.
        isFocused = false;
        UpdateLabel();
        onEndEdit.Invoke(_text);
    }

    public override void OnSelect(UIEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(UIEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Return ends the edit without clearing the selection, so a click must be able to reopen
        // it without waiting for OnSelect.
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    protected override void Update()
    {
        if (!isFocused || readOnly) return;
        foreach (char c in Input.inputString)
        {
            // Keys, not characters, stand for editing commands.
            if (c < ' ' || c == '\u007f') continue;
            Append(c);
        }
        // Runs after the typed characters are added, so a letter and Backspace arriving in one
        // frame cancel out.
        if (Input.GetKeyDown(KeyCode.Backspace)) Backspace();
        if (Input.GetKeyDown(KeyCode.Return))
        {
            // MultiLineSubmit ends the edit just as SingleLine does. The newline goes through
            // Append, so the character limit and the check hook apply to it as well.
            if (_lineType == LineType.MultiLineNewline) Append('\n');
            else DeactivateInputField();
        }
    }

    /// <summary>Adds one typed character at the end, through the check hook (or the content type's rules).</summary>
    protected virtual void Append(char input)
    {
        if (readOnly || (_characterLimit > 0 && _text.Length >= _characterLimit)) return;
        // The hook replaces the content type's rules rather than adding to them, and the character
        // it returns is stored even if it differs from the typed one.
        char c = onValidateInput != null ? onValidateInput(_text, _text.Length, input) : Validate(_text, _text.Length, input);
        if (c == '\0') return;
        _text += c;
        UpdateLabel();
        onValueChanged.Invoke(_text);
    }

    void Backspace()
    {
        if (_text.Length == 0) return;
        // A character outside the basic plane takes two chars; both go together, since removing
        // one would leave half a pair.
        int cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
        _text = _text[..^cut];
        UpdateLabel();
        onValueChanged.Invoke(_text);
    }

    /// <summary>The content type's rule for one character added at <paramref name="pos"/>.</summary>
    protected char Validate(string text, int pos, char ch)
    {
        // Both callers here pass the text's length as the position, so position 0 means the text
        // is still empty. Types without a case reach the default, which drops only a newline in a
        // single-line field.
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                if (ch is >= '0' and <= '9') return ch;
                return ch == '-' && pos == 0 && !text.Contains('-') ? ch : '\0';
            case ContentType.DecimalNumber:
                if (ch is >= '0' and <= '9') return ch;
                if (ch == '-' && pos == 0 && !text.Contains('-')) return ch;
                // One separator of either kind is allowed: after "1.5" both '.' and ',' are
                // dropped.
                return ch is '.' or ',' && !text.Contains('.') && !text.Contains(',') ? ch : '\0';
            case ContentType.Pin:
                return ch is >= '0' and <= '9' ? ch : '\0';
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case ContentType.Name:
                if (char.IsLetter(ch)) return ch;
                // A space or apostrophe must follow some other character, so neither can come
                // first or directly after the other.
                return ch is ' ' or '\'' && pos > 0 && text[pos - 1] != ' ' && text[pos - 1] != '\'' ? ch : '\0';
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch) || "!#$%&'*+-/=?^_`{|}~".Contains(ch)) return ch;
                if (ch == '@') return text.Contains('@') ? '\0' : ch;
                // A dot can't come first or follow another dot: "a..b" becomes "a.b". Only single
                // characters are judged, so an unfinished address such as "a@" is accepted.
                return ch == '.' && pos > 0 && text[pos - 1] != '.' ? ch : '\0';
            default:
                return ch == '\n' && !multiLine ? '\0' : ch;
        }
    }

    void UpdateLabel()
    {
        // Masking happens only in the label, with one asterisk per char: "1234" shows as "****"
        // while events still pass "1234".
        if (_textComponent != null && IsAlive(_textComponent))
            _textComponent.text = _contentType is ContentType.Password or ContentType.Pin ? new string(asteriskChar, _text.Length) : _text;
        if (_placeholder != null && IsAlive(_placeholder)) _placeholder.enabled = _text.Length == 0;
    }
}
