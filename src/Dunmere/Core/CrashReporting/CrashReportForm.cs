/// <summary>The fields of the crash page's form, in the order the server reads them.</summary>
public static class CrashReportForm
{
    /// <summary>The "userId" sent when the game web service is not there.</summary>
    public const string MissingUserId = "0";

    /// <summary>The "userKey" sent when the game web service is not there.</summary>
    public const string MissingUserKey = "not-available";

    /// <summary>"log" of a report that ended the game.</summary>
    public const string CrashLog = "exception";

    /// <summary>"log" of a report the game went on after.</summary>
    public const string ErrorLog = "error";

    /// <summary>Builds the whole form of one report.</summary>
    /// <param name="uid">The device's unique id from the native bindings (empty when there are none).</param>
    /// <param name="user">The web-service user id and key, or null when the web service is not there.</param>
    /// <param name="osVersion">The operating system's release.</param>
    /// <param name="referrer">The install referrer kept in storage.</param>
    public static List<KeyValuePair<string, string>> Build(
        string uid,
        (long UserId, string UserKey)? user,
        string osVersion,
        string referrer,
        CrashReportDevice device,
        string message,
        string stackTrace,
        bool isCrash) =>
    [
        new("uid", uid),
        new("userId", user is { } known ? known.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture) : MissingUserId),
        new("userKey", user is { } key ? key.UserKey : MissingUserKey),
        new("game_version", DUN.GameVersion.Version),
        new("version_release", osVersion),
        new("referer", referrer),
        new("brand", device.Brand),
        new("manufacturer", device.Manufacturer),
        new("model", device.Model),
        new("opengl_details", device.OpenGlDetails),
        new("product", device.Product),
        new("screen_width", device.ScreenWidth.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("screen_height", device.ScreenHeight.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("screen_dpi", device.ScreenDpiText),
        new("stacktrace", message + "\n" + stackTrace),
        new("log", isCrash ? CrashLog : ErrorLog),
    ];

    /// <summary>
    /// The install referrer kept in the <c>Forever</c> root: fetched from the device and stored there until a
    /// non-empty one is stored. Empty when there is no storage root.
    /// </summary>
    public static string ReadReferrer(IDictionary<string, object?>? foreverRoot, Func<string?> deviceReferrer)
    {
        const string key = "Referrer";
        if (foreverRoot == null)
            return string.Empty;
        if (!foreverRoot.TryGetValue(key, out object? stored) || stored is not string { Length: > 0 })
            foreverRoot[key] = deviceReferrer() ?? string.Empty;
        return foreverRoot[key] as string ?? string.Empty;
    }
}
