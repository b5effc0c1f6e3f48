using System.Globalization;
using AppInstalledChecker;
using CrossPromo;
using Device.Links;
using Device.Packages;
using DUN;
using DunmereTests.Core;
using DunmereTests.Core.Scheduling;
using Json;
using SaveGame;
using Stage;

namespace DunmereTests.Platform.CrossPromo;

/// <summary>
/// A fake wall clock an hour east of UTC, fresh data folders, a running headless host, a seeded random,
/// a recording package manager and store opener; the promotion API points at a closed port unless a test
/// serves one. Builds rules documents from small parts.
/// </summary>
public sealed class PromoRig : IDisposable
{
    public const string OwnId = "com.velmora.dunmere";

    readonly DataFolderScope _folders = new();
    readonly RandomSource _randomWas = RandomSource.Shared;
    readonly IUrlOpener _openerWas = CrossPromoAd.UrlOpener;

    public PromoRig(DateTime? utcNow = null)
    {
        // A scene test that ran the loading screen leaves the process's promotion behind, on its stopped host.
        DUNCrossPromo.Reset();
        Clocks = new ClockFixture(utcNow ?? new DateTime(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(1));
        RandomSource.Shared = new RandomSource(7);
        AndroidInstallChecker.Packages = Packages;
        CrossPromoAd.UrlOpener = Store;
        CrossPromoBehaviour.DeviceIdSource = () => "device-1";
        CrossPromoBehaviour.AdvertisingIdSource = () => "ad-1";
        ServeAt("http://127.0.0.1:9/promotion");
        Statistics = new CrossPromoStatistics(new SaveObject());
    }

    public ClockFixture Clocks { get; }

    /// <summary>Reads the preferences from their file again, as the next start of the game does.</summary>
    public void ReloadPreferences() => DataFolders.Configure("Dunmere.Tests", _folders.Root);

    public FakeWallClock Wall => Clocks.Wall;

    public LogCapture Log => Clocks.Log;

    public RecordingInstalledApps Packages { get; } = new();

    public RecordingUrlOpener Store { get; } = new();

    public CrossPromoConfig Config { get; } = new(OwnId, Interstitials: true, Banners: false, Icons: true, SmallAssets: false);

    public CrossPromoStatistics Statistics { get; set; }

    public const string Games = """
        [{"id": 1, "cap": 0, "name": "Harbour Lights", "app_id": "com.velmora.harbourlights", "download_url": "https://store.example/apps/harbour"},
         {"id": 2, "cap": 0, "name": "Reef Keepers", "app_id": "com.velmora.reefkeepers", "download_url": "https://store.example/details?id=reef"},
         {"id": 3, "cap": 0, "name": "Dunmere", "app_id": "com.velmora.dunmere", "download_url": "https://store.example/apps/dunmere"},
         {"id": 4, "cap": 0, "name": "No Page", "app_id": "com.velmora.nopage"}]
        """;

    /// <summary>An ad entry; its picture is "ID.png" unless named.</summary>
    public static string Ad(uint id, uint game, int weight = 1, int? cap = null, string? asset = null) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"id\": {id}, \"game\": {game}, \"weight\": {weight}{(cap is int c ? $", \"cap\": {c}" : "")}, \"asset\": \"https://cdn.example/promo/{asset ?? id + ".png"}\"}}");

    public static string Ads(string interstitial = "", string banner = "", string icon = "") =>
        $"{{\"interstitial\": [{interstitial}], \"banner\": [{banner}], \"icon\": [{icon}]}}";

    public static string Campaign(uint id, string start, string end, string interstitial = "", string icon = "", int? cap = null) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"id\": {id}{(cap is int c ? $", \"cap\": {c}" : "")}, \"start\": \"{start}\", \"end\": \"{end}\", \"ads\": {{\"interstitial\": [{interstitial}], \"icon\": [{icon}]}}}}");

    public static string Document(string ads, string campaigns = "", string games = Games, string head = "\"version\": \"1\",", string rules = "\"version\": \"0.2\", \"uuid\": \"tag-1\",") =>
        $"{{{head} \"rules\": {{{rules} \"games\": {games}, \"ads\": {ads}, \"campaigns\": [{campaigns}]}}}}";

    /// <summary>A small picture in the cache under that file name.</summary>
    public void Cache(string file, byte[]? bytes = null)
    {
        Directory.CreateDirectory(CrossPromoConstants.CacheDir);
        File.WriteAllBytes(Path.Combine(CrossPromoConstants.CacheDir, file), bytes ?? new Texture2D(4, 2, new Color32(200, 40, 40, 255)).EncodeToPng());
    }

    public void CacheAll(params uint[] ids)
    {
        foreach (uint id in ids)
            Cache(id.ToString(CultureInfo.InvariantCulture) + ".png");
    }

    public CrossPromoAds? Process(string document) =>
        CrossPromoAds.TryProcessRules(document, new JsonHelper(document), Config, Statistics, null, CrossPromoBehaviour.Sanitize(Config.ApplicationId));

    /// <summary>Points the promotion API at an address through the config folder's settings.</summary>
    public void ServeAt(string address)
    {
        Directory.CreateDirectory(DataFolders.ConfigPath);
        File.WriteAllText(Path.Combine(DataFolders.ConfigPath, OnlineSettings.OverrideFileName), $"promotion_api = {address}\n");
        OnlineSettings.Reload();
    }

    /// <summary>Steps frames, giving the network real time, until the condition holds.</summary>
    public bool StepUntil(Func<bool> condition, double timeoutSeconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                return false;
            Clocks.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        DUNCrossPromo.Reset();
        CrossPromoBehaviour.DeviceIdSource = null;
        CrossPromoBehaviour.AdvertisingIdSource = null;
        AndroidInstallChecker.Reset();
        CrossPromoAd.UrlOpener = _openerWas;
        RandomSource.Shared = _randomWas;
        Clocks.Dispose();
        OnlineSettings.Reload();
        _folders.Dispose();
        OnlineSettings.Reload();
    }
}
