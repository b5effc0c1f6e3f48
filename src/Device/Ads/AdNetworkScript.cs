using System.Globalization;
using Stage;

namespace Device.Ads;

/// <summary>
/// How the stand-in ad network behaves: fill or the failures, the load delay, a throwing start-up, the
/// consent update's failure, whether ads pay. Tests set one; the window takes one from the text of a
/// setting (see <see cref="Parse"/>).
/// </summary>
public sealed class AdNetworkScript
{
    public AdFill Fill { get; set; } = AdFill.Fill;

    /// <summary>The message of a load error under <see cref="AdFill.LoadError"/>.</summary>
    public string LoadErrorMessage { get; set; } = "The ad server could not be reached.";

    /// <summary>Seconds of unscaled frame time a load takes before its answer.</summary>
    public float LoadDelaySeconds { get; set; }

    /// <summary>Whether starting the network throws.</summary>
    public bool StartThrows { get; set; }

    /// <summary>The error code of a failing consent-information update; none when updates succeed.</summary>
    public int? ConsentUpdateErrorCode { get; set; }

    /// <summary>Seconds a shown ad plays before it ends by itself.</summary>
    public float AdSeconds { get; set; } = 5f;

    /// <summary>Seconds a loaded ad stays showable (wall clock); afterwards it can no longer show.</summary>
    public double AdLifetimeSeconds { get; set; } = 3600;

    /// <summary>Whether a shown ad reports what it earned.</summary>
    public bool Pays { get; set; } = true;

    /// <summary>What a shown ad earns, in millionths of <see cref="CurrencyCode"/>.</summary>
    public long PaidMicros { get; set; } = 12_500;

    public string CurrencyCode { get; set; } = "USD";

    public AdPrecision Precision { get; set; } = AdPrecision.Precise;

    /// <summary>
    /// A script from a setting's text: words separated by commas, "fill", "no_fill", "load_error",
    /// "show_failure", "start_throws", "consent_update_fails", "no_pay", "delay=SECONDS" and
    /// "seconds=SECONDS". Unknown words are logged and skipped.
    /// </summary>
    public static AdNetworkScript Parse(string? text)
    {
        var script = new AdNetworkScript();
        foreach (string raw in (text ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string word = raw.ToLowerInvariant();
            string[] pair = word.Split('=', 2, StringSplitOptions.TrimEntries);
            switch (pair[0])
            {
                case "fill":
                    script.Fill = AdFill.Fill;
                    break;
                case "no_fill":
                    script.Fill = AdFill.NoFill;
                    break;
                case "load_error":
                    script.Fill = AdFill.LoadError;
                    break;
                case "show_failure":
                    script.Fill = AdFill.ShowFailure;
                    break;
                case "start_throws":
                    script.StartThrows = true;
                    break;
                case "consent_update_fails":
                    script.ConsentUpdateErrorCode = 1;
                    break;
                case "no_pay":
                    script.Pays = false;
                    break;
                case "delay" when pair.Length == 2 && TryParseSeconds(pair[1], out float delay):
                    script.LoadDelaySeconds = delay;
                    break;
                case "seconds" when pair.Length == 2 && TryParseSeconds(pair[1], out float seconds) && seconds > 0:
                    script.AdSeconds = seconds;
                    break;
                default:
                    Log.Warning("The ad network mode '" + Log.Printable(raw) + "' is unknown and is ignored.");
                    break;
            }
        }
        return script;
    }

    static bool TryParseSeconds(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && seconds <= 600;
}
