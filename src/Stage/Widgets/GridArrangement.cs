namespace Stage.Widgets;

/// <summary>How a grid fills its cells.</summary>
public enum GridArrangement
{
    /// <summary>Along rows, left to right, then the next row down.</summary>
    Horizontal = 0,

    /// <summary>Down columns, then the next column to the right.</summary>
    Vertical = 1,
}
