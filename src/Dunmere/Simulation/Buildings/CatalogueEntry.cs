/// <summary>
/// One line of the building catalogue: every value a template's components read, and the look its art
/// is drawn from (a palette colour, a shape and a number of storeys).
/// </summary>
public sealed record CatalogueEntry
{
    public string Name { get; init; } = string.Empty;

    public string Kind { get; init; } = string.Empty;

    public Island Island { get; init; } = Island.None;

    public int SizeU { get; init; } = 1;

    public int SizeV { get; init; } = 1;

    public int Ground { get; init; }

    public bool CanMirror { get; init; } = true;

    public int Cash { get; init; }

    public int Gold { get; init; }

    public int GoldAtMax { get; init; }

    public int[] UnlockLevels { get; init; } = [];

    public int MaxCopies { get; init; }

    public int ConstructionTime { get; init; }

    public int DemolishTime { get; init; }

    public int XP { get; init; }

    public int MaxLevel { get; init; }

    public int UpgradeBase { get; init; }

    public int Happiness { get; init; }

    public int ProfitTime { get; init; }

    public int Profit { get; init; }

    public int ProfitXP { get; init; }

    public int Jobs { get; init; }

    public int Residents { get; init; }

    public bool NeedsRoad { get; init; }

    public int Order { get; init; }

    public int Vehicle { get; init; } = -99;

    public int ActivationCash { get; init; }

    public int ActivationTime { get; init; }

    public string Colour { get; init; } = "white";

    public string Shape { get; init; } = "flat";

    public int Storeys { get; init; }

    /// <summary>For an unlock building: the island it opens, named after it ("unlock_snow" opens Snow).</summary>
    public Island Opens { get; init; } = Island.None;

    public bool IsScenery => Kind is BuildingCatalogue.SceneryKind or BuildingCatalogue.MultiSceneryKind;
}
