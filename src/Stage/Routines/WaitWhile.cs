namespace Stage;

/// <summary>A routine wait that resumes once the condition is false (asked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomWait
{
    readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => _condition();
}
