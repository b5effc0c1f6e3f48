using System.Numerics;
using Stage.Widgets;
using VARNE.Storage;

namespace DUN;

/// <summary>
/// The main island as the building showcases set it up: the game's controller, input and managers, the
/// build flow's starting blocks, and everything the island writes kept in the session under the scene's name.
/// </summary>
internal static class MainIslandShowcase
{
    /// <summary>Fonts for labels, no popups counted, and nothing left in the session from the scene's last run.</summary>
    public static void Reset(string sceneName)
    {
        Label.DefaultFonts ??= PopupKit.Fonts;
        GUIView.PopupCount = 0;
        Dictionary<string, object?> session = Storage.Get(StorageLifecycle.Session)!.Root;
        foreach (string key in session.Keys.Where(k => k.StartsWith(sceneName, StringComparison.Ordinal)).ToList())
            session.Remove(key);
    }

    public static AssembledIsland Build(string sceneName, bool destroyer) =>
        IslandFactory.Build(IslandOptions.ForIsland(Island.MainIsland) with
        {
            Name = sceneName,
            GridKey = sceneName + "Grid",
            GridLifecycle = StorageLifecycle.Session,
            CameraPosition = new Vector3(-9f * 50f, -88f * 25f, -10f),
            CameraSize = 330f,
            Builder = IslandOptions.Add<DUNBuilder>,
            AddController = static root => root.AddComponent<global::Dunmere>(),
            AddInput = static root => root.AddComponent<DUNInput>(),
            Destroyer = destroyer,
            IslandStateKey = sceneName + "State",
            InitialBlocks = BuildFlowScene.InitialBlocks,
            CraneStorageKey = sceneName + "Cranes",
            CraneLifecycle = StorageLifecycle.Session,
            Managers = GameManagerSet.Clocks | GameManagerSet.Timers | GameManagerSet.Audio | GameManagerSet.GameState | GameManagerSet.Plings | GameManagerSet.ContextMenus,
        });

    /// <summary>Hands the island's parts to its controller, as the game scene does.</summary>
    public static global::Dunmere Wire(AssembledIsland island)
    {
        var controller = (global::Dunmere)island.Controller!;
        controller.island = Island.MainIsland;
        controller.isometricIsland = island.Island;
        controller.expansions = island.Expansions;
        controller.islandState = island.State;
        controller.UI3D = island.Root.Transform;
        return controller;
    }
}
