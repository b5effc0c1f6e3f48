namespace Stage;

/// <summary>What a back-end does for a shader.</summary>
public enum ShaderKind
{
    /// <summary>Texture × colour.</summary>
    Default = 0,

    /// <summary>Texture × colour, reduced to its brightness.</summary>
    Greyscale = 1,

    /// <summary>Per-cell tile texture tinted from a colour table.</summary>
    ColorTable = 2,
}
