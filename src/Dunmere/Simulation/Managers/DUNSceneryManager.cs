using System.Globalization;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

/// <summary>
/// Scatters the initial scenery (trees, rocks and the like) over the island's land blocks once per game,
/// so a new island is not bare, and remembers in its record that it did so.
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
        if (expansions != null)
        {
            foreach (DUNExpansions.ExpansionBlock block in expansions.AllBlocks)
                PlaceInBlock(block);
        }
        if (grid.serializing != null)
            grid.serializing.Serialize();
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
        Island mine = dunmere != null ? dunmere.island : Island.None;
        foreach (SceneObject template in registry.additionalTemplates)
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
        if (items <= 0)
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
        for (int i = spots.Count - 1; i > 0; i--)
        {
            int j = Random.Range(0, i + 1);
            (spots[i], spots[j]) = (spots[j], spots[i]);
        }
        Builder? builder = island!.builder;
        if (builder == null)
            return;
        for (int i = 0; i < Math.Min(items, spots.Count); i++)
        {
            GridElement spot = spots[i];
            SceneObject? template = GetTemplateFor(spot.type);
            if (template == null)
                continue;
            GridTile? tile = template.GetComponent<GridTile>();
            bool mirrored = tile != null && tile.canMirror && Random.Value >= 0.5f;
            builder.BuildAt(template, spot.index, mirrored, true);
        }
    }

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
