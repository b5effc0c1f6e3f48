using System.Globalization;

namespace VARNE.Cloud;

/// <summary>How cloud addresses are put together: the version and app query addition and escaped path and query values.</summary>
public static class CloudUrl
{
    /// <summary>The URL followed by "?" (or "&amp;" when it has a query already), "v=", the version, "&amp;app=" and the app id.</summary>
    public static string AddVersionAndApp(string url, string v, string app)
    {
        ArgumentNullException.ThrowIfNull(url);
        // Escaped: an id with "&" or "#" in it would otherwise add parameters of its own or cut the query.
        return url + (url.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "v=" + Uri.EscapeDataString(v ?? string.Empty)
            + "&app=" + Uri.EscapeDataString(app ?? string.Empty);
    }

    public static string AddVersionAndApp(string url, int v, string app) => AddVersionAndApp(url, v.ToString(CultureInfo.InvariantCulture), app);

    /// <summary>A value escaped for one path segment or query value.</summary>
    public static string Escape(string? value) => Uri.EscapeDataString(value ?? string.Empty);

    /// <summary>
    /// The URL without its query and fragment, for error texts and logs: the query carries the access
    /// token, which must never reach a log or a player's screen.
    /// </summary>
    public static string WithoutQuery(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return string.Empty;
        int cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }
}
