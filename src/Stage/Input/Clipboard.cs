namespace Stage;

/// <summary>
/// The system clipboard as the back-end offers it. Without a back-end that installs one (the headless
/// host), it is a text held in memory, so tests can paste.
/// </summary>
public static class Clipboard
{
    sealed class RunState
    {
        public string _memory = string.Empty;
        public Func<string?>? _get;
        public Action<string>? _set;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref string _memory => ref InScope._memory;
    static ref Func<string?>? _get => ref InScope._get;
    static ref Action<string>? _set => ref InScope._set;

    /// <summary>Installs the back-end's clipboard (null for both: the in-memory one).</summary>
    public static void Use(Func<string?>? get, Action<string>? set)
    {
        _get = get;
        _set = set;
    }

    /// <summary>The clipboard's text (empty when it holds none).</summary>
    public static string Text
    {
        get
        {
            if (_get is null)
                return _memory;
            try
            {
                return _get() ?? string.Empty;
            }
            catch (Exception e)
            {
                Log.Warning($"The clipboard could not be read: {e.Message}");
                return string.Empty;
            }
        }
        set
        {
            value ??= string.Empty;
            if (_set is null)
            {
                _memory = value;
                return;
            }
            try
            {
                _set(value);
            }
            catch (Exception e)
            {
                Log.Warning($"The clipboard could not be written: {e.Message}");
            }
        }
    }
}
