namespace DUN;

/// <summary>The ad mediation's tracking switch; the platform has none to set.</summary>
public static class VelmoraMANConsent
{
    public static void SetAdvertiserTrackingEnabled(bool enabled)
    {
    }
}
