namespace VARNE.Core;

public static class PathHandler
{
    /// <summary>
    /// Joins two path parts with a forward slash. One leading "/" of the second part is dropped; a second
    /// part that is still absolute replaces the first; an empty part gives the other; every backslash
    /// comes out as "/".
    /// </summary>
    public static string Combine(string first, string second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        if (second.StartsWith('/'))
            second = second[1..];

        string joined;
        if (Path.IsPathRooted(second) || second.StartsWith('/') || second.StartsWith('\\'))
            joined = second;
        else if (second.Length == 0)
            joined = first;
        else if (first.Length == 0)
            joined = second;
        else if (first.EndsWith('/') || first.EndsWith('\\'))
            joined = first + second;
        else
            joined = first + "/" + second;
        return joined.Replace('\\', '/');
    }
}
