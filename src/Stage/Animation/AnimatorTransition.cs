namespace Stage;

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is null) to another, taken when
/// all its conditions hold and, with an exit time, once the state has played that fraction of its clip.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime = null)
{
    /// <summary>
    /// For a transition from any state: whether it may also be taken while already in its target
    /// state (restarting it). False by default, so a held condition does not restart the state every frame.
    /// </summary>
    public bool CanTransitionToSelf { get; init; }
}
