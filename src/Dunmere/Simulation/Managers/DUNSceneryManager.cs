using System.Globalization;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

/// <summary>
/// Plants the initial scenery (trees, rocks and the like) on the island's land blocks once per game, in
/// groves of mostly one kind with a few lone pieces between them, so a new island is not bare, and
/// remembers in its record that it did so.
/// </summary>
public class DUNSceneryManager : Component
{
    public const string SceneryTimestampKey = "SceneryTimestamp";
    public const string InitialSceneryIsPlacedKey = "InitialSceneryIsPlaced";
    public const string TimestampFormat = "yyyyMMddHHmmss";

    public IsometricIsland? island;
    public global::Dunmere? dunmere;
    public IsometricGrid? grid;
    public Serializing? serializing;
    public DUNExpansions? expansions;
    public int exclusiveElementType = -1;
    public List<SceneObject> sceneryTemplates = [];
    public int initializationCounter;
    public Dictionary<int, List<SceneObject>> availableTemplates = [];

    /// <summary>The island whose scenery grows here when the scene has no island controller (a showcase).</summary>
    public Island sceneryIsland = Island.None;

    /// <summary>Where spots, templates and mirroring are drawn from; the shared source unless set.</summary>
    public RandomSource? random;

    DateTime _sceneryTimestamp = DateTime.MinValue;
    bool _initialSceneryPlaced;

    RandomSource Random => random ?? RandomSource.Shared;

    public bool InitialSceneryPlaced => _initialSceneryPlaced;

    public DateTime SceneryTimestamp => _sceneryTimestamp;

    protected override void OnCreated()
    {
        if (grid != null)
            grid.GridDeserializedEvent += OnGridDeserialized;
    }

    protected override void OnDestroyed()
    {
        if (grid != null)
            grid.GridDeserializedEvent -= OnGridDeserialized;
    }

    void OnGridDeserialized(IsometricGrid sender) => CountInitialization();

    public void OnSerialize(Dictionary<string, object?> dictionary)
    {
        dictionary[SceneryTimestampKey] = _sceneryTimestamp.ToString(TimestampFormat, CultureInfo.InvariantCulture);
        dictionary[InitialSceneryIsPlacedKey] = _initialSceneryPlaced;
    }

