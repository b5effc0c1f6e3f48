namespace Device.Consent;

/// <summary>Draws the terms-consent dialog and reports the player's choice; tests script it.</summary>
public interface ITermsConsentView
{
    /// <summary>
    /// Shows the dialog; <paramref name="answered"/> gets true for accept and false for decline, once.
    /// False when the dialog cannot be shown at all (then nothing is ever answered).
    /// </summary>
    bool TryShow(TermsConsentDialogText text, Action<bool> answered);
}
