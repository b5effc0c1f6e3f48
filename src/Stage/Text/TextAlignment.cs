namespace Stage;

/// <summary>How the lines of a text line up with each other.</summary>
public enum TextAlignment
{
    /// <summary>Flush left.</summary>
    Left = 0,

    /// <summary>Centred.</summary>
    Center = 1,

    /// <summary>Flush right.</summary>
    Right = 2,
}