    public void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        if (dictionary.GetValueOrDefault(SceneryTimestampKey) is string text)
        {
            if (DateTime.TryParseExact(text, TimestampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime parsed))
                _sceneryTimestamp = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
            else
                Log.Error("DUNSceneryManager: unreadable " + SceneryTimestampKey + " '" + text + "'.");
        }
        if (dictionary.GetValueOrDefault(InitialSceneryIsPlacedKey) is bool placed)
            _initialSceneryPlaced = placed;
    }

    public void OnDeserialized() => CountInitialization();

    void CountInitialization()
    {
        initializationCounter++;
        if (initializationCounter != 2 || _initialSceneryPlaced)
            return;
        Scheduler? scheduler = Scheduler.Instance;
        if (scheduler != null)
            scheduler.ExecuteNextFrame(SceneObject, PlaceInitialScenery);
    }

    /// <summary>Builds each block's share of scenery on free spots; does nothing once it has been done.</summary>
    public void PlaceInitialScenery()
    {
        if (_initialSceneryPlaced || grid == null || island == null)
            return;
        CollectTemplates();
        // Every piece goes onto the grid's map as an import does, and the map is written once at the end.
        grid.StartImport();
        try
        {
            if (expansions != null)
            {
                foreach (DUNExpansions.ExpansionBlock block in expansions.AllBlocks)
                    PlaceInBlock(block);
            }
        }
        finally
        {
            grid.FinishImport();
        }
        _initialSceneryPlaced = true;
        _sceneryTimestamp = WallClock.UtcNow;
        if (serializing != null)
            serializing.Serialize();
    }

    void CollectTemplates()
    {
        bool anyLand = false;
        bool[] offered = grid!.AvailableElementTypes;
        for (int type = 1; type < offered.Length; type++)
        {
            if (offered[type] && ((DUNEnums.ElementType)type).IsLand())
                anyLand = true;
        }
        SceneObjectManager? registry = SceneObjectManager.InstanceIfAvailable;
        if (registry == null)
            return;
        Island mine = dunmere != null ? dunmere.island : sceneryIsland;
        foreach (SceneObject template in registry.AllTemplates())
        {
            DUNScenery? scenery = template != null ? template.GetComponent<DUNScenery>() : null;
            if (scenery == null || (scenery.island.IsValid() && scenery.island != mine))
                continue;
            GridTile? tile = template!.GetComponent<GridTile>();
            if (tile == null)
                continue;
            int required = tile.requiredGridType;
            if (required < 0)
            {
                Log.Error("Invalid surface type for " + tile);
                continue;
            }
            bool taken = required == (int)DUNEnums.ElementType.AnyTypeOfLand
                ? anyLand
                : required < offered.Length && offered[required];
            if (taken && !sceneryTemplates.Contains(template))
                sceneryTemplates.Add(template);
        }
    }

    void PlaceInBlock(DUNExpansions.ExpansionBlock block)
    {
        int items = block.SceneryItems;
        // A game saved before its islands had scenery may own land beyond its first blocks already: the
        // player's town there is left as it is, and only the land still for sale grows its scenery.
        if (items <= 0 || block.Unlocked)
            return;
        var spots = new List<GridElement>();
        for (int dv = 0; dv < DUNExpansions.BlockSizeV; dv++)
        {
            for (int du = 0; du < DUNExpansions.BlockSizeU; du++)
            {
                int u = block.Origin.u + du;
                int v = block.Origin.v + dv;
                if (!grid!.IsWithinBounds(u, v))
                    continue;
                GridElement element = grid[u, v];
                if (element.tile == null && TemplatesFor(element.type).Count > 0)
                    spots.Add(element);
            }
        }
        Builder? builder = island!.builder;
        if (builder == null)
            return;
        int count = Math.Min(items, spots.Count);
        _groveKinds.Clear();
        foreach ((GridElement spot, int grove) in Clustered(spots, count))
        {
            SceneObject? template = GetTemplateFor(spot.type, grove);
            if (template == null)
                continue;
            GridTile? tile = template.GetComponent<GridTile>();
            bool mirrored = tile != null && tile.canMirror && Random.Value >= 0.5f;
            builder.BuildAt(template, spot.index, mirrored, true);
        }
    }

    /// <summary>Cells of scenery a grove holds on average.</summary>
    public const int GroveSize = 5;

    // How far a grove spreads, in cells, and the weight a cell far from every grove keeps, so that a few
    // trees and rocks still stand alone between the groves.
    const float GroveSpread = 1.1f;
    const float LoneWeight = 0.015f;

    /// <summary>
    /// Picks <paramref name="count"/> of the spots in groves, as trees and rocks grow: a few centres drawn
    /// at random, then the spots drawn by a weight that falls off with the distance to the nearest centre,
    /// each with the grove it belongs to.
    /// </summary>
    List<(GridElement Spot, int Grove)> Clustered(List<GridElement> spots, int count)
    {
        var picked = new List<(GridElement, int)>(count);
        if (count <= 0)
            return picked;
        int groves = Math.Clamp((int)MathF.Round(count / (float)GroveSize), 1, spots.Count);
        var centres = new List<GridIndex>(groves);
        var taken = new HashSet<int>();
        while (centres.Count < groves)
        {
            int k = Random.Range(0, spots.Count);
            if (taken.Add(k))
                centres.Add(spots[k].index);
        }
        // Weighted drawing without putting back: each spot's key is a random number raised to one over its
        // weight, and the largest keys win.
        var keyed = new List<(float Key, int Spot, int Grove)>(spots.Count);
        for (int i = 0; i < spots.Count; i++)
        {
            (int grove, float distance) = Nearest(centres, spots[i].index);
            float weight = MathF.Exp(-(distance * distance) / (2f * GroveSpread * GroveSpread)) + LoneWeight;
            float key = MathF.Pow(MathF.Max(Random.Value, 1e-6f), 1f / weight);
            keyed.Add((key, i, grove));
        }
        keyed.Sort((a, b) => b.Key.CompareTo(a.Key));
        for (int i = 0; i < count; i++)
            picked.Add((spots[keyed[i].Spot], keyed[i].Grove));
        return picked;
    }

    static (int Grove, float Distance) Nearest(List<GridIndex> centres, GridIndex at)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int c = 0; c < centres.Count; c++)
        {
            float du = at.u - centres[c].u, dv = at.v - centres[c].v;
            float d = MathF.Sqrt((du * du) + (dv * dv));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return (best, bestDistance);
    }

    /// <summary>
    /// A template for a spot of a grove: mostly the grove's own kind (a stand of one tree, a pile of rocks),
    /// now and then another, so groves differ from each other and are not all alike inside.
    /// </summary>
    SceneObject? GetTemplateFor(int elementType, int grove)
    {
        List<SceneObject> candidates = TemplatesFor(elementType);
        if (candidates.Count == 0)
            return null;
        if (!_groveKinds.TryGetValue((grove, elementType), out int kind))
            _groveKinds[(grove, elementType)] = kind = Random.Range(0, candidates.Count);
        return Random.Value < 0.85f ? candidates[kind] : candidates[Random.Range(0, candidates.Count)];
    }

    readonly Dictionary<(int Grove, int ElementType), int> _groveKinds = [];

    /// <summary>A random scenery template for the element type, or none.</summary>
    public SceneObject? GetTemplateFor(int elementType)
    {
        List<SceneObject> candidates = TemplatesFor(elementType);
        return candidates.Count == 0 ? null : candidates[Random.Range(0, candidates.Count)];
    }

    List<SceneObject> TemplatesFor(int elementType)
    {
        if (availableTemplates.TryGetValue(elementType, out List<SceneObject>? cached))
            return cached;
        var found = new List<SceneObject>();
        foreach (SceneObject template in sceneryTemplates)
        {
            GridTile? tile = template.GetComponent<GridTile>();
            if (tile == null)
                continue;
            bool matches = elementType != exclusiveElementType && tile.requiredGridType == (int)DUNEnums.ElementType.AnyTypeOfLand
                ? ((DUNEnums.ElementType)elementType).IsLand()
                : tile.requiredGridType == elementType;
            if (!matches)
                continue;
            DUNScenery? scenery = template.GetComponent<DUNScenery>();
            if (scenery != null && scenery.multiple)
            {
                // A multi-part scenery is the one kind on its ground, so its pieces can join up.
                found.Clear();
                found.Add(template);
                break;
            }
            found.Add(template);
        }
        availableTemplates[elementType] = found;
        return found;
    }
}
