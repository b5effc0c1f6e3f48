namespace Device.Consent;

/// <summary>The view while the desktop has no dialog to draw: it cannot show, so no answer is ever given.</summary>
public sealed class NoTermsConsentView : ITermsConsentView
{
    public bool TryShow(TermsConsentDialogText text, Action<bool> answered) => false;
}
