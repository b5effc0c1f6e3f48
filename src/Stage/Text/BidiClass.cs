namespace Stage;

/// <summary>The few bidirectional character classes the layout's bidi pass needs.</summary>
internal enum BidiClass : byte
{
    /// <summary>Spaces, punctuation and symbols: they take the direction of what surrounds them.</summary>
    Neutral = 0,

    /// <summary>Letters read left to right.</summary>
    Left,

    /// <summary>Hebrew and Arabic letters.</summary>
    Right,

    /// <summary>Digits (European and Arabic-Indic): always laid out left to right.</summary>
    Number,

    /// <summary>Combining marks: the direction of the letter they sit on.</summary>
    Mark,
}
