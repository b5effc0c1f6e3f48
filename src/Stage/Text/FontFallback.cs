namespace Stage;

/// <summary>A font set tried for characters the primary fonts lack, preferred for the languages it names.</summary>
/// <param name="Fonts">The fallback's fonts.</param>
/// <param name="Languages">Language tags (such as "ja" or "zh-Hant") for which it comes before the other fallbacks.</param>
public sealed record FontFallback(FontSet Fonts, IReadOnlyList<string> Languages);
