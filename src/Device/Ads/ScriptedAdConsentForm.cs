using Stage;

namespace Device.Ads;

/// <summary>
/// A consent form for tests: answers with the next scripted choice (consent when none is left) on the next
/// frame, as a tap would arrive. A null choice leaves the form open until <see cref="AnswerOpen"/>;
/// <see cref="CannotShow"/> makes the form refuse to show.
/// </summary>
public sealed class ScriptedAdConsentForm : IAdConsentFormView
{
    readonly Queue<bool?> _answers;
    Action<bool>? _open;

    public ScriptedAdConsentForm(params bool?[] answers) => _answers = new Queue<bool?>(answers);

    /// <summary>The forms shown, in order.</summary>
    public List<AdConsentFormKind> Shown { get; } = [];

    public bool CannotShow { get; set; }

    public bool IsOpen => _open != null;

    public void Enqueue(bool? answer) => _answers.Enqueue(answer);

    public bool TryShow(AdConsentFormKind kind, bool? current, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        if (CannotShow)
            return false;
        Shown.Add(kind);
        bool? answer = _answers.Count > 0 ? _answers.Dequeue() : true;
        if (answer is not { } choice)
        {
            _open = answered;
            return true;
        }
        MainThread.Post(() => answered(choice));
        return true;
    }

    public void AnswerOpen(bool consent)
    {
        Action<bool>? open = _open;
        _open = null;
        open?.Invoke(consent);
    }
}
