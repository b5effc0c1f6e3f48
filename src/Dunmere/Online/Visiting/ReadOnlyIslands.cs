using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The read-only copies of the nine islands, one template each, named scene name + "ReadOnly": the
/// island's map, sea and camera with a grid that reads the visited player's tiles from its own storage
/// key and never writes, every building drawn by one look-alike wrapper. A copy carries nothing that
/// keeps the player's state: no island controller, game builder, land blocks, cranes or island values.
/// </summary>
public static class ReadOnlyIslands
{
    public const string Suffix = "ReadOnly";

    /// <summary>The template name of an island's read-only copy.</summary>
    public static string TemplateName(Island island) => island.GetSceneName() + Suffix;

    /// <summary>Every read-only island template, in the islands' order.</summary>
    public static IEnumerable<string> Names => IslandExtensions.GetIslands().Select(TemplateName);

    /// <summary>Registers the templates with the engine once.</summary>
    public static void Register()
    {
        ReadOnlyWrapper.Register();
        foreach (Island island in IslandExtensions.GetIslands())
        {
            Island each = island;
            Templates.RegisterOnce([TemplateName(each)], _ => Build(each));
        }
    }

    /// <summary>
    /// Builds and wakes the read-only copy of the island over the grid stored under its read-only key;
    /// the registry holds only the templates that grid names and the ways, so a copy stays small.
    /// </summary>
    public static SceneObject Build(Island island)
    {
        string key = DUNVisitingIslandsManager.ReadOnlyGridKey(island);
        RoadTemplates.Register();
        var names = new SortedSet<string>(RoadTemplates.Names, StringComparer.Ordinal);
        Dictionary<string, object?>? grid = Storage.Get(StorageLifecycle.Game)?.Root.GetValueOrDefault(key) as Dictionary<string, object?>;
        if (grid != null)
        {
            foreach (object? value in grid.Values)
            {
                if (value is string stored && (stored.StartsWith('!') ? stored[1..] : stored) is { Length: > 0 } name && Templates.Exists(name))
                    names.Add(name);
            }
        }
        AssembledIsland parts = IslandFactory.Build(IslandOptions.ForIsland(island) with
        {
            Name = TemplateName(island),
            GridKey = key,
            ReadOnlyGrid = true,
            Overlay = false,
            Templates = [.. names],
            Managers = GameManagerSet.Clocks | GameManagerSet.Audio,
        });
        parts.GridSerializing.readOnly = true;
        ReadOnlyWrapper.Register();
        SceneObject? wrapper = TemplateObjects.Prototype(ReadOnlyWrapper.TemplateName, parts.Holder);
        parts.Grid.readOnlyWapper = wrapper?.GetComponent<ReadOnlyWrapper>();
        VisitedGridRelease release = parts.Root.AddComponent<VisitedGridRelease>();
        (release.storageKey, release.grid) = (key, grid);
        IslandScene.AddSeaBackground(parts, island);
        parts.Activate();
        return parts.Root;
    }
}
