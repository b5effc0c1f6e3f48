namespace Stage.Widgets;

/// <summary>Which way a scroll view's content moves.</summary>
public enum ScrollMovement
{
    /// <summary>Left and right only.</summary>
    Horizontal = 0,

    /// <summary>Up and down only.</summary>
    Vertical = 1,

    /// <summary>Both ways.</summary>
    Unrestricted = 2,
}
