using System.Collections;
using System.Globalization;
using DUN;
using Stage;
using VARNEEngine;
using VelmoraNativeBindings;

public partial class DUNWebService
{
    /// <summary>The fixed word sent as "brand": the game engine's name.</summary>
    public const string EngineName = "Stage";

    /// <summary>The common form of every request; with <paramref name="extendedInfo"/> also the device and statistics of the pull.</summary>
    public WebForm GenerateRequestParameters(bool extendedInfo)
    {
        var form = new WebForm();
        INativeBindings? bindings = NativeBindings.Instance;
        DUNVelmoServices? velmo = DUNVelmoServices.InstanceIfAvailable;
        Add(form, "uid", bindings?.UniqueID);
        Add(form, "userKey", UserKey);
        Add(form, "userId", Whole(UserId));
        Add(form, "game_version", global::Dunmere.VersionString);
        Add(form, "vegid", velmo?.GetInstallUuid());
        Add(form, "veuid", velmo?.GetPlayerUuid());
        Add(form, "vmuname", velmo?.GetPlayerName());

        if (extendedInfo)
            AddDeviceAndStatistics(form, bindings);

        DUNGameState? state = DUNGameState.InstanceIfAvailable;
        Currencies balance = state?.Balance.Round() ?? new Currencies();
        Currencies spent = state?.CurrenciesSpent.Round() ?? new Currencies();
        Add(form, "xp", Whole(balance.GetValue("XP")));
        Add(form, "level", Whole(state?.Level ?? 1));
        Add(form, "islands_unlocked", Whole(state?.GetIslandsUnlockedCount() ?? 0));
        Add(form, "cash", Whole(balance.GetValue("Cash")));
        Add(form, "gold", Whole(balance.GetValue("Gold")));
        Add(form, "cashspent", Whole(spent.GetValue("Cash")));
        Add(form, "goldspent", Whole(spent.GetValue("Gold")));
        Add(form, "minutesplayed", Whole(state?.TotalMinutesPlayed ?? 0));
        Add(form, "sessions", Whole(SessionsPlayed));
        return form;
    }

    /// <summary>An unsent request to redeem a gift or friend code; the reply is a word or the reward's currency list.</summary>
    public WebRequest RedeemCode(string code) => ActionRequest("redeemcode_extended", ("code", code));

    /// <summary>An unsent announcement that the player is about to buy the product with this store identifier.</summary>
    public WebRequest PurchaseIntent(string item) => ActionRequest("purchase_intent", ("item", item));

    /// <summary>An unsent request for the price-point table.</summary>
    public WebRequest PricePoints() => ActionRequest("getallpricepoints");

    public WebRequest CranePricePoints() => ActionRequest("getcranepricepoints");

    /// <summary>An unsent newsletter sign-up; the reply is "SUCCESS" on success.</summary>
    public WebRequest RegisterNewsLetter(string email) => ActionRequest("register", ("email", email));

    /// <summary>
    /// Sends the request in a routine of this component and then calls the callback (when given), which
    /// reads status and text from the request; the request is released afterwards, also when the callback throws.
    /// </summary>
    public void SendWebRequest(WebRequest request, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(request);
        StartRoutine(SendAndCall(request, callback));
    }

    /// <summary>
    /// Reads a currency list ("C1500,G25,B6"): cash, gold and XP amounts, and the last crane count in
    /// <paramref name="cranes"/>. Parts that do not parse are skipped; no white space is trimmed.
    /// </summary>
    public static Currencies ParseCurrencies(string? text, out int cranes)
    {
        Currencies result = new();
        cranes = 0;
        if (string.IsNullOrEmpty(text))
            return result;
        foreach (string part in text.Split(','))
        {
            if (part.StartsWith('C'))
            {
                if (ParsingUtils.TryParseDecimal(part[1..], out decimal cash))
                    result = (result + new Currencies("Cash", cash))!;
            }
            else if (part.StartsWith('G'))
            {
                if (ParsingUtils.TryParseDecimal(part[1..], out decimal gold))
                    result = (result + new Currencies("Gold", gold))!;
            }
            else if (part.StartsWith('D'))
            {
                Log.Warning("Cannot handle diamonds!");
            }
            else if (part.StartsWith("XP", StringComparison.Ordinal))
            {
                if (ParsingUtils.TryParseDecimal(part[2..], out decimal xp))
                    result = (result + new Currencies("XP", xp))!;
            }
            else if (part.StartsWith('B'))
            {
                if (ParsingUtils.TryParseInt(part[1..], out int count))
                {
                    cranes = count;
                }
                else
                {
                    cranes = 0;
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Unable to parse currencies part '{0}'", part));
                }
            }
        }
        return result;
    }

