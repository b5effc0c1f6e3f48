namespace Velmora.Consent;

/// <summary>The device's terms consent: whether and when the player accepted, and the dialog that asks.</summary>
public interface IConsentRequester
{
    /// <summary>The player accepted before.</summary>
    bool HasConsent { get; }

    /// <summary>When the player answered, in milliseconds since 1970-01-01 UTC.</summary>
    long ConsentRequestTimeStamp { get; }

    void ShowConsentDialog(string title, string message, string termsButtonLabel, string acceptButtonLabel);

    /// <summary>The answer: true accepted, false declined, none when the player never answered.</summary>
    bool? Answer { get; }
}
