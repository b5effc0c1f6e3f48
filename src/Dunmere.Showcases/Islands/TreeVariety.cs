using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Gives a fixture tree the look of the island's own scenery by where it stands: a slow noise over the
/// grid groups the kinds into groves, stands of pines and open meadow with bushes and rocks, so the
/// showcases are not dotted with one tree, and the same cell always shows the same kind.
/// </summary>
public sealed class TreeVariety : Component
{
    sealed class RunState
    {
        public Island Climate = Island.MainIsland;
        public readonly Dictionary<string, Sprite> _looks = new(StringComparer.Ordinal);
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The island whose climate the trees take; set by the scene before its island wakes.</summary>
    public static Island Climate
    {
        get => InScope.Climate;
        set => InScope.Climate = value;
    }

    static Dictionary<string, Sprite> _looks => InScope._looks;

    protected override void OnStarted()
    {
        GridTile? tile = GetComponent<GridTile>();
        SpriteRenderer? renderer = tile?.spriteRenderer ?? GetComponent<SpriteRenderer>();
        if (tile == null || renderer == null || tile.Index.isInvalid)
            return;
        Sprite? look = LookAt(Climate, tile.Index.u, tile.Index.v);
        if (look != null)
            renderer.Sprite = look;
    }

    /// <summary>Starts drawing the looks the trees of <paramref name="island"/> take, on worker threads.</summary>
    public static Task PaintAhead(Island island)
    {
        var entries = GroupsOf(island).SelectMany(g => g).Distinct(StringComparer.Ordinal)
            .Select(name => BuildingCatalogue.Entries.FirstOrDefault(e => e.Name == name))
            .OfType<CatalogueEntry>()
            .ToList();
        return ArtAhead.Paint([.. entries.Select(entry => (Action)(() => BuildingCatalogueArt.SpriteOf(entry)))]);
    }

    /// <summary>The catalogue scenery drawn at a cell of an island (null when the catalogue lacks it).</summary>
    public static Sprite? LookAt(Island island, int u, int v)
    {
        string[][] groups = GroupsOf(island);
        float cluster = Noise.Value(u * 0.16f, v * 0.16f);
        string[] group = groups[Math.Min(groups.Length - 1, (int)(cluster * groups.Length))];
        string name = group[Math.Min(group.Length - 1, (int)(Noise.Hash(u, v) * group.Length))];
        lock (_looks)
        {
            if (_looks.TryGetValue(name, out Sprite? known))
                return known;
            CatalogueEntry? entry = BuildingCatalogue.Entries.FirstOrDefault(e => e.Name == name);
            if (entry == null)
                return null;
            Sprite sprite = BuildingCatalogueArt.SpriteOf(entry);
            _looks[name] = sprite;
            return sprite;
        }
    }

    static string[][] GroupsOf(Island island) => island switch
    {
        Island.Snow => [["scenery_snow_pine", "scenery_snow_pine", "scenery_tree_7"], ["scenery_snow_pine", "scenery_rock_2"], ["scenery_tree_7", "scenery_snow_pine"]],
        Island.Desert => [["scenery_tree_6", "scenery_tree_6", "scenery_bush"], ["scenery_cactus", "scenery_rock_1", "scenery_cactus"], ["scenery_tree_6", "scenery_cactus"]],
        Island.Mediterranean => [["scenery_tree_6", "scenery_tree_6", "scenery_tree_1"], ["scenery_tree_1", "scenery_bush", "scenery_tree_8"], ["scenery_tree_6", "scenery_rock_1"]],
        Island.Forest => [["scenery_tree_3", "scenery_tree_7", "scenery_tree_4"], ["scenery_tree_2", "scenery_tree_5", "scenery_tree_3"], ["scenery_tree_7", "scenery_bush"]],
        _ => [["scenery_tree_1", "scenery_tree_2", "scenery_tree_5", "scenery_tree_1"], ["scenery_tree_3", "scenery_tree_4", "scenery_tree_3"], ["scenery_bush", "scenery_tree_8", "scenery_rock_1", "scenery_tree_1"]],
    };
}
