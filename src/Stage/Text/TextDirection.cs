namespace Stage;

/// <summary>The reading direction of a paragraph.</summary>
public enum TextDirection
{
    /// <summary>Taken from the paragraph's first letter that has a direction (Arabic letters read right to left).</summary>
    Auto = 0,

    /// <summary>Left to right.</summary>
    LeftToRight = 1,

    /// <summary>Right to left.</summary>
    RightToLeft = 2,
}
