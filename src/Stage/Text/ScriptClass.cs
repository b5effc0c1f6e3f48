namespace Stage;

/// <summary>The writing systems the layout tells apart when it splits text into runs and picks fonts.</summary>
internal enum ScriptClass : byte
{
    Common = 0,
    Latin,
    Greek,
    Cyrillic,
    Hebrew,
    Arabic,
    Thai,
    Han,
    Kana,
    Hangul,
    Other,
}
