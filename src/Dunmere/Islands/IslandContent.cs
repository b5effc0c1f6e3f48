namespace DUN;

/// <summary>
/// What every game island is built with: the templates of the whole building catalogue (the shop lists
/// every building on every island and tells the player where its ground is; its scenery grows on the
/// islands), the ways and their bridges, the buy sign, what brings the island to life (its vehicles, its
/// animal, the edge pieces: <see cref="IslandLife"/>), and the land a new game owns on it from the start.
/// </summary>
public static class IslandContent
{
    // Three blocks of land near the middle of each island, so the first buildings stand close to the
    // view the island opens on. The archipelago's middle is split by a channel: its land lies east of it.
    static readonly int[] MiddleLand = [60, 61, 71];
    static readonly int[] ArchipelagoLand = [61, 62, 73];

    /// <summary>The land blocks a new game owns on the island, numbered row by row from 1.</summary>
    public static IReadOnlyList<int> StartingBlocks(Island island) =>
        island == Island.Archipelago ? ArchipelagoLand : MiddleLand;

    /// <summary>Registers the templates with the engine; safe to call more than once.</summary>
    public static void Register()
    {
        BuildingCatalogue.Register(BuildingCatalogue.Entries);
        RoadTemplates.Register();
        BuySignTemplate.Register();
        IslandLife.Register();
    }

    /// <summary>
    /// The templates an island's registry holds: the island's life, the catalogue's, the ways and the buy
    /// sign. The life's come first, so their pictures are drawn first: the island's dressing takes them
    /// before it wakes.
    /// </summary>
    public static IReadOnlyList<string> TemplateNames(Island island) =>
        [.. IslandLife.TemplateNames(island), .. BuildingCatalogue.Entries.Select(e => e.Name), .. RoadTemplates.Names, BuySignTemplate.Name];
}
