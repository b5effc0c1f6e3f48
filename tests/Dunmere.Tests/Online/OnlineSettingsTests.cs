using DUN;
using DunmereTests.Core;
using Stage;

namespace DunmereTests.Online;

public class OnlineSettingsTests
{
    /// <summary>Fresh data folders, an assets folder of the test's own, and settings read anew.</summary>
    sealed class SettingsScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor's body, so the fresh folders are in place
        /// when it writes to DataFolders.ConfigPath.
        /// </summary>
        readonly DataFolderScope _folders = new();
        readonly TempFolder _assets = new();
        /// <summary>
        /// This value and the two below are read before the constructor changes them, and Dispose
        /// puts them back.
        /// </summary>
        readonly string _assetsBefore = TextAssets.RootPath;
        readonly string _addressBefore = ZedrinServerUrl.ServerAddress;
        readonly string? _standInBefore = OnlineSettings.LocalServerStandIn;

        public SettingsScope(string? asset, string? overrides, string? localServerStandIn = null)
        {
            // Earlier tests may have pinned the address; these tests read it from the settings.
            ZedrinServerUrl.ServerAddress = null;
            // The files and the code as they are, not the test process's address for this machine's server.
            OnlineSettings.LocalServerStandIn = localServerStandIn;
            TextAssets.RootPath = _assets.Path;
            if (asset != null)
            {
                Directory.CreateDirectory(Path.Combine(_assets.Path, "online"));
                File.WriteAllText(Path.Combine(_assets.Path, "online", "settings.properties"), asset);
            }
            if (overrides != null)
            {
                Directory.CreateDirectory(DataFolders.ConfigPath);
                File.WriteAllText(Path.Combine(DataFolders.ConfigPath, OnlineSettings.OverrideFileName), overrides);
            }
            // Reload comes last, since the settings are read from the files and static values set
            // above.
            OnlineSettings.Reload();
        }

        /// <summary>
        /// Initialized ahead of the constructor's body, so it also captures what Reload logs about
        /// a bad line.
        /// </summary>
        public LogCapture Log { get; } = new();

        public void Dispose()
        {
            Log.Dispose();
            TextAssets.RootPath = _assetsBefore;
            ZedrinServerUrl.ServerAddress = _addressBefore;
            OnlineSettings.LocalServerStandIn = _standInBefore;
            _assets.Dispose();
            _folders.Dispose();
            // Reading again only after everything is restored keeps this test's values from
            // reaching the next one.
            OnlineSettings.Reload();
        }
    }

    [Fact]
    public void The_shipped_asset_matches_the_defaults_in_code()
    {
        string shipped = File.ReadAllText(Path.Combine(TextAssets.DefaultRootPath, "online", "settings.properties"));
        using var scope = new SettingsScope(shipped, null);

        // The loop goes through the defaults in code, so a key whose shipped value has drifted
        // from its default fails here.
        foreach ((string key, string value) in OnlineSettings.Defaults)
            Assert.Equal(value, OnlineSettings.Get(key));
        Assert.Empty(scope.Log.Entries);
        Assert.Equal("http://127.0.0.1:5310/web", OnlineSettings.GameWebService);
    }

    [Fact]
    public void A_stand_in_for_this_machine_s_server_takes_its_addresses_while_other_hosts_and_the_config_folder_file_win()
    {
        // Replace does nothing if the shipped line is worded differently; the friends assertion
        // below would then fail.
        string shipped = File.ReadAllText(Path.Combine(TextAssets.DefaultRootPath, "online", "settings.properties"))
            .Replace("friends_service = http://127.0.0.1:5310/friends", "friends_service = https://friends.example/api", StringComparison.Ordinal);
        using var scope = new SettingsScope(shipped, "leaderboard_service = http://localhost:7000/boards\n", "http://127.0.0.1:9/");

        Assert.Equal("http://127.0.0.1:9/web", OnlineSettings.GameWebService);
        Assert.Equal("http://127.0.0.1:9/analytics", OnlineSettings.Get(OnlineSettings.AnalyticsCollectorKey));
        Assert.Equal("https://friends.example/api", OnlineSettings.Get(OnlineSettings.FriendsServiceKey));
        Assert.Equal("http://localhost:7000/boards", OnlineSettings.Get(OnlineSettings.LeaderboardServiceKey));
        Assert.Equal("koralune-local", OnlineSettings.Get(OnlineSettings.CloudIdKey));
        Assert.Empty(scope.Log.Entries);
    }

    [Fact]
    public void The_config_folder_file_overrides_the_asset_which_overrides_the_code()
    {
        // Each layer wins once: game_web_service is in both files and takes the override, cloud_id
        // is only in the asset, and the record secret is in neither, so the code's default stands.
        // The comment line contains "=" to show that it is not read as a key.
        using var scope = new SettingsScope(
            "# a comment with = in it\ngame_web_service = https://asset.example/web/\ncloud_id = asset-cloud\n",
            "game_web_service = http://localhost:7000/game\nweb_timeout_seconds = 3\n");

        Assert.Equal("http://localhost:7000/game", OnlineSettings.GameWebService);
        Assert.Equal("asset-cloud", OnlineSettings.Get(OnlineSettings.CloudIdKey));
        Assert.Equal(3, OnlineSettings.WebTimeoutSeconds);
        Assert.Equal("local-record-secret", OnlineSettings.Get(OnlineSettings.RecordSecretKey));
        // The URL follows the settings only because the scope cleared the pinned ServerAddress.
        Assert.Equal("http://localhost:7000/game/rova-loc/api.php", ZedrinServerUrl.CreateUrl(DUNEnums.PlatformType.Playstore, "api.php"));
        Assert.Empty(scope.Log.Entries);
    }

    /// <summary>
    /// A value that is refused logs an error: plain http to another machine, another scheme, a user
    /// and password in the address, a relative path, or a timeout that is zero or no number. An
    /// unknown key is only a warning.
    /// </summary>
    [Theory]
    [InlineData("game_web_service = http://192.168.1.5/web", LogType.Error)]
    [InlineData("game_web_service = ftp://127.0.0.1/web", LogType.Error)]
    [InlineData("game_web_service = https://user:pw@host/web", LogType.Error)]
    [InlineData("game_web_service = /web", LogType.Error)]
    [InlineData("web_timeout_seconds = 0", LogType.Error)]
    [InlineData("web_timeout_seconds = soon", LogType.Error)]
    [InlineData("game_web_servic = https://typo.example", LogType.Warning)]
    public void A_bad_override_is_logged_and_the_earlier_value_kept(string line, LogType logged)
    {
        using var scope = new SettingsScope(null, line + "\n");

        // Both settings are checked for each row, so a bad line for one may not disturb the other.
        Assert.Equal(OnlineSettings.LocalServer + "/web", OnlineSettings.GameWebService);
        Assert.Equal(OnlineSettings.DefaultWebTimeoutSeconds, OnlineSettings.WebTimeoutSeconds);
        Assert.Contains(scope.Log.Entries, e => e.Type == logged);
    }

    [Theory]
    [InlineData("https://api.example/web", true)]
    [InlineData("http://127.0.0.1:5310/web", true)]
    [InlineData("http://127.8.0.1/web", true)]
    [InlineData("http://[::1]:80/web", true)]
    [InlineData("http://localhost/web", true)]
    [InlineData("http://example.org/web", false)]
    [InlineData("http://10.0.0.1/web", false)]
    [InlineData("https://api.example/web?x=1", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Plain_http_is_allowed_only_to_this_machine(string address, bool allowed) =>
        Assert.Equal(allowed, OnlineSettings.IsAllowedAddress(address));
}
