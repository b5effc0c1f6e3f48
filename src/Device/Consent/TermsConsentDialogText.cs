namespace Device.Consent;

/// <summary>What the terms-consent dialog says, and the page its terms button opens.</summary>
public sealed record TermsConsentDialogText(string Title, string Message, string TermsButton, string AcceptButton, string DeclineButton, string TermsAddress);
