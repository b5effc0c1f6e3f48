using System.Collections;
using System.Globalization;
using DUN;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

public partial class DUNWebService
{
    WebRequest? _pullRequest;

    /// <summary>The whole seconds of the UTC clock, since year 1.</summary>
    static long UtcSeconds => (long)Timing.UtcNow;

    /// <summary>Starts the pull loop on the scheduler, owned by this object; once per life of the service.</summary>
    void StartPullLoop()
    {
        if (_pullLoop != null)
            return;
        if (Scheduler.InstanceIfAvailable is not { } scheduler)
        {
            Log.Error("DUNWebService: no scheduler, so the server is never asked for its properties.");
            return;
        }
        _pullLoop = PullLoop();
        scheduler.StartRoutine(_pullLoop, SceneObject);
    }

    IEnumerator PullLoop()
    {
        while (true)
        {
            _waitRoutine = WaitForNextPull();
            yield return _waitRoutine;
            _waitRoutine = null;

            IsPullForced = false;
            _requestInFlight = true;
            WebForm form = GenerateRequestParameters(true);
            AddConfirmations(form);
            _pullRequest = WebRequest.Post(ZedrinServerUrl.UserPropsUrl, form);
            // A server that never answers would hold the loop for good: the wait ends as a failed pull.
            _pullRequest.Timeout = OnlineSettings.WebTimeoutSeconds;
            _pullRequest.MaxReplyBytes = MaxPullReplyBytes;
            try
            {
                yield return _pullRequest.Send();
                if (IsGoodPull(_pullRequest, out string problem))
                {
                    _extraWait = 0;
                    IsUnreachable = false;
                    HandleReply(_pullRequest.Text);
                }
                else
                {
                    Log.Warning("Server error: " + problem);
                    _extraWait = Math.Min(MaximumExtraWaitTime, Math.Max(MinimumExtraWaitTime, 2 * _extraWait));
                    IsUnreachable = _pullRequest.Result != WebRequestResult.Success;
                    PullFailed?.Invoke();
                }
            }
            finally
            {
                _pullRequest.Dispose();
                _pullRequest = null;
                _requestInFlight = false;
            }
        }
    }

    IEnumerator WaitForNextPull()
    {
        long now = UtcSeconds;
        // Each run asks at its start, as a new install does: what the server holds for the player (a
        // delivery, a sale) must not wait for a quarter of an hour after the last run's pull.
        long delay = HasPulled ? Math.Max(MinimumWaitTime, _lastPullTime + _extraWait - now + TimeBetweenPullRequests) : MinimumWaitTime;
        long finish = UtcSeconds + delay;
        while (Timing.UtcNow < finish)
            yield return Timing.time + (finish - Timing.UtcNow);
    }

    /// <summary>
    /// A good pull is a 2xx reply whose every line is "key = value"; a reply that is not (an error page of a
    /// proxy, an empty body) would otherwise wipe the friend code and the server properties.
    /// </summary>
    static bool IsGoodPull(WebRequest request, out string problem)
    {
        if (request.Result != WebRequestResult.Success)
        {
            problem = request.Error ?? request.Result.ToString();
            return false;
        }
        if (request.StatusCode is < 200 or > 299)
        {
            problem = string.Format(CultureInfo.InvariantCulture, "HTTP status {0} is not a reply", request.StatusCode);
            return false;
        }
        string text = request.Text;
        int lines = 0;
        foreach (string line in text.Split('\n'))
        {
            if (string.IsNullOrWhiteSpace(line))
                continue;
            int equals = line.IndexOf('=');
            string key = equals < 0 ? string.Empty : line[..equals].Trim();
            if (key.Length == 0 || key.Any(c => char.IsWhiteSpace(c) || c == '<' || c == '>'))
            {
                problem = "the reply is not a list of \"key = value\" lines";
                return false;
            }
            lines++;
        }
        problem = "the reply is empty";
        return lines > 0;
    }

