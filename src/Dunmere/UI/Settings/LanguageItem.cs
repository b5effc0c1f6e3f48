using Stage;

/// <summary>One entry of the language popup: the language a tap on it chooses.</summary>
public sealed class LanguageItem : Component
{
    public DUNEnums.ELanguage language { get; set; }
}
