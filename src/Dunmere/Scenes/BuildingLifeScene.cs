/*
 * Builds a ten by ten beach island in code, whole but switched off, and switches it on as the last
 * step. Build registers the art and the house template, makes sure the shared managers exist, then
 * makes camera, island, grid, builder and destroyer and links them to one another. MakeHouse is
 * registered as a factory and reads the static holder that Build has set. The course of events on
 * the island is left to BuildingLifeCheck, which receives the grid, builder, destroyer and
 * bulldozer mark at the end.
 */
using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// A small beach island on which buildings live their lives on the game clock, to be looked at in the
/// window: a house under construction behind its site, finished houses with their level badges, one
/// upgrading under its sign, and two in the bulldozer queue under demolition signs, with the queue's
/// bulldozer mark. The island is kept in the game storage and saved on quit, so a second start finds
/// the buildings where they were, their deadlines still counting.
/// </summary>
public sealed class BuildingLifeScene : SceneDefinition
{
    public const string SceneName = "BuildingLife";
    public const string GridKey = "BuildingLifeGrid";
    public const string HouseTemplate = "BuildingLifeHouse";

    public override string Name => SceneName;

    protected override void Build(Scene scene)
    {
        FixtureTemplates.Register();
        BuildingArt.Register();
        // The name may be registered already when the scene is built again; the test keeps the
        // factory from being registered twice.
        if (!Templates.Exists(HouseTemplate))
            Templates.Register(HouseTemplate, MakeHouse);

        SceneManagers.EnsureClocks();
        SceneManagers.Ensure<DUNBuilderManager>("Cranes");
        DUNAudioManager audio = SceneManagers.Ensure<DUNAudioManager>("Audio");
        audio.SetMusic(audio.GetClipDetails(DUNEnums.AudioClipType.Music)?.Clip);

        var root = new SceneObject("BuildingLifeIsland");
        // Everything under this root is added and has its fields filled while the root is
        // inactive, so no component becomes active half linked; SetActive(true) must stay the last
        // step of Build.
        root.SetActive(false);
        _holder = new SceneObject("Templates", root.Transform);
        _holder.SetActive(false);
        var registry = new SceneObject("SceneObjectManager", root.Transform).AddComponent<SceneObjectManager>();
        registry.additionalTemplates = [TemplateObjects.Prototype(HouseTemplate, _holder.Transform)!, TemplateObjects.Prototype(FixtureTemplates.Road, _holder.Transform)!];

        var cameraObject = new SceneObject("Camera", root.Transform) { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(0f, -250f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 300f;
        camera.BackgroundColor = IslandScene.Sea;

        var island = root.AddComponent<IsometricIsland>();
        island.islandCamera = camera;
        island.islandBounds = new Bounds(new Vector3(0f, -250f, 0f), new Vector3(1200f, 700f, 100f));
        island.upgradeLevelIcons = BuildingArt.LevelIcons(_holder.Transform);
        var builder = root.AddComponent<Builder>();
        var destroyer = root.AddComponent<Destroyer>();
        destroyer.builder = builder;
        destroyer.queueNotificationTemplate = BuildingArt.Prototype(BuildingArt.BulldozerMark, _holder.Transform);
        island.destroyer = destroyer;

        var gridObject = new SceneObject("Grid", root.Transform);
        var grid = gridObject.AddComponent<IsometricGrid>();
        grid.sizeU = 10;
        grid.sizeV = 10;
        // Ten lines of ten comma-separated element numbers, one for each cell. The tens must agree
        // with sizeU and sizeV: a 2 by 2 grid would need two lines of two numbers.
        grid.elementTypes = string.Join("\n", Enumerable.Repeat(string.Join(",", Enumerable.Repeat((int)DUNEnums.ElementType.Beach, 10)), 10));
        grid.island = island;
        var serializing = gridObject.AddComponent<Serializing>();
        serializing.StorageKey = GridKey;
        grid.serializing = serializing;
        new SceneObject("Ground", gridObject.Transform).AddComponent<IslandGround>().grid = grid;
        // Island, grid and builder point at one another, so these links can be closed only once
        // all three exist.
        island.grid = grid;
        island.builder = builder;
        builder.island = island;
        builder.grid = grid;

        var mark = new SceneObject("BulldozerMark", root.Transform);
        mark.Transform.LocalPosition = new Vector3(-470f, -20f, -5f);
        var markRenderer = mark.AddComponent<SpriteRenderer>();
        markRenderer.Sprite = BuildingArt.SpriteOf(BuildingArt.BulldozerMark);
        markRenderer.SortingLayerName = SortingLayers.World;
        markRenderer.SortingOrder = 1000;
        markRenderer.Enabled = false;

        var driver = root.AddComponent<BuildingLifeCheck>();
        driver.grid = grid;
        driver.builder = builder;
        driver.destroyer = destroyer;
        driver.bulldozerMark = markRenderer;
        root.SetActive(true);
    }

    /// <summary>
    /// Set anew by each Build and read by MakeHouse when a house is made, not when the factory is
    /// registered, so a house made later gets the holder of the latest island.
    /// </summary>
    static SceneObject? _holder;

    static SceneObject MakeHouse()
    {
        var o = new SceneObject(HouseTemplate);
        o.SetActive(false);
        var tile = o.AddComponent<GridTile>();
        tile.gridSizeU = 2;
        tile.gridSizeV = 2;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = FixtureTemplates.SpriteOf(FixtureTemplates.House);
        renderer.SortingLayerName = SortingLayers.World;
        tile.spriteRenderer = renderer;
        o.AddComponent<Serializing>();
        var house = o.AddComponent<HappinessBuilding>();
        house.constructionTime = 4;
        house.demolishTime = 300;
        house.destructible = true;
        house.baseHappinessValue = 10;
        // Dress needs a parent to work with, so a house made before any Build has set the holder
        // is left undressed.
        if (_holder != null)
            BuildingArt.Dress(house, _holder.Transform);
        o.AddComponent<Clickable>();
        o.SetActive(true);
        return o;
    }
}
