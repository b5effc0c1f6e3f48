using System.Globalization;
using Stage;

namespace Device.Consent;

/// <summary>
/// The device's side of the terms consent, as the phone's consent class offers it: whether and when the
/// player answered, and the dialog. The answer and its time are kept in a small file in the data folder
/// ("accepted" true or false and the time in milliseconds since 1970); the dialog answers its receiver
/// with the text "true" or "false".
/// </summary>
public static class TermsConsentDevice
{
    public const string FileName = "terms_consent";

    sealed class RunState
    {
        public string TermsAddress = "https://www.dunmere.example/terms";
        public ITermsConsentView View = new NoTermsConsentView();
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The terms page the dialog's terms button opens; a setting (the local server serves one).</summary>
    public static string TermsAddress
    {
        get => InScope.TermsAddress;
        set => InScope.TermsAddress = value;
    }

    /// <summary>The dialog's drawing; none on the desktop until the widget toolkit is there.</summary>
    public static ITermsConsentView View
    {
        get => InScope.View;
        set => InScope.View = value;
    }

    static string FilePath => Path.Combine(DataFolders.PersistentDataPath, FileName);

    /// <summary>True when the player accepted.</summary>
    public static bool HasConsent() => ReadAnswer().Accepted == true;

    /// <summary>The answer: true accepted, false declined, none when never answered (or the file is unreadable).</summary>
    public static bool? GetAnswer() => ReadAnswer().Accepted;

    /// <summary>When the player answered, in milliseconds since 1970-01-01 UTC; 0 when never.</summary>
    public static long GetConsentTimeStamp() => ReadAnswer().Time;

    /// <summary>Shows the dialog; the receiver later gets "true" or "false". Throws when the dialog cannot be shown.</summary>
    /// <exception cref="InvalidOperationException">The view cannot show the dialog.</exception>
    public static void ShowConsentDialog(string title, string message, string termsButton, string acceptButton, string declineButton, Action<string> receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        bool answeredOnce = false;
        var text = new TermsConsentDialogText(title, message, termsButton, acceptButton, declineButton, TermsAddress);
        bool shown = View.TryShow(text, accepted =>
        {
            if (answeredOnce)
                return;
            answeredOnce = true;
            WriteAnswer(accepted, (long)(WallClock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds);
            receiver(accepted ? "true" : "false");
        });
        if (!shown)
            throw new InvalidOperationException("The terms-consent dialog cannot be shown on this device.");
    }

    /// <summary>Opens the terms page in the desktop's browser; only web addresses are handed over.</summary>
    public static void OpenTermsPage(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("The terms page '" + Log.Printable(address) + "' is no web address; it is not opened.");
            return;
        }
        try
        {
            System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning("The terms page " + uri.AbsoluteUri + " cannot be opened: " + e.Message);
        }
    }

    static (bool? Accepted, long Time) ReadAnswer()
    {
        string path = FilePath;
        try
        {
            if (!File.Exists(path))
                return (null, 0);
            bool? accepted = null;
            long time = 0;
            foreach (string line in File.ReadLines(path))
            {
                string[] parts = line.Split('=', 2, StringSplitOptions.TrimEntries);
                if (parts.Length != 2)
                    continue;
                if (parts[0] == "accepted" && bool.TryParse(parts[1], out bool flag))
                    accepted = flag;
                else if (parts[0] == "time" && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long ms) && ms >= 0)
                    time = ms;
            }
            return (accepted, accepted == null ? 0 : time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The terms-consent answer in " + path + " cannot be read: " + e.Message);
            return (null, 0);
        }
    }

    static void WriteAnswer(bool accepted, long time)
    {
        string path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + "_temp";
            File.WriteAllText(temp, "accepted=" + (accepted ? "true" : "false") + "\ntime=" + time.ToString(CultureInfo.InvariantCulture) + "\n");
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The terms-consent answer cannot be written to " + path + ": " + e.Message);
        }
    }
}
