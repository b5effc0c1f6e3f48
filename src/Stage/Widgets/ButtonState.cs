namespace Stage.Widgets;

/// <summary>What a button shows.</summary>
public enum ButtonState
{
    /// <summary>At rest.</summary>
    Normal = 0,

    /// <summary>The mouse is over it.</summary>
    Hover = 1,

    /// <summary>A finger holds it down.</summary>
    Pressed = 2,

    /// <summary>It does not react.</summary>
    Disabled = 3,
}
