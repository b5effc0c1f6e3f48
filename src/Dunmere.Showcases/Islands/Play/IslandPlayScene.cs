using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The showcase island to play with by hand: the camera pans, flings and zooms under the mouse (a right
/// button or Ctrl adds the second finger of a pinch), buildings glow when tapped, the sea and its shoals
/// fill the scene round the island, clouds drift over it at their own depth and sheep roam the locked
/// land. Its demo form ("MainIsland.Play.Demo") plays a drag, a zoom and a tap by itself.
/// </summary>
public sealed class IslandPlayScene : FixtureIslandScene
{
    public const string PlaySuffix = ".Play";
    public const string DemoSuffix = ".Demo";

    readonly bool _demo;

    public IslandPlayScene(Island island, bool demo = false)
        : base(island)
    {
        _demo = demo;
    }

    public override string Name => Island.GetSceneName() + PlaySuffix + (_demo ? DemoSuffix : string.Empty);

    protected override void Dress(AssembledIsland assembled)
    {
        base.Dress(assembled);
        IsometricIsland island = assembled.Island;
        IsometricGrid grid = assembled.Grid;
        if (_demo)
            new SceneObject("ScriptedGestures").AddComponent<ScriptedGestures>();
        if (!FPSLimiter.IsAvailable)
        {
            var limiter = new SceneObject("FPSLimiter");
            limiter.AddComponent<FPSLimiter>();
            SceneObject.KeepAcrossLoads(limiter);
        }
        GameManagers.Ensure(GameManagerSet.ContextMenus);

        Bounds b = island.islandBounds;
        SeaField(b);
        Shoals(grid);
        Clouds(island, b);
        assembled.Root.AddComponent<IslandPlayDressing>().grid = grid;
    }

    protected override void AddSteps(AssembledIsland island)
    {
        AddAssert("the sea fills the view round the island", () => SceneObject.Find("Sea")?.Transform.ChildCount > 100);
        if (_demo)
            AddUntilStep("the demo's tap makes a building glow", () => SceneObject.FindObjectsOfType<TapFlash>().Sum(f => f.Taps) == 1, 120);
    }

    static void SeaField(Bounds b)
    {
        // The field starts below the island's lower left corner; each column steps down by the slant, so
        // it needs rows enough for the last column to reach above the top.
        var sea = new SceneObject("Sea");
        sea.SetActive(false);
        sea.Transform.Position = new Vector3(b.Min.X - 290f, b.Min.Y - 290f, 5f);
        SpriteRenderer r = sea.AddComponent<SpriteRenderer>();
        r.Sprite = PlayArt.Sea;
        r.SortingLayerName = SortingLayers.Background;
        var tiler = sea.AddComponent<WaterTiler>();
        tiler.tilesX = (int)MathF.Ceiling(b.Size.X / WaterTiler.Step) + 2;
        tiler.tilesY = (int)MathF.Ceiling((b.Size.Y + (WaterTiler.Slant * tiler.tilesX)) / WaterTiler.Step) + 2;
        sea.SetActive(true);
    }

    static void Shoals(IsometricGrid grid)
    {
        // A row of sand shoals off the island's upper right shore, which runs down at half a unit per unit.
        var shoal = new SceneObject("Shoals");
        shoal.SetActive(false);
        Vector2 top = grid.GetPositionForGridPoint(new GridPoint(0f, 0f));
        shoal.Transform.Position = new Vector3(top.X + 700f, top.Y + 40f, 4f);
        SpriteRenderer r = shoal.AddComponent<SpriteRenderer>();
        r.Sprite = PlayArt.Shoal;
        r.SortingLayerName = SortingLayers.Background;
        r.SortingOrder = 1;
        shoal.AddComponent<BeachTiler>().tilesX = 6;
        shoal.SetActive(true);
    }

    static void Clouds(IsometricIsland island, Bounds b)
    {
        (float x, float y, float speed)[] clouds =
        [
            (-0.33f, 0.3f, 0.55f), (0.12f, 0.36f, 0.4f), (0.38f, 0.1f, 0.6f), (-0.2f, -0.2f, 0.45f), (0.3f, -0.34f, 0.5f), (-0.45f, -0.4f, 0.35f),
        ];
        for (int i = 0; i < clouds.Length; i++)
        {
            var cloud = new SceneObject("Cloud " + i);
            cloud.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
            SpriteRenderer r = cloud.AddComponent<SpriteRenderer>();
            r.Sprite = PlayArt.CloudOf(i);
            r.SortingLayerName = SortingLayers.Effects;
            // The cloud pictures are opaque; one colour makes the whole cloud evenly see-through.
            r.Color = new Color(1f, 1f, 1f, 0.62f);
            var parallax = cloud.AddComponent<Parallax>();
            parallax.island = island;
            parallax.speed = new Vector2(clouds[i].speed, clouds[i].speed);
            // Placed so that it stands at its spot over the island while the camera looks at the middle.
            var wanted = new Vector3(b.Center.X + (clouds[i].x * b.Extents.X), b.Center.Y + (clouds[i].y * b.Extents.Y), -5f);
            Vector3 shift = island.islandCamera != null ? parallax.PositionFor(b.Extents, island.islandCamera) : Vector3.Zero;
            parallax.defaultPosition = new Vector3(wanted.X - shift.X, wanted.Y - shift.Y, wanted.Z);
            cloud.Transform.Position = parallax.defaultPosition;

            // Its shadow lies on the ground below it, to the lower right as every shadow falls.
            var shadow = new SceneObject("Cloud shadow " + i);
            shadow.Transform.LocalScale = new Vector3(1.4f + (0.2f * (i % 3)), 1.2f, 1f);
            shadow.Transform.Position = new Vector3(wanted.X + 90f, wanted.Y - 260f, -4f);
            SpriteRenderer s = shadow.AddComponent<SpriteRenderer>();
            s.Sprite = PlayArt.CloudShadow;
            s.SortingLayerName = SortingLayers.Effects;
            s.SortingOrder = -1;
            s.Color = new Color(1f, 1f, 1f, 0.16f);
        }
    }
}
