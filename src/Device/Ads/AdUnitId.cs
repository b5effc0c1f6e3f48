using System.Text.RegularExpressions;

namespace Device.Ads;

/// <summary>The form of the network's ad unit ids: the application-publisher prefix, 16 digits of the publisher, a slash, 10 digits of the unit.</summary>
public static partial class AdUnitId
{
    public const string Prefix = "dun-app-pub-";

    public static bool IsValid(string? id) => id != null && Form().IsMatch(id);

    [GeneratedRegex("^dun-app-pub-[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex Form();
}
