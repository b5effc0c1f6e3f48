using Stage;

namespace Device.Store;

/// <summary>
/// A dialog for tests and scripted runs: answers each purchase with the next scripted answer (buy when
/// none is left), on the next frame as a player's tap would arrive. <see cref="StoreDialogAnswer.Never"/>
/// leaves the purchase open; <see cref="AnswerOpen"/> answers it later.
/// </summary>
public sealed class ScriptedStoreDialog : IStoreDialog
{
    readonly Queue<StoreDialogAnswer> _answers;
    Action<StoreDialogAnswer>? _open;

    public ScriptedStoreDialog(params StoreDialogAnswer[] answers) => _answers = new Queue<StoreDialogAnswer>(answers);

    /// <summary>The products the dialog was shown for, in order.</summary>
    public List<string> Shown { get; } = [];

    /// <summary>Whether a dialog waits for an answer.</summary>
    public bool IsOpen => _open != null;

    public void Enqueue(StoreDialogAnswer answer) => _answers.Enqueue(answer);

    public void Show(StoreProductMetadata product, Action<StoreDialogAnswer> answered)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(answered);
        Shown.Add(product.Identifier);
        StoreDialogAnswer answer = _answers.Count > 0 ? _answers.Dequeue() : StoreDialogAnswer.Buy;
        if (answer == StoreDialogAnswer.Never)
        {
            _open = answered;
            return;
        }
        MainThread.Post(() => answered(answer));
    }

    /// <summary>Answers the dialog left open; nothing when none is.</summary>
    public void AnswerOpen(StoreDialogAnswer answer)
    {
        Action<StoreDialogAnswer>? open = _open;
        _open = null;
        open?.Invoke(answer);
    }
}
