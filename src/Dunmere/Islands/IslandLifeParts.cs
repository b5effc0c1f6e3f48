namespace DUN;

/// <summary>The managers <see cref="IslandLife.Dress"/> put on an island, by name.</summary>
public sealed record IslandLifeParts
{
    public required DUNSceneryManager Scenery { get; init; }

    public required DUNVehicleManager Traffic { get; init; }

    public required DUNAnimalManager Animals { get; init; }

    public required DUNFeedbackManager Feedback { get; init; }

    public required DUNWeatherManager Weather { get; init; }

    public required DUNUnlockBuildingVehicleManager UnlockVehicles { get; init; }

    /// <summary>The special buildings' keeper; none without an island controller or when the settings leave it out.</summary>
    public DUNSpecialBuildingsManager? SpecialBuildings { get; init; }

    /// <summary>The edge pieces' manager; none for an island whose climate names no edge.</summary>
    public DUNDisasterManager? Edges { get; init; }

    /// <summary>The clouds drifting over the island.</summary>
    public required DriftingClouds Clouds { get; init; }
}
