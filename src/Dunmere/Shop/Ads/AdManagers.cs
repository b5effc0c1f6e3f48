using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>Makes the ad layer's managers of the game scene: the provider pool, the interstitial pacing, the three video managers and the ad buildings' effects.</summary>
public static class AdManagers
{
    public const string VideoAds1StorageKey = "VideoAds1Manager";
    public const string VideoAds2StorageKey = "VideoAds2Manager";
    public const string AdBuildingEffectsStorageKey = "AdBuildingEffects";

    /// <summary>Makes each manager that is missing; the two rationed video managers keep their limits in the player's game.</summary>
    public static void Ensure()
    {
        if (!AdProviderPool.IsAvailable)
            new SceneObject(nameof(AdProviderPool)).AddComponent<AdProviderPool>();
        if (!InterstitialAdsManager.IsAvailable)
            new SceneObject(nameof(InterstitialAdsManager)).AddComponent<InterstitialAdsManager>();
        if (!VideoAds1Manager.IsAvailable)
            Stored<VideoAds1Manager>(VideoAds1StorageKey);
        if (!VideoAds2Manager.IsAvailable)
            Stored<VideoAds2Manager>(VideoAds2StorageKey);
        if (!VideoAds3Manager.IsAvailable)
            new SceneObject(nameof(VideoAds3Manager)).AddComponent<VideoAds3Manager>();
        // The effects a watched video starts at an ad building, kept in the player's game.
        if (!DUNAdBuildingEffectManager.IsAvailable)
        {
            var o = new SceneObject(nameof(DUNAdBuildingEffectManager));
            o.SetActive(false);
            Serializing serializing = o.AddComponent<Serializing>();
            serializing.StorageLifecycle = StorageLifecycle.Game;
            serializing.StorageKey = AdBuildingEffectsStorageKey;
            o.AddComponent<DUNAdBuildingEffectManager>()._serializing = serializing;
            o.SetActive(true);
        }
    }

    static void Stored<T>(string storageKey)
        where T : LimitedVideoAdsManager<T>, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        Serializing serializing = o.AddComponent<Serializing>();
        serializing.StorageLifecycle = StorageLifecycle.Game;
        serializing.StorageKey = storageKey;
        o.AddComponent<T>()._serializing = serializing;
        o.SetActive(true);
    }
}
