namespace VelmoraInstallReferrer;

/// <summary>The store's install referrer of this application.</summary>
public interface IGooglePlayInstallReferrer
{
    /// <summary>The referrer URL known so far; empty when it could not be had.</summary>
    string ReferrerUrl { get; }

    /// <summary>Starts the connection to the store's referrer service; failures are logged, not thrown.</summary>
    void Initialize();
}
