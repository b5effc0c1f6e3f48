using System.Numerics;
using System.Text;

namespace Stage.Widgets;

/// <summary>
/// A text field on a label: a tap gives it the keyboard, typed characters go in at the caret,
/// Backspace, Delete, the arrows, Home and End edit and move, Ctrl+V pastes, Enter submits, Escape or a
/// tap elsewhere lets the keyboard go. <see cref="Changed"/> runs after each change of
/// <see cref="Value"/>; a password field shows one star per character.
/// </summary>
public sealed class TextInput : PointerHandler
{
    readonly StringBuilder _shown = new();
    string _value = string.Empty;
    int _caret;
    SceneObject? _caretObject;
    TextureWidget? _caretWidget;
    float _blink;

    sealed class RunState
    {
        public TextInput? Current;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The text input whose change is running now, or null.</summary>
    public static TextInput? Current
    {
        get => InScope.Current;
        private set => InScope.Current = value;
    }

    /// <summary>The label that shows the text (the label on the object unless set).</summary>
    public Label? Label { get; set; }

    /// <summary>Shown, greyed, while the value is empty and the field has no keyboard.</summary>
    public string DefaultText
    {
        get => _defaultText;
        set
        {
            _defaultText = value ?? string.Empty;
            Refresh();
        }
    }

    string _defaultText = string.Empty;

    /// <summary>Colour of <see cref="DefaultText"/>.</summary>
    public Color DefaultColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Colour of the typed text (taken from the label when first enabled).</summary>
    public Color ActiveColor { get; set; } = Color.White;

    /// <summary>Shows stars instead of the characters.</summary>
    public bool IsPassword { get; set; }

    /// <summary>The most characters the value may hold (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Callbacks run after the value changed.</summary>
    public EventDelegateList Changed { get; } = new();

    /// <summary>Callbacks run when Enter is pressed.</summary>
    public EventDelegateList Submitted { get; } = new();

    /// <summary>Whether the field has the keyboard.</summary>
    public bool IsSelected => ReferenceEquals(UIInput.Selected, this);

    /// <summary>Where the caret stands, as an index into <see cref="Value"/>.</summary>
    public int CaretIndex
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _value.Length);
            Refresh();
        }
    }

    /// <summary>The text; setting it runs <see cref="Changed"/> when it differs.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value = Limit(Clean(value ?? string.Empty));
            if (value == _value)
                return;
            _value = value;
            _caret = Math.Min(_caret, _value.Length);
            Refresh();
            Notify();
        }
    }

    bool _colorTaken;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        Label ??= GetComponent<Label>();
        if (Label is not null)
        {
            Label.Markup = false;
            if (!_colorTaken)
            {
                _colorTaken = true;
                ActiveColor = Label.Color;
            }
            if (Label.MouseFilter == MouseFilter.Ignore)
                Label.MouseFilter = MouseFilter.Stop;
        }
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        if (IsSelected)
            UIInput.Selected = null;
    }

    /// <inheritdoc/>
    protected override bool OnPointerDown(in PointerEvent e) => true;

    /// <inheritdoc/>
    protected override void OnClick(in PointerEvent e)
    {
        UIInput.Selected = this;
        _caret = _value.Length;
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (_caretWidget is null)
            return;
        _blink += Time.UnscaledDeltaTime;
        bool on = IsSelected && (_blink % 1f) < 0.5f;
        _caretWidget.Alpha = on ? 1f : 0f;
    }

    internal void NoteSelected(bool selected)
    {
        _blink = 0f;
        Refresh();
    }

    /// <summary>Takes this frame's typed text and editing keys (the UI input calls it while the field has the keyboard).</summary>
    internal void HandleKeyboard()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        string typed = Input.InputString;
        string before = _value;
        if (ctrl && Input.GetKeyDown(KeyCode.V))
            Insert(Clipboard.Text);
        else if (typed.Length > 0 && !ctrl)
            Insert(typed);
        if (Input.GetKeyRepeat(KeyCode.Backspace) && _caret > 0)
        {
            int n = _caret >= 2 && char.IsLowSurrogate(_value[_caret - 1]) && char.IsHighSurrogate(_value[_caret - 2]) ? 2 : 1;
            _value = _value.Remove(_caret - n, n);
            _caret -= n;
        }
        if (Input.GetKeyRepeat(KeyCode.Delete) && _caret < _value.Length)
        {
            int n = _caret + 1 < _value.Length && char.IsHighSurrogate(_value[_caret]) ? 2 : 1;
            _value = _value.Remove(_caret, n);
        }
        int caret = _caret;
        if (Input.GetKeyRepeat(KeyCode.Left))
            _caret = Math.Max(0, _caret - 1);
        if (Input.GetKeyRepeat(KeyCode.Right))
            _caret = Math.Min(_value.Length, _caret + 1);
        if (Input.GetKeyDown(KeyCode.Home))
            _caret = 0;
        if (Input.GetKeyDown(KeyCode.End))
            _caret = _value.Length;
        bool changed = !string.Equals(before, _value, StringComparison.Ordinal);
        if (changed || caret != _caret)
        {
            _blink = 0f;
            Refresh();
        }
        if (changed)
            Notify();
        if (Input.GetKeyDown(KeyCode.Enter))
            Submitted.Execute();
    }

    void Insert(string text)
    {
        text = Clean(text);
        if (text.Length == 0)
            return;
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - _value.Length;
            if (room <= 0)
                return;
            if (text.Length > room)
                text = text[..room];
            if (text.Length > 0 && char.IsHighSurrogate(text[^1]))
                text = text[..^1];
        }
        _value = _value.Insert(_caret, text);
        _caret += text.Length;
    }

    // Line feeds, tabs and other control characters have no place in a one-line field.
    static string Clean(string text)
    {
        bool clean = true;
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                clean = false;
                break;
            }
        }
        if (clean)
            return text;
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (!char.IsControl(c))
                sb.Append(c);
        }
        return sb.ToString();
    }

    string Limit(string text) => CharacterLimit > 0 && text.Length > CharacterLimit ? text[..CharacterLimit] : text;

    void Notify()
    {
        TextInput? previous = Current;
        Current = this;
        try
        {
            Changed.Execute();
        }
        finally
        {
            Current = previous;
        }
    }

    void Refresh()
    {
        Label? label = Label;
        if (label is null)
            return;
        if (_value.Length == 0 && !IsSelected)
        {
            label.Text = _defaultText;
            label.Color = DefaultColor;
        }
        else
        {
            _shown.Clear();
            if (IsPassword)
                _shown.Append('*', _value.Length);
            else
                _shown.Append(_value);
            label.Text = _shown.ToString();
            label.Color = ActiveColor;
        }
        PlaceCaret(label);
    }

    void PlaceCaret(Label label)
    {
        if (!IsSelected)
        {
            if (_caretWidget is not null)
                _caretWidget.Alpha = 0f;
            return;
        }
        if (_caretObject is null || !_caretObject.Alive)
        {
            _caretObject = new SceneObject("Caret", label.Transform);
            _caretWidget = _caretObject.AddComponent<TextureWidget>();
            _caretWidget.Texture = WhiteTexture.Instance;
            _caretWidget.Pivot = Pivot.Bottom;
            _caretWidget.Depth = label.Depth + 1;
        }
        var (bottom, top) = label.CaretAt(_caret);
        _caretWidget!.SetSize(2, Math.Max(2, (int)MathF.Round(top.Y - bottom.Y)));
        _caretWidget.Color = ActiveColor;
        _caretObject.Transform.LocalPosition = new Vector3(bottom.X, bottom.Y, 0f);
    }
}
