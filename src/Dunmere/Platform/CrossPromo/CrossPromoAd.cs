using System.Numerics;
using Stage;

namespace CrossPromo;

/// <summary>
/// An ad handed to the game with a picture of its own: it counts one view and one click, opens the
/// promoted game's store page, and belongs to the caller, who releases it once it is no longer shown.
/// </summary>
public sealed class CrossPromoAd : IPromoAd
{
    readonly CrossPromoStatistics _statistics;
    readonly string _sanitizedAppId;
    Texture2D? _texture;
    Sprite? _sprite;

    CrossPromoAd(CrossPromoStatistics statistics, string sanitizedAppId, Ad ad, AdCampaign? campaign, Texture2D texture)
    {
        _statistics = statistics;
        _sanitizedAppId = sanitizedAppId;
        Ad = ad;
        Campaign = campaign;
        _texture = texture;
        _sprite = Sprite.FromTexture(texture, 1f, new Vector2(0.5f, 0.5f));
    }

    /// <summary>Where store pages go; tests put a recording opener here.</summary>
    public static Device.Links.IUrlOpener UrlOpener { get; set; } = new Device.Links.DesktopUrlOpener();

    public Ad Ad { get; }

    public AdCampaign? Campaign { get; }

    public uint Id => Ad.Id;

    public string DisplayName => Ad.Game?.Name ?? string.Empty;

    public Sprite? Sprite => _sprite;

    public Texture2D? Picture => _texture;

    public bool IsViewed { get; private set; }

    public bool IsClicked { get; private set; }

    public bool IsValid => _texture != null;

    public bool IsInstalled => Ad.Game?.IsInstalled == true;

    /// <summary>An ad with its cached picture decoded; none without an ad or a picture, or when the picture does not decode.</summary>
    public static CrossPromoAd? TryCreate(CrossPromoStatistics statistics, string sanitizedAppId, Ad? ad, AdCampaign? campaign)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        if (ad == null || !ad.Downloaded)
            return null;
        Texture2D? texture = Decode(ad);
        return texture == null ? null : new CrossPromoAd(statistics, sanitizedAppId, ad, campaign, texture);
    }

    public void AddView()
    {
        if (IsViewed)
            return;
        _statistics.AddAdView(Ad, Campaign);
        IsViewed = true;
    }

    public void Click()
    {
        if (!IsViewed)
            AddView();
        if (!IsClicked)
        {
            _statistics.AddAdClick(Ad, Campaign);
            IsClicked = true;
        }
        OpenAppInStore();
    }

    /// <summary>The store address with the referrer that tells the maker which game and picture sent the player.</summary>
    public string StoreAddress()
    {
        string url = Ad.Game?.DownloadUrl ?? string.Empty;
        return url + (url.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "referrer=utm_source%3D" + _sanitizedAppId
            + "%26utm_campaign%3D" + Ad.CreativeName + "%26utm_medium%3Dcrosspromo";
    }

    public void OpenAppInStore()
    {
        string url = Ad.Game?.DownloadUrl ?? string.Empty;
        // The address comes from the server: only a store page over https is handed to the opener.
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps || !string.IsNullOrEmpty(uri.UserInfo))
        {
            CrossPromoDebug.Logger.LogError($"The store address of '{DisplayName}' is not an https address and is not opened: '{url}'");
            return;
        }
        string address = StoreAddress();
        Log.Info("Opening the store page " + address);
        if (!UrlOpener.Open(address))
            CrossPromoDebug.Logger.LogWarning("The store page could not be opened: " + address);
    }

    public void Release()
    {
        _texture = null;
        _sprite = null;
    }

    /// <summary>
    /// Null when the bytes are a whole JPEG or PNG of 1 to <see cref="CrossPromoConstants.MaxPictureSide"/>
    /// pixels a side; otherwise why not, to follow "is". Checked before a download is kept and before a
    /// kept one is decoded.
    /// </summary>
    public static string? CheckPicture(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string? problem = ImageCheck.Inspect(bytes, out ImageHeader header);
        // The size the header claims refuses a picture on its own, whatever follows it.
        if (header.Width > CrossPromoConstants.MaxPictureSide || header.Height > CrossPromoConstants.MaxPictureSide)
            return $"{header.Width} x {header.Height}, outside 1 to {CrossPromoConstants.MaxPictureSide} a side";
        return problem == null ? null : "not a whole picture: " + problem;
    }

    static Texture2D? Decode(Ad ad)
    {
        byte[]? bytes = ad.LoadImage();
        if (bytes == null)
            return null;
        if (CheckPicture(bytes) is { } problem)
        {
            // Kept, it would be met again at every start; dropped, it is fetched again.
            CrossPromoDebug.Logger.LogError($"The picture of ad {ad.Id} is {problem}; it is deleted and the ad is left out.");
            ad.DropImage();
            return null;
        }
        Texture2D? texture = Texture2D.LoadImage(bytes, ad.CreativeName);
        if (texture == null)
        {
            CrossPromoDebug.Logger.LogError($"The picture of ad {ad.Id} does not decode; it is deleted and the ad is left out.");
            ad.DropImage();
        }
        return texture;
    }
}
