namespace Stage;

/// <summary>
/// The definition of a small animation state machine, shared by every object that uses it: parameters
/// with their defaults, states and transitions. The first state added is the default state.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorTransition> _transitions = new();
    readonly Dictionary<string, (AnimatorParameterType Type, int Default)> _parameters = new(StringComparer.Ordinal);

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name = "")
    {
        Name = name;
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; }

    /// <summary>The states, the default first.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The transitions in the order they are tried (any-state ones first at run time).</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal IReadOnlyDictionary<string, (AnimatorParameterType Type, int Default)> Parameters => _parameters;

    /// <summary>Declares an int parameter.</summary>
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);

    /// <summary>Declares a bool parameter.</summary>
    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1 : 0);

    /// <summary>Declares a trigger.</summary>
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    /// <summary>Adds a state.</summary>
    public AnimatorController AddState(string name, SpriteClip? clip, float speed = 1f)
    {
        if (_states.Exists(s => s.Name == name))
            throw new ArgumentException($"Animator '{Name}' already has a state '{name}'.", nameof(name));
        _states.Add(new AnimatorState(name, clip, speed));
        return this;
    }

    /// <summary>Adds a transition; both ends must be states already added (a null source means any state).</summary>
    public AnimatorController AddTransition(string? from, string to, params AnimatorCondition[] conditions) =>
        AddTransition(new AnimatorTransition(from, to, conditions));

    /// <summary>Adds a transition.</summary>
    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        if (transition.From is not null && FindState(transition.From) is null)
            throw new ArgumentException($"Animator '{Name}' has no state '{transition.From}'.", nameof(transition));
        if (FindState(transition.To) is null)
            throw new ArgumentException($"Animator '{Name}' has no state '{transition.To}'.", nameof(transition));
        foreach (AnimatorCondition c in transition.Conditions)
        {
            if (!_parameters.ContainsKey(c.Parameter))
                throw new ArgumentException($"Animator '{Name}' has no parameter '{c.Parameter}'.", nameof(transition));
        }
        _transitions.Add(transition);
        return this;
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name) => _states.Find(s => s.Name == name);

    AnimatorController AddParameter(string name, AnimatorParameterType type, int value)
    {
        if (!_parameters.TryAdd(name, (type, value)))
            throw new ArgumentException($"Animator '{Name}' already has a parameter '{name}'.", nameof(name));
        return this;
    }
}
