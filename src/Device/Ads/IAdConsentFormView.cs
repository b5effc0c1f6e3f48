namespace Device.Ads;

/// <summary>Draws the consent form and reports the player's choice; the window draws it, tests script it.</summary>
public interface IAdConsentFormView
{
    /// <summary>
    /// Shows the form; <paramref name="answered"/> gets true for consent and false for no consent, once, on
    /// the main thread. <paramref name="current"/> is the choice made before, if any. False when the form
    /// cannot be shown at all.
    /// </summary>
    bool TryShow(AdConsentFormKind kind, bool? current, Action<bool> answered);
}
