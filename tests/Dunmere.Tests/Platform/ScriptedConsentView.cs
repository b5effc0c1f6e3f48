using Device.Consent;

namespace DunmereTests.Platform;

/// <summary>The terms-consent dialog as a script: it accepts, declines, cannot show, or waits for the test.</summary>
public sealed class ScriptedConsentView : ITermsConsentView
{
    public enum Script
    {
        Accept,
        Decline,
        CannotShow,
        Wait,
    }

    Action<bool>? _pending;

    public Script Next { get; set; }

    public List<TermsConsentDialogText> Shown { get; } = [];

    public bool TryShow(TermsConsentDialogText text, Action<bool> answered)
    {
        if (Next == Script.CannotShow)
            return false;
        Shown.Add(text);
        if (Next == Script.Wait)
            _pending = answered;
        else
            answered(Next == Script.Accept);
        return true;
    }

    public void Answer(bool accepted) => _pending?.Invoke(accepted);
}
