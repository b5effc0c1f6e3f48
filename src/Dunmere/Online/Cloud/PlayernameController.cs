using System.Buffers;
using Device.KeyStore;
using DUN;
using Stage;
using VARNE.Storage;

namespace VARNE.Cloud;

/// <summary>
/// The client of the player-name service: this install's identity there (registered once), the named
/// account it is linked to, the player's login kept through a refresh token, and access tokens for the
/// other cloud services. The identity lives in the <c>Forever</c> storage, so it outlasts a new game;
/// the install secret and the refresh token are kept protected by the key store. Every operation is a
/// cloud request that ends with a <see cref="PlayernameErrors"/> value or with none.
/// </summary>
public sealed partial class PlayernameController : IPlayernameController
{
    public const string StorageKey = "playernameController";
    public const string InstallUuidKey = "installUuid";
    public const string InstallSecretKey = "installSecret";
    public const string PlayerUuidKey = "playerUuid";
    public const string PlayerNameKey = "playerName";
    public const string RefreshTokenKey = "refreshToken";

    public const string AccountsResource = "accounts";
    public const string ReadWriteScope = "read-write";
    public const int MinNameLength = 3;
    public const int MaxNameLength = 25;
    public const string ForbiddenNameCharacters = "{}()[]";

    static readonly SearchValues<char> ForbiddenNameSearch = SearchValues.Create(ForbiddenNameCharacters);

    readonly IKeyStore _keys;
    readonly Dictionary<string, AccessToken> _playerTokens = new(StringComparer.Ordinal);
    AccessToken? _installToken;
    CloudRequest<PlayernameErrors?>? _registeringLock;
    CloudRequest<ApiError?>? _creatingPlayerLock;

    public PlayernameController(string gameCloudId, int buildNumber, string deviceVendorId, string? baseUrl = null, IKeyStore? keyStore = null)
    {
        GameCloudId = gameCloudId ?? string.Empty;
        BuildNumber = buildNumber;
        DeviceVendorId = deviceVendorId ?? string.Empty;
        BaseUrl = (baseUrl ?? OnlineSettings.Get(OnlineSettings.PlayernameServiceKey)).TrimEnd('/');
        _keys = keyStore ?? FileKeyStore.InConfigFolder();
    }

    public event Action? LogoutEvent;

    public string GameCloudId { get; }

    public int BuildNumber { get; }

    public string DeviceVendorId { get; }

    /// <summary>The player-name service's address; the login endpoints lie under "/login/".</summary>
    public string BaseUrl { get; }

    public string PlayerName => Read(PlayerNameKey);

    public string PlayerUuid => Read(PlayerUuidKey);

    public string InstallUuid => Read(InstallUuidKey);

    public string InstallSecret => Read(InstallSecretKey);

    string RefreshToken => Read(RefreshTokenKey);

    public bool IsInstallRegistered => InstallUuid.Length > 0 && InstallSecret.Length > 0;

    public bool IsLinkedToPlayerName => PlayerUuid.Length > 0 && PlayerName.Length > 0;

    public bool IsPlayerLoggedIn => RefreshToken.Length > 0;

    public bool HasInstallAccessToken => _installToken is { HasExpired: false };

    public bool HasPlayerAccessToken => _playerTokens.TryGetValue(AccountsResource, out AccessToken? token) && !token.HasExpired;

    /// <summary>The install token of the last install login, or none.</summary>
    public IAccessToken? InstallAccessToken => _installToken;

    /// <summary>The player's tokens by resource (kept, expired, after a logout).</summary>
    public IReadOnlyDictionary<string, AccessToken> PlayerAccessTokens => _playerTokens;

    public bool IsValidPlayername(string name) =>
        !string.IsNullOrEmpty(name) && name.Length is >= MinNameLength and <= MaxNameLength && name.AsSpan().IndexOfAny(ForbiddenNameSearch) < 0;

    public bool IsValidPassword(string password) => !string.IsNullOrEmpty(password) && password.Length > 4;

    /// <summary>The login endpoint of a resource.</summary>
    public string LoginUrl(string resource) => BaseUrl + "/login/" + CloudUrl.Escape(resource);

    public void LogOutPlayer()
    {
        foreach (AccessToken token in _playerTokens.Values)
            token.Invalidate();
        Write(RefreshTokenKey, string.Empty);
        LogoutEvent?.Invoke();
    }

    public void ClearInstall()
    {
        LogOutPlayer();
        Write(InstallUuidKey, string.Empty);
        Write(InstallSecretKey, string.Empty);
        Write(PlayerUuidKey, string.Empty);
    }

    /// <summary>The mapping of a call's error to the player-name errors, logging what the player is not told.</summary>
    public static PlayernameErrors CheckErrors(ApiError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (error.NoInternet)
            return PlayernameErrors.NoInternet;
        if (error.ServerError)
        {
            Log.Error("Server error:" + error.Error);
            return PlayernameErrors.GeneralError;
        }
        if (error.ErrorCode is 401 or 402 or 410 or 411)
            return (PlayernameErrors)error.ErrorCode;
        Log.Error("Server returned unexpected error code (" + error.ErrorCode + "):" + error.Error);
        return PlayernameErrors.GeneralError;
    }

    /// <summary>Replaces the cached token of a resource, expiring the old object when its text differs.</summary>
    void UpdateAccessTokenCache(string resource, AccessToken token)
    {
        if (_playerTokens.TryGetValue(resource, out AccessToken? old) && !ReferenceEquals(old, token) && old.Token != token.Token)
            old.Invalidate();
        _playerTokens[resource] = token;
    }

    static Dictionary<string, object?>? Record(bool create)
    {
        Dictionary<string, object?>? root = VARNE.Storage.Storage.Get(StorageLifecycle.Forever)?.Root;
        if (root == null)
            return null;
        if (root.GetValueOrDefault(StorageKey) is Dictionary<string, object?> record)
            return record;
        if (!create)
            return null;
        if (root.ContainsKey(StorageKey))
            Log.Error($"The stored '{StorageKey}' is not a dictionary; the install starts without an identity.");
        record = [];
        root[StorageKey] = record;
        return record;
    }

    string Read(string key)
    {
        Dictionary<string, object?>? record = Record(create: true);
        if (record == null)
            return string.Empty;
        if (record.GetValueOrDefault(key) is not string stored)
        {
            if (record.ContainsKey(key))
                Log.Error($"The stored '{StorageKey}.{key}' is not a text; it reads as empty.");
            record[key] = string.Empty;
            return string.Empty;
        }
        if (key is not (InstallSecretKey or RefreshTokenKey))
            return stored;
        // A credential from before protection began is still read; its next change is written protected.
        return _keys.TryUnprotect(stored, out string plain) ? plain : stored;
    }

    void Write(string key, string value)
    {
        Dictionary<string, object?>? record = Record(create: true);
        if (record == null)
        {
            Log.Error($"No Forever storage: '{key}' of the player-name account cannot be kept.");
            return;
        }
        record[key] = key is InstallSecretKey or RefreshTokenKey ? _keys.Protect(value ?? string.Empty) : value ?? string.Empty;
        // An identity lost to a crash would register the install anew and part it from its account.
        VARNE.Storage.Storage.SaveLifecycle(StorageLifecycle.Forever);
    }
}