    WebRequest ActionRequest(string action, params (string Name, string Value)[] fields)
    {
        WebForm form = GenerateRequestParameters(false);
        form.AddField("action", action);
        foreach ((string name, string value) in fields)
            Add(form, name, value);
        WebRequest request = WebRequest.Post(ZedrinServerUrl.ApiUrl, form);
        // A request that hangs must end as a failure; a caller may set a shorter time-out before sending.
        request.Timeout = OnlineSettings.WebTimeoutSeconds;
        request.MaxReplyBytes = MaxActionReplyBytes;
        return request;
    }

    static IEnumerator SendAndCall(WebRequest request, Action? callback)
    {
        try
        {
            // A request without a limit of its own must still end when the server hangs.
            if (request.Timeout == 0)
                request.Timeout = OnlineSettings.WebTimeoutSeconds;
            yield return request.Send();
            callback?.Invoke();
        }
        finally
        {
            request.Dispose();
        }
    }

    void AddDeviceAndStatistics(WebForm form, INativeBindings? bindings)
    {
        CrashReportDevice device = ExceptionReporter.DescribeDevice();
        DUNGameStats? stats = DUNGameStats.InstanceIfAvailable;
        Add(form, "locale", DUNSettings.Instance.Language.LocaleIdentifier);
        Add(form, "country", bindings?.CountryCode);
        Add(form, "serial", bindings?.DeviceUUID);
        Add(form, "version_release", bindings?.DeviceOSVersion);
        Add(form, "Referrer", Referrer);
        Add(form, "brand", EngineName);
        Add(form, "manufacturer", device.Manufacturer);
        Add(form, "model", device.Model);
        Add(form, "product", device.Product);
        Add(form, "island", string.Empty);
        Add(form, "gpu_memory", Whole(device.GraphicsMemorySizeMegabytes));
        Add(form, "sys_memory", Whole(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)));
        Add(form, "texture_scale", Whole(JPEGLoader.TextureScalingFactor));
        Add(form, "videos_watched", Whole(stats?.NumberOfVideosWatched ?? 0));
        Add(form, "gold_CashBuildings", Whole(stats?.GoldSpent_CashBuildings ?? 0));
        Add(form, "gold_CashExchange", Whole(stats?.GoldSpent_CashExchange ?? 0));
        Add(form, "gold_CraneHire", Whole(stats?.GoldSpent_CraneHire ?? 0));
        Add(form, "gold_CranePurchase", Whole(stats?.GoldSpent_CranePurchase ?? 0));
        Add(form, "gold_CraneQueue", Whole(stats?.GoldSpent_CraneQueue ?? 0));
        Add(form, "gold_Expansions", Whole(stats?.GoldSpent_Expansions ?? 0));
        Add(form, "gold_GoldBuildings", Whole(stats?.GoldSpent_GoldBuildings ?? 0));
        Add(form, "gold_Speedups", Whole(stats?.GoldSpent_Speedups ?? 0));
        Add(form, "cash_BulldozerQueue", Whole(stats?.CashSpent_BulldozerQueue ?? 0));
        Add(form, "gold_Ports", Whole(stats?.GoldEarned_Ports ?? 0));
        if (DUNBuilderManager.InstanceIfAvailable is { } cranes)
            Add(form, "cranes", Whole(cranes.MaxBuildCount));
        // A game without the manager says "null"; looking it up must not log a warning with every request.
        Pell.DLC.DLCManager? dlc = VARNE.Core.ServiceLocator.WasRegistered<Pell.DLC.DLCManager>() ? VARNE.Core.ServiceLocator.Find<Pell.DLC.DLCManager>() : null;
        Add(form, "dlc_status", dlc == null ? "null" : dlc.IsEnabled ? "enabled" : "disabled");
    }

    static void Add(WebForm form, string name, string? value) => form.AddField(name, value ?? string.Empty);

    static string Whole(long value) => value.ToString(CultureInfo.InvariantCulture);

    static string Whole(decimal value) => decimal.Round(value, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
}