    /// <summary>Applies a good pull reply: the service's own keys, then the properties, the pull time, a save and the event.</summary>
    internal void HandleReply(string text)
    {
        Dictionary<string, string> reply = Parser.ParsePropertyFileFormat(text);

        UserKey = reply.GetValueOrDefault("userKey") ?? string.Empty;
        if (UserKey.Length > 0)
            UserProperties.SetUserKey(UserKey);
        if (reply.TryGetValue("undelivered", out string? undelivered))
        {
            Undelivered = (Undelivered + ParseCurrencies(undelivered, out int cranes))!;
            ApplyUndeliveredCranes(cranes);
        }
        ApplyDeliveries(reply.GetValueOrDefault(DeliveriesKey));
        if (reply.TryGetValue("friendrewards", out string? friendRewards))
            FriendRewards = (FriendRewards + ParseCurrencies(friendRewards, out _))!;
        if (TryBool(reply, "update_available", out bool update))
            UpdateAvailable = update;
        if (reply.TryGetValue("saletype", out string? sale))
            Sale = sale;
        if (reply.TryGetValue("saleseconds", out string? saleSeconds) && ParsingUtils.TryParseDecimal(saleSeconds, out decimal seconds))
        {
            try
            {
                SaleExpiry = WallClock.UtcNow.AddSeconds((double)seconds);
            }
            catch (ArgumentOutOfRangeException)
            {
                SaleExpiry = seconds > 0 ? DateTime.MaxValue : WallClock.UtcNow;
            }
        }
        if (reply.TryGetValue("offerwall", out string? offerwall))
            Offerwall = offerwall;
        if (reply.TryGetValue("pricepointPrefix", out string? prefix))
            PricepointPrefix = prefix;
        if (reply.TryGetValue("daysPlayed", out string? days) && ParsingUtils.TryParseInt(days, out int daysPlayed))
            DaysPlayed = daysPlayed;
        if (reply.TryGetValue("specials", out string? specials))
            FillSet(Specials, specials);
        if (reply.TryGetValue("userId", out string? userId) && ParsingUtils.TryParseLong(userId, out long id))
            UserId = id;
        if (reply.TryGetValue("currency", out string? currency))
            Currency = currency;
        if (TryBool(reply, "is_cheater", out bool cheater))
            IsCheater = cheater;
        if (reply.TryGetValue("newBuildings", out string? newBuildings))
            FillSet(NewBuildings, newBuildings);
        UseBadge = !reply.TryGetValue("useBadge", out string? badge) || ReadBool(badge, "useBadge", true);
        int cheaterValue = CheaterValue(reply);
        if (cheaterValue != CheaterTypeNotSet && cheaterValue != _lastCheaterValue)
        {
            _lastCheaterValue = cheaterValue;
            UserProperties.SetCheaterFlag(cheaterValue);
        }
        if (TryBool(reply, "video_speedup_building_enabled", out bool speedup))
            VideoSpeedupEnabled = speedup;
        if (reply.TryGetValue("video_speedup_building_max_gold_cost", out string? maxGold) && ParsingUtils.TryParseInt(maxGold, out int max))
            VideoSpeedupMaxCurrency = max;
        if (reply.TryGetValue("video_speedup_building_min_seconds", out string? minSeconds) && ParsingUtils.TryParseInt(minSeconds, out int min))
            VideoSpeedupMinSeconds = min;
        if (reply.TryGetValue("adjust_tokens", out string? adjustTokens))
            ZedrinServerEventHandler.HandleAdjust(adjustTokens, reply.GetValueOrDefault("adjust_registered_token"));

        LastResponse = text;
        _properties = reply;
        _lastPullTime = UtcSeconds;
        SaveState();
        OnPullRequestCompleted();
        // Once per run, after the pull's subscribers have run: the consent record with the player's ids.
        DUN.VelmoraConsentManager.TrySendDataToServer();
    }

    /// <summary>
    /// The crane value is the number of bought cranes the player should own. It is compared with the
    /// permanent cranes only: hired, time-limited cranes would otherwise count as delivered and a player
    /// with a hired crane would be one bought crane short.
    /// </summary>
    void ApplyUndeliveredCranes(int cranes)
    {
        if (cranes != 0 && cranes is < 5 or > 15)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "B-value from ParseCurrencies is bad ({0}).", cranes));
            return;
        }
        if (cranes == 0)
            return;
        if (DUNBuilderManager.InstanceIfAvailable is not { } builders)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Received undelivered B-value of {0}, but we have no Builder Manager.", cranes));
            return;
        }
        while (builders.CraneCount < cranes)
            builders.AddCrane(DUNBuilderManager.CranePurchaseType.Gold);
    }

    static int CheaterValue(Dictionary<string, string> reply)
    {
        if (!reply.TryGetValue("cheater_value", out string? text))
            return CheaterTypeNotSet;
        if (ParsingUtils.TryParseInt(text, out int value))
            return value;
        Log.Exception(new FormatException(string.Format(CultureInfo.InvariantCulture, "'{0}' under 'cheater_value' is not a whole number.", text)));
        return CheaterTypeNotSet;
    }

    static bool TryBool(Dictionary<string, string> reply, string key, out bool value)
    {
        value = false;
        return reply.TryGetValue(key, out string? text) && bool.TryParse(text.Trim(), out value);
    }

    static bool ReadBool(string text, string key, bool fallback)
    {
        if (bool.TryParse(text.Trim(), out bool value))
            return value;
        Log.Exception(new FormatException(string.Format(CultureInfo.InvariantCulture, "'{0}' under '{1}' is not true or false.", text, key)));
        return fallback;
    }

    static void FillSet(HashSet<string> set, string commaList)
    {
        set.Clear();
        foreach (string part in commaList.Split(','))
            set.Add(part);
    }
}
