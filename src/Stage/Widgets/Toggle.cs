namespace Stage.Widgets;

/// <summary>
/// A check box or radio button: a click flips <see cref="Value"/> (in a <see cref="Group"/>, turns it on
/// and the others of the group off), the <see cref="Checkmark"/> shows while on, and
/// <see cref="Changed"/> runs after each change.
/// </summary>
public sealed class Toggle : Button
{
    sealed class RunState
    {
        public readonly List<Toggle> _active = new();
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<Toggle> _active => InScope._active;
    bool _value;

    /// <summary>The toggle whose change is running now, or null.</summary>
    public new static Toggle? Current { get; private set; }

    /// <summary>The widget shown while on (hidden by alpha 0 while off).</summary>
    public Widget? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    Widget? _checkmark;

    /// <summary>Radio group: among enabled toggles with the same non-zero group, at most one is on.</summary>
    public int Group { get; set; }

    /// <summary>Whether a group's only toggle that is on may be turned off by clicking it.</summary>
    public bool OptionCanBeNone { get; set; }

    /// <summary>Callbacks run after the value changed.</summary>
    public EventDelegateList Changed { get; } = new();

    /// <summary>On or off; setting it runs <see cref="Changed"/> when it differs.</summary>
    public bool Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without running <see cref="Changed"/>.</summary>
    public void SetSilently(bool value) => Set(value, notify: false);

    /// <inheritdoc/>
    protected override void OnClicked()
    {
        if (Group != 0 && _value && !OptionCanBeNone)
            return;
        Value = !_value;
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        _active.Add(this);
        ShowCheckmark();
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        _active.Remove(this);
    }

    void Set(bool value, bool notify)
    {
        if (value == _value)
            return;
        _value = value;
        if (value && Group != 0)
        {
            foreach (Toggle other in _active.ToArray())
            {
                if (!ReferenceEquals(other, this) && other.Group == Group)
                    other.Set(false, notify);
            }
        }
        ShowCheckmark();
        if (!notify)
            return;
        Toggle? previous = Current;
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

    void ShowCheckmark()
    {
        if (_checkmark is not null)
            _checkmark.Alpha = _value ? 1f : 0f;
    }
}
