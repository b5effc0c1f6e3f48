/*
 * Holds one consent record in memory, mirrors it to a save file and posts it to a server as JSON
 * in a form field. SetConsentStatus compares the new record with the held one, saves it and starts
 * a send if one is owed; OnServerResult then settles the debt or sends again. Three flags steer
 * this: a send owed, a send in flight, and a send to repeat after the one in flight. The owed flag
 * is saved with the record, so a new instance picks it up, but nothing goes out until
 * SetConsentStatus or TrySendToServer is called.
 */
using Routines;
using SaveGame;
using Stage;

namespace VelmoraConsent;

/// <summary>
/// The player's terms-consent record, kept in "consent.dat" and sent to the consent API whenever it changes.
/// A send that fails stays pending in the file and goes with the next change or send attempt.
/// </summary>
public sealed class ConsentAPI
{
    public delegate void ConsentChangedEventHandler();

    public const string FileName = "consent.dat";
    public const string SdkVersion = "2.0.1";

    /// <summary>
    /// Names in the save file, in the same order as the values array in WriteFile, which pairs them
    /// by index. ReadData looks them up by name, so a renamed key loses the stored identifier.
    /// </summary>
    static readonly string[] _idKeys = ["InstallId", "SaveId", "AdvertisingId", "VendorId", "ZedrinFriendCode", "FacebookId", "GooglePlayId", "GameCenterId", "SignInWithAppleId"];

    readonly string _gameShortCode;
    readonly SaveFile _saveFile;
    /// <summary>
    /// The root of _saveFile's tree: WriteFile changes it in place, and saving _saveFile then
    /// writes those changes.
    /// </summary>
    readonly SaveObject _root;
    readonly RoutineRunner _runner;
    ConsentData _data;
    bool _shouldSendDataToServer;
    bool _shouldSendDataAfterServerCallback;
    bool _isWaitingForServerCallback;

    public ConsentAPI(string gameShortCode)
        : this(gameShortCode, RoutineRunner.CreateRuntime("ConsentRoutineRunner"))
    {
    }

    internal ConsentAPI(string gameShortCode, RoutineRunner runner)
    {
        _gameShortCode = gameShortCode;
        string path = Path.Combine(DataFolders.PersistentDataPath, FileName);
        // A file that fails to load, or has no root, gives way to a new one at the same path, so
        // the record starts as Unknown.
        if (SaveFile.TryLoad(path, out SaveFile loaded) != SaveError.None || loaded.Root == null)
            loaded = SaveFile.New(path);
        _saveFile = loaded;
        _root = loaded.Root!;
        _runner = runner;
        _data = ReadData(_root);
        _shouldSendDataToServer = ReadFlag(_root);
    }

    sealed class RunState
    {
        public string? _serverAddress;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref string? _serverAddress => ref InScope._serverAddress;

    /// <summary>The consent API's address ("/" below it is posted to): the online setting unless a test sets another; none goes back to it.</summary>
    public static string? ServerAddress
    {
        get => _serverAddress ?? DUN.OnlineSettings.Get(DUN.OnlineSettings.ConsentApiKey);
        set => _serverAddress = value;
    }

    public event ConsentChangedEventHandler? ConsentChangedEvent;

    public ConsentData Data => _data;

    /// <summary>A send is owed to the server (stored, so that it survives a failed run).</summary>
    public bool ShouldSendDataToServer => _shouldSendDataToServer;

    public bool IsWaitingForServerCallback => _isWaitingForServerCallback;

    public void SetConsentStatus(bool hasConsent, DateTime timestamp, ConsentIds.Builder ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var data = new ConsentData(hasConsent ? ConsentStatus.Given : ConsentStatus.Denied, timestamp, ids.Build());
        // Ids compare by value because they are a record. Timestamps compare by ticks alone,
        // whatever their kind. Repeating the same status, time and ids therefore owes nothing new.
        bool changed = data.Status != _data.Status || data.Timestamp != _data.Timestamp || data.Ids != _data.Ids;
        _shouldSendDataToServer = _shouldSendDataToServer || changed;
        // The request in flight already carries the older record, so the newer one is marked to
        // follow when the answer arrives.
        if (_isWaitingForServerCallback)
            _shouldSendDataAfterServerCallback = _shouldSendDataAfterServerCallback || _shouldSendDataToServer;
        _data = data;
        // Saved before sending, so a run that ends before the server answers leaves the owed flag
        // in the file.
        WriteFile();
        ConsentChangedEvent?.Invoke();
        // Tested after the event, since a handler may have started a send itself; only one request
        // is in flight at a time.
        if (!_isWaitingForServerCallback && _shouldSendDataToServer)
            Send();
    }

    public void TrySendToServer()
    {
        if (_shouldSendDataToServer && !_isWaitingForServerCallback)
            Send();
    }

