using System.Globalization;
using Stage;

namespace Device.Locale;

/// <summary>
/// The languages a desktop user prefers, as tags such as "de-DE": the process's UI culture first, then
/// the POSIX variables LANGUAGE (a colon-separated list), LC_ALL, LC_MESSAGES and LANG, in that order.
/// </summary>
public static class DesktopLanguages
{
    static readonly string[] Variables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    sealed class RunState
    {
        public IReadOnlyList<string>? _preferred;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref IReadOnlyList<string>? _preferred => ref InScope._preferred;

    /// <summary>The desktop's preferred languages, read once per process.</summary>
    public static IReadOnlyList<string> Preferred() =>
        _preferred ??= Read(CultureInfo.CurrentUICulture.Name, Environment.GetEnvironmentVariable);

    /// <summary>
    /// The preferred languages from a UI culture name and an environment: each tag once, at its first
    /// place; "C", "POSIX" and empty values name no language.
    /// </summary>
    public static IReadOnlyList<string> Read(string? uiCultureName, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var tags = new List<string>();
        Add(tags, uiCultureName);
        foreach (string variable in Variables)
        {
            string? value = environment(variable);
            if (string.IsNullOrEmpty(value))
                continue;
            foreach (string entry in value.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                Add(tags, ToTag(entry));
        }
        return tags;
    }

    /// <summary>A POSIX locale ("pt_BR.UTF-8@euro") as a tag ("pt-BR"); null for "C", "POSIX" or nothing.</summary>
    public static string? ToTag(string? posixLocale)
    {
        if (string.IsNullOrWhiteSpace(posixLocale))
            return null;
        string tag = posixLocale.Trim();
        int cut = tag.IndexOfAny(['.', '@']);
        if (cut >= 0)
            tag = tag[..cut];
        if (tag.Length == 0 || tag is "C" or "POSIX")
            return null;
        return tag.Replace('_', '-');
    }

    static void Add(List<string> tags, string? tag)
    {
        if (!string.IsNullOrEmpty(tag) && !tags.Contains(tag, StringComparer.Ordinal))
            tags.Add(tag);
    }
}
