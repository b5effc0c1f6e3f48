using System.Collections;
using Json;

namespace CrossPromo;

/// <summary>One creative of one kind: its game, weight, daily cap and the picture it is shown with.</summary>
public sealed class Ad
{
    readonly CrossPromoStatistics _statistics;

    public Ad(JsonHelper json, AdType type, IReadOnlyList<AdGame> games, CrossPromoConfig config, CrossPromoStatistics statistics)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(games);
        ArgumentNullException.ThrowIfNull(config);
        _statistics = statistics ?? throw new ArgumentNullException(nameof(statistics));
        Id = json.GetUInt("id", 0);
        uint gameId = json.GetUInt("game", 0);
        Game = games.FirstOrDefault(g => g.Id == gameId);
        Type = type;
        Weight = json.GetInt("weight", 0);
        MaxViews = json.GetInt("cap", 0);
        string? small = config.SmallAssets ? json.GetString("asset_small", null) : null;
        AssetUrl = small ?? json.GetString("asset", null) ?? string.Empty;
        AssetFile = CrossPromoConstants.CacheFileFor(AssetUrl);
        if (AssetFile == null && AssetUrl.Length > 0)
            CrossPromoDebug.Logger.LogWarning($"Ad {Id}: the picture address '{AssetUrl}' names no file the cache may hold; the ad is left out.");
    }

    public uint Id { get; }

    public AdGame? Game { get; }

    public AdType Type { get; }

    public float Weight { get; }

    /// <summary>The daily view cap of this ad; 0 or less is none.</summary>
    public int MaxViews { get; }

    public string AssetUrl { get; }

    /// <summary>The picture's file in the cache folder; none when the address names no usable file.</summary>
    public string? AssetFile { get; }

    public bool Downloading { get; private set; }

    public bool DownloadFailed { get; private set; }

    public bool Downloaded => AssetFile != null && File.Exists(AssetFile);

    /// <summary>The picture's name as the store's referrer carries it: the file name without its extension.</summary>
    public string CreativeName
    {
        get
        {
            if (AssetFile == null)
                return string.Empty;
            string name = Path.GetFileName(AssetFile);
            int dot = name.LastIndexOf('.');
            return dot >= 0 ? name[..dot] : name;
        }
    }

    /// <summary>The cached picture's bytes; none when it is missing, unreadable or larger than the cap.</summary>
    public byte[]? LoadImage()
    {
        if (AssetFile == null)
            return null;
        try
        {
            var info = new FileInfo(AssetFile);
            if (!info.Exists)
                return null;
            if (info.Length > CrossPromoConstants.MaxPictureBytes)
            {
                CrossPromoDebug.Logger.LogError($"The picture of ad {Id} is {info.Length} bytes, more than a promotion picture may be.");
                return null;
            }
            return File.ReadAllBytes(AssetFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CrossPromoDebug.Logger.LogError($"The picture of ad {Id} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Deletes the cached picture, so that the next download round fetches it again.</summary>
    public void DropImage()
    {
        if (AssetFile == null)
            return;
        try
        {
            File.Delete(AssetFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CrossPromoDebug.Logger.LogError($"The picture of ad {Id} cannot be deleted: {e.Message}");
        }
    }

    public bool IsMaxedOut()
    {
        if (MaxViews > 0 && _statistics.GetAdViewsToday(Id) >= MaxViews)
            return true;
        return Type == AdType.Interstitial && Game is { MaxViews: > 0 } game && _statistics.GetGameViewsToday(game.Id) >= game.MaxViews;
    }

    /// <summary>Fetches the picture once; a failure is not tried again while this rules set lives.</summary>
    public IEnumerator DownloadRoutine(CrossPromoBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (AssetFile == null || Downloaded || DownloadFailed || Downloading)
            yield break;
        Downloading = true;
        bool? result = null;
        IEnumerator download = behaviour.DownloadRoutine(AssetUrl, AssetFile, (success, _) => result = success);
        while (download.MoveNext())
            yield return download.Current;
        Downloading = false;
        DownloadFailed = result != true;
    }
}