    /// <summary>The "data" field: the record as the consent API reads it.</summary>
    public static string BuildRequestJson(string gameShortCode, ConsentData data)
    {
        // The server's names differ from the file's in places, such as AppleGameCenter for
        // GameCenterId. Absent or empty identifiers are left out, while InstallId is sent outside
        // this group even when empty.
        var ids = new Dictionary<string, object?>();
        AddId(ids, "AdvertisingId", data.Ids.AdvertisingId);
        AddId(ids, "VendorId", data.Ids.VendorId);
        AddId(ids, "FacebookId", data.Ids.FacebookId);
        AddId(ids, "GooglePlayId", data.Ids.GooglePlayId);
        AddId(ids, "AppleGameCenter", data.Ids.GameCenterId);
        AddId(ids, "AppleSignIn", data.Ids.SignInWithAppleId);
        AddId(ids, "FriendCode", data.Ids.ZedrinFriendCode);
        AddId(ids, "SaveId", data.Ids.SaveId);
        var tree = new Dictionary<string, object?>
        {
            ["GameShortcode"] = gameShortCode,
            ["SdkVersion"] = SdkVersion,
            ["InstallId"] = data.Ids.InstallId ?? string.Empty,
            ["Ids"] = ids,
            ["ConsentGiven"] = data.Status == ConsentStatus.Given,
            ["TimeAnswered"] = (double)TimeAnswered(data.Timestamp),
        };
        return Json.JsonText.Encode(tree)!;
    }

    /// <summary>Whole seconds since 1970 as an unsigned 32-bit count: 0 before 1970, the largest count past 2106.</summary>
    internal static uint TimeAnswered(DateTime timestamp)
    {
        // Only local times are converted; an unspecified kind counts as UTC, as subtraction
        // ignores the kind.
        DateTime utc = timestamp.Kind == DateTimeKind.Local ? timestamp.ToUniversalTime() : timestamp;
        double seconds = Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);
        // The range is checked before the cast: 1.9 seconds after the epoch gives 1, a time in
        // 1969 gives 0, and anything from 4294967295 up gives 4294967295.
        return seconds <= 0 ? 0u : seconds >= uint.MaxValue ? uint.MaxValue : (uint)seconds;
    }

    static void AddId(Dictionary<string, object?> ids, string key, string? value)
    {
        if (!string.IsNullOrEmpty(value))
            ids[key] = value;
    }

    void Send()
    {
        // Set before posting, so that a callback arriving before Post returns is not overwritten
        // and left waiting.
        _isWaitingForServerCallback = true;
        var form = new WebForm();
        form.AddField("command", "getrules");
        form.AddField("data", BuildRequestJson(_gameShortCode, _data));
        _runner.Post(ServerAddress!.TrimEnd('/') + "/", form, OnServerResult);
    }

    void OnServerResult(bool success, string text)
    {
        _isWaitingForServerCallback = false;
        if (!success)
        {
            ConsentDebug.Logger.LogWarning("Failed to send consent data to the server.");
            return;
        }
        // Stays owed only if a status was set during the send. With both flags true, the file
        // keeps the debt and the newer record goes out at once; with the second false, the debt is
        // cleared.
        _shouldSendDataToServer = _shouldSendDataToServer && _shouldSendDataAfterServerCallback;
        _shouldSendDataAfterServerCallback = false;
        WriteFile();
        if (_shouldSendDataToServer)
            Send();
    }

    void WriteFile()
    {
        var ids = new SaveObject();
        string?[] values = [_data.Ids.InstallId, _data.Ids.SaveId, _data.Ids.AdvertisingId, _data.Ids.VendorId, _data.Ids.ZedrinFriendCode,
            _data.Ids.FacebookId, _data.Ids.GooglePlayId, _data.Ids.GameCenterId, _data.Ids.SignInWithAppleId];
        for (int i = 0; i < _idKeys.Length; i++)
            ids.Set(_idKeys[i], values[i]);
        var data = new SaveObject();
        data.SetEnum("Status", _data.Status);
        data.Set("Timestamp", _data.Timestamp);
        data.Data["Ids"] = ids.Data;
        _root.Data["ConsentData"] = data.Data;
        _root.Set("ShouldSendDataToServer", _shouldSendDataToServer);
        _saveFile.Save();
    }

    static ConsentData ReadData(SaveObject root)
    {
        // A value of the wrong kind drops the whole record, not just that field; the owed flag is
        // read separately and keeps its own fallback.
        try
        {
            SaveObject data = root.GetStorageDict("ConsentData");
            SaveObject ids = data.GetStorageDict("Ids");
            string? Id(string key) => ids.TryGet(key, out string? value) ? value : null;
            var record = new ConsentIds(Id("InstallId") ?? string.Empty, Id("SaveId"), Id("AdvertisingId"), Id("VendorId"), Id("ZedrinFriendCode"),
                Id("FacebookId"), Id("GooglePlayId"), Id("GameCenterId"), Id("SignInWithAppleId"));
            return new ConsentData(data.GetEnum("Status", ConsentStatus.Unknown), data.Get("Timestamp", DateTime.MinValue), record);
        }
        catch (InvalidCastException e)
        {
            ConsentDebug.Logger.LogWarning("The consent record holds a value of the wrong kind; it starts empty: " + e.Message);
            return new ConsentData(ConsentStatus.Unknown, DateTime.MinValue, new ConsentIds(string.Empty, null, null, null, null, null, null, null, null));
        }
    }

    static bool ReadFlag(SaveObject root)
    {
        try
        {
            return root.Get("ShouldSendDataToServer", false);
        }
        catch (InvalidCastException)
        {
            return false;
        }
    }
}
