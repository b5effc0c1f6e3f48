using Stage;
using Stage.Drawing;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The way templates: "Road", "Walkway" and "River" (their names count roads in saved islands), and the
/// bridges the builder puts where one crosses another: "RoadBridge" (a road over a canal), "Footbridge"
/// (a walkway over a road) and "WalkwayBridge" (a walkway over a canal). A way names its bridges by the
/// island's template registry, so a bridge is found as the island knows it.
/// </summary>
public static class RoadTemplates
{
    public const string Road = "Road";
    public const string Walkway = "Walkway";
    public const string River = "River";
    public const string RoadBridge = "RoadBridge";
    public const string Footbridge = "Footbridge";
    public const string WalkwayBridge = "WalkwayBridge";

    public static readonly string[] Names = [Road, Walkway, River, RoadBridge, Footbridge, WalkwayBridge];

    static readonly ArtCache<WayArt> _art = new();

    /// <summary>Registers the templates with the engine once.</summary>
    public static void Register() => Templates.RegisterOnce(Names, Build, name => ArtOf(name));

    static SceneObject Build(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var tile = o.AddComponent<GridTile>();
        tile.gridSizeU = 1;
        tile.gridSizeV = 1;
        tile.canMirror = false;
        (ROVA.RoadType type, int required, string?[] bridges) = name switch
        {
            Road => (ROVA.RoadType.Road, (int)DUNEnums.ElementType.AnyTypeOfLand, new string?[] { null, Footbridge, RoadBridge }),
            Walkway => (ROVA.RoadType.Walkway, (int)DUNEnums.ElementType.AnyTypeOfLand, new string?[] { Footbridge, null, WalkwayBridge }),
            River => (ROVA.RoadType.Canal, (int)DUNEnums.ElementType.Water, new string?[3]),
            RoadBridge => (ROVA.RoadType.RoadOverWater, (int)DUNEnums.ElementType.Water, new string?[3]),
            Footbridge => (ROVA.RoadType.WalkwayOverRoad, (int)DUNEnums.ElementType.AnyTypeOfLand, new string?[3]),
            _ => (ROVA.RoadType.WalkwayOverWater, (int)DUNEnums.ElementType.Water, new string?[3]),
        };
        tile.requiredGridType = required;
        (Sprite[] main, Sprite?[] front, Sprite? pier) = ArtOf(name);
        var renderer = o.AddComponent<SpriteRenderer>();
        // Plain ways lie on the ground layer under everything that stands or moves; decks stand in the world.
        bool bridge = pier != null;
        renderer.SortingLayerName = bridge ? SortingLayers.World : SortingLayers.Ground;
        tile.spriteRenderer = renderer;
        var road = o.AddComponent<ROVA.Road>();
        road.type = (int)type;
        road.sprites = main;
        road.foreground = front;
        SceneObjectManager? registry = SceneObjectManager.InstanceIfAvailable;
        road.bridgeTemplates = bridges.Select(b => b == null || registry == null ? null : registry.GetTemplateWithName(b)).ToArray();
        renderer.Sprite = main[0];
        if (pier != null)
        {
            var frontPart = new SceneObject("Front", o.Transform);
            var frontRenderer = frontPart.AddComponent<SpriteRenderer>();
            frontRenderer.Sprite = pier;
            o.AddComponent<Bridge>().front = frontPart;
            // The pier is drawn in front of what passes under the bridge, like a road's foreground.
            tile.DidUpdateTransformEvent += t => frontRenderer.SortingOrder = GridTile.GetSortingOrder(t.Index, t.Size) + 3;
        }
        o.SetActive(true);
        return o;
    }

    /// <summary>A way's pictures: one per neighbour mask, what is drawn in front of passers, and a bridge's pier.</summary>
    sealed record WayArt(Sprite[] Main, Sprite?[] Front, Sprite? Pier);

    static WayArt ArtOf(string name) => _art.Get(name, Draw);

    /// <summary>The picture of a plain way's piece with the neighbours of <paramref name="mask"/> (0 to 15), drawn once; null for another name.</summary>
    public static Sprite? Picture(string name, int mask) =>
        name is Road or Walkway or River && mask is >= 0 and < 16 ? ArtOf(name).Main[mask] : null;

    static WayArt Draw(string name)
    {
        Palette p = GameArt.Palette;
        RoadArt.Look road = RoadArt.RoadLook(p), walkway = RoadArt.WalkwayLook(p), canal = RoadArt.CanalLook(p);
        Color32 stone = p["wall_stone"], rail = p["white"], wood = p["wood"];
        (Sprite[] main, Sprite?[] front, Sprite? pier) = name switch
        {
            Road => (RoadArt.Masks(name, road), new Sprite?[16], null),
            Walkway => (RoadArt.Masks(name, walkway), new Sprite?[16], null),
            River => (RoadArt.Masks(name, canal), RoadArt.CanalBanks(name, canal), null),
            RoadBridge => (RoadArt.BridgeMasks(name, canal, road, 10f, stone, rail), RoadArt.BridgeRails(name, road, 10f, rail), RoadArt.BridgePier(name, stone, 10f)),
            Footbridge => (RoadArt.BridgeMasks(name, road, walkway, 22f, wood, wood), RoadArt.BridgeRails(name, walkway, 22f, wood), RoadArt.BridgePier(name, wood, 22f)),
            _ => (RoadArt.BridgeMasks(name, canal, walkway, 12f, wood, wood), RoadArt.BridgeRails(name, walkway, 12f, wood), RoadArt.BridgePier(name, wood, 12f)),
        };
        return new WayArt(main, front, pier);
    }
}
