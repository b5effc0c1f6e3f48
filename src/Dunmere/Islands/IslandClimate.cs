namespace DUN;

/// <summary>
/// How one island lives, from "content/island-life.txt": the share of its land blocks that gets scenery,
/// the element type that takes only its own scenery, its herd, its weather and the element type whose
/// border gets edge pieces.
/// </summary>
public sealed record IslandClimate
{
    public int SceneryPercentage { get; init; } = 6;

    /// <summary>An element type whose cells take only scenery made for it; −1 for none.</summary>
    public int ExclusiveElementType { get; init; } = -1;

    public string Animal { get; init; } = AnimalTemplates.Sheep;

    public int AnimalCount { get; init; } = 8;

    public Precipitation Falls { get; init; } = Precipitation.Rain;

    public int MinRainTime { get; init; } = 60;

    public int MaxRainTime { get; init; } = 300;

    public int MinClearTime { get; init; } = 120;

    public int MaxClearTime { get; init; } = 650;

    public float MinPrecipitation { get; init; } = 0.5f;

    public float MaxPrecipitation { get; init; } = 1f;

    /// <summary>The strength above which lightning flashes; above 1 it never does.</summary>
    public float LightningThreshold { get; init; } = 0.8f;

    /// <summary>The element type whose border gets edge pieces; −1 for none.</summary>
    public int EdgeElementType { get; init; } = -1;
}
