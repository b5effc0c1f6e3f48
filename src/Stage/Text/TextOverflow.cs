namespace Stage;

/// <summary>What a text layout does with text that does not fit its box.</summary>
public enum TextOverflow
{
    /// <summary>Lines wrap at the maximum width and the block grows in height to hold them all.</summary>
    Grow = 0,

    /// <summary>Lines wrap at the maximum width; lines below the maximum height are left out.</summary>
    Wrap = 1,

    /// <summary>Lines wrap at the maximum width and the size steps down until the whole text fits the box.</summary>
    ShrinkToFit = 2,

    /// <summary>Lines wrap at the maximum width; the last line that fits ends in an ellipsis when text is cut.</summary>
    Ellipsis = 3,
}
