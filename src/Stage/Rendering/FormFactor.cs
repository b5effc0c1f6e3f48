namespace Stage;

/// <summary>What kind of device the game runs on.</summary>
public enum FormFactor
{
    /// <summary>Not known.</summary>
    Unknown = 0,

    /// <summary>A tablet.</summary>
    Tablet = 1,

    /// <summary>A phone.</summary>
    Phone = 2,

    /// <summary>A desktop window.</summary>
    Desktop = 3,
}
