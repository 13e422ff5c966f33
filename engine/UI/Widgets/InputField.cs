using System.Text;
using Torvane.Engine.Input;

namespace Torvane.Engine.UI;

/// <summary>Which characters an <see cref="InputField"/> accepts.</summary>
public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A one-line text box: a click focuses it, typed characters are appended, Backspace deletes, Enter (or a press
/// elsewhere) ends the edit. It shows its text in <see cref="TextComponent"/> and the placeholder while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private bool _focused;
    private float _caretTime;
    private float _backspaceHeld;
    private readonly StringBuilder _sb = new();

    /// <summary>The text that shows the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>The graphic shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Accepted characters.</summary>
    public ContentType ContentType { get; set; } = ContentType.Standard;

    /// <summary>Most characters kept (0 = no limit).</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Raised with the value after every change.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the value when editing ends.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>True while typing goes into this field.</summary>
    public bool IsFocused => _focused;

    /// <summary>The value; invalid characters are dropped and the limit applied.</summary>
    public string Value
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        _sb.Clear();
        foreach (char c in value ?? "")
            if (Accepts(c, _sb)) _sb.Append(c);
        var s = _sb.ToString();
        if (s == _text) { Refresh(); return; }
        _text = s;
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private bool Accepts(char c, StringBuilder current)
    {
        if (CharacterLimit > 0 && current.Length >= CharacterLimit) return false;
        if (char.IsControl(c)) return false;
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.ToString().Contains('.')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    /// <summary>Gives the field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        _focused = true;
        _caretTime = 0;
        Scene.EventSystem.SetSelectedGameObject(GameObject);
        Refresh();
    }

    /// <summary>Takes the keyboard away and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected override void Update()
    {
        base.Update();
        if (!_focused) return;
        if (Scene.EventSystem.CurrentSelected != GameObject || !IsInteractable()) { DeactivateInputField(); return; }
        var input = Scene.Input;
        _caretTime += Time.UnscaledDeltaTime;
        bool changed = false;
        _sb.Clear().Append(_text);
        // Backspace deletes once when pressed, then repeats while held.
        bool erase = input.GetKeyDown(Key.Backspace);
        if (input.GetKey(Key.Backspace))
        {
            _backspaceHeld += Time.UnscaledDeltaTime;
            if (_backspaceHeld > 0.5f) { erase = true; _backspaceHeld -= 0.05f; }
        }
        else _backspaceHeld = 0f;
        if (erase && _sb.Length > 0) { _sb.Length--; changed = true; }
        foreach (char c in input.TypedText)
            if (Accepts(c, _sb)) { _sb.Append(c); changed = true; }
        if (changed)
        {
            _text = _sb.ToString();
            OnValueChanged.Invoke(_text);
        }
        if (input.GetKeyDown(Key.Enter)) { DeactivateInputField(); return; }
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_focused) DeactivateInputField();
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            bool caret = _focused && (int)(_caretTime / 0.5f) % 2 == 0;
            TextComponent.Value = caret ? _text + "|" : _text;
        }
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !_focused;
    }
}
