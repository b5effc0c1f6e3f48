namespace DUN;

/// <summary>The roof shapes the toolkit draws on a box.</summary>
public enum RoofStyle
{
    /// <summary>A flat top with a low rim.</summary>
    Flat = 0,

    /// <summary>Two slopes meeting at a ridge, with a gable wall at the front.</summary>
    Gabled = 1,

    /// <summary>Four slopes meeting at a short ridge.</summary>
    Hipped = 2,

    /// <summary>A rounded dome.</summary>
    Domed = 3,

    /// <summary>A steep pointed spire.</summary>
    Tower = 4,
}
