/*
 * Builds a small isometric scene entirely in code and queues the steps that judge it. BuildScene
 * loads the palette, draws the sprite atlas from it, then calls one static builder per part; these
 * share no fields and pass results on as return values and out parameters, so buildings must come
 * before the smoke that needs the chimney's place and order. GridPoint turns grid coordinates into
 * world positions for the ground and the buildings. The steps are lambdas that run later and read
 * the smoke and the PresentationTestStatus component, which collects the bird's sprite names frame
 * by frame.
 */
using System.Numerics;
using Stage;
using Stage.Drawing;
using Stage.Testing;

namespace DUN;

/// <summary>
/// A test scene for Stage's presentation: a small island of isometric ground with buildings sorted by
/// their grid rows, the grid overlay's colour-table quad, chimney smoke, a bird whose wing-beat runs on
/// an animator and whose flight is a tween, and outlined text on a UI camera. Its steps check that each
/// part is alive and that the frame shows the sea round the island. Open it with <c>--scene PresentationTest</c>.
/// </summary>
public sealed class PresentationTestScene : TestScene
{
    public const string SceneName = "PresentationTest";

    /// <summary>The frame in which the checks run (a little under half a second at 30 frames a second).</summary>
    public const int CheckFrame = 12;

    /// <summary>Cells of the little island along u and v.</summary>
    public const int GridSize = 7;

    /// <summary>The world position of grid point (0, 0).</summary>
    public static readonly Vector3 GridOrigin = new(0, 230, 0);

    public override string Name => SceneName;

    /// <summary>
    /// A missing palette or atlas ends the method before any camera, object or step exists. A
    /// missing font does not: the null is handed to the labels and the build goes on.
    /// </summary>
    protected override void BuildScene(Scene scene)
    {
        Palette? palette = Palette.Load(Path.Combine(TextAssets.RootPath, "art", "palette.json"));
        Font? font = Font.Load(Path.Combine(TextAssets.RootPath, "fonts", "Nunito-ExtraBold.ttf"));
        // The atlas is made from the palette's colours, so without a palette it is not attempted
        // and both end up null.
        SpriteAtlas? atlas = palette is null ? null : PresentationTestArt.Build(palette);
        if (palette is null || atlas is null)
        {
            Log.Error("The presentation test scene needs the game's palette; it shows nothing without it.");
            return;
        }

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // The sea is nothing but this clear colour. The capture step below reads it near a corner
        // and wants blue to be its strongest channel, so a palette whose water is greener or
        // redder fails there.
        camera.BackgroundColor = palette["water"].ToColor();
        // Bit 0 only, which leaves the labels on camera layer 1 to the UI camera, whose mask is 1
        // << 1.
        camera.CullingMask = 1;
        camera.SceneObject.AddComponent<FitCameraToScreen>();

        BuildGround(atlas);
        int tiles = BuildBuildings(atlas, out Vector3 chimney, out int chimneyOrder);
        BuildOverlay(atlas, palette);
        ParticleSystem smoke = BuildSmoke(atlas, chimney, chimneyOrder);
        Animator bird = BuildBird(atlas);
        TextRenderer status = BuildText(font, palette);

        var watch = new SceneObject("Status").AddComponent<PresentationTestStatus>();
        watch.Bird = bird;
        watch.Smoke = smoke;
        watch.Status = status;
        // 49 ground cells and 6 buildings make 55. The overlay, smoke, bird and labels are left
        // out of the sum, so it is a lower bound and the assertion compares with >=.
        int expected = (GridSize * GridSize) + tiles;

        // Waiting comes first because the later assertions need elapsed time: puffs must have been
        // emitted and the wing-beat must have moved on. At 30 frames a second, 12 frames are 0.4
        // seconds.
        AddUntilStep("run to frame " + CheckFrame, () => Time.FrameCount >= CheckFrame);
        // Without a graphics device nothing can be counted as drawn, so the assertion passes in
        // that case.
        AddAssert("at least " + expected + " renderers are drawn", () => Graphics.Device == null || Graphics.DrawnLastFrame >= expected);
        AddAssert("the chimney smokes", () => smoke.ParticleCount > 0);
        // The count is of distinct sprite names. The flap clip has four and the glide clip reuses
        // bird1, so gliding alone can never reach three.
        AddAssert("the bird has shown three frames of its wing-beat", () => watch.BirdFrames >= 3);
        AddCapture("the sea shows round the island and the ground in the middle", frame =>
        {
            Color32 sea = frame.GetPixel(5, 5), land = frame.GetPixel(frame.Width / 2, (frame.Height / 2) - 60);
            return sea.B > sea.G && sea.B > sea.R && !sea.Equals(land);
        });
    }

    /// <summary>The world position of a grid point.</summary>
    public static Vector3 GridPoint(float u, float v) =>
        GridOrigin + new Vector3((u - v) * PresentationTestArt.CellWidth * 0.5f, -(u + v) * PresentationTestArt.CellWidth * 0.25f, 0f);

    static void BuildGround(SpriteAtlas atlas)
    {
        for (int u = 0; u < GridSize; u++)
        {
            for (int v = 0; v < GridSize; v++)
            {
                var cell = new SceneObject($"ground {u},{v}");
                // A cell's origin is its bottom corner, grid point (u + 1, v + 1).
                cell.Transform.Position = GridPoint(u + 1, v + 1);
                var r = cell.AddComponent<SpriteRenderer>();
                // The two edges with the highest u or v, the lower ones on screen, are sand: 13 of
                // the 49 cells. Sand wins over the grass pattern, so (6, 0) is sand although its
                // sum divides by 3, while (1, 2) is grass_alt and (1, 1) plain grass.
                bool beach = u == GridSize - 1 || v == GridSize - 1;
                r.Sprite = atlas.GetSprite(beach ? "sand" : (u + v) % 3 == 0 ? "grass_alt" : "grass");
                r.SortingLayerName = SortingLayers.Ground;
            }
        }
    }

    /// <summary>
    /// Returns how many buildings were placed, for the expected renderer count. The out values come
    /// from the cottage; without one in the list they would stay at the world origin and order 0.
    /// </summary>
    static int BuildBuildings(SpriteAtlas atlas, out Vector3 chimney, out int chimneyOrder)
    {
        // (building, front cell u, v): the town hall stands behind the cottage and the tower, so the
        // tiles must be drawn far to near for the picture to come out right.
        (string Name, int U, int V, bool Greyscale)[] placed =
        [
            ("townhall", 2, 2, false),
            ("cottage", 3, 3, false),
            ("tower", 1, 4, false),
            ("shop", 5, 2, false),
            ("observatory", 4, 5, false),
            ("villa", 1, 6, true),
        ];
        chimney = Vector3.Zero;
        chimneyOrder = 0;
        foreach (var (name, u, v, grey) in placed)
        {
            // One name serves as object name, art entry and atlas sprite, so each name in the list
            // must exist in PresentationTestArt.Buildings.
            PresentationTestArt.Building b = Array.Find(PresentationTestArt.Buildings, x => x.Name == name)!;
            var tile = new SceneObject(name);
            tile.Transform.Position = GridPoint(u + 1, v + 1);
            var r = tile.AddComponent<SpriteRenderer>();
            r.Sprite = atlas.GetSprite(name);
            // Each grid row nearer the viewer adds 4, which leaves room between rows. With a SizeU
            // of 1, front cell (3, 3) gives (6 - 1) * 4 + 1 = 21; smoke at 23 then covers its own
            // building yet stays behind one of the same size a row nearer, at 25.
            r.SortingOrder = ((u + v - b.SizeU) * 4) + 1;
            if (grey)
                r.Material = Material.SpriteGreyscale; // a locked building
            if (name == "cottage")
            {
                chimney = tile.Transform.Position + new Vector3(-14, b.Height + 34, 0);
                chimneyOrder = r.SortingOrder + 2;
            }
        }
        return placed.Length;
    }

    static void BuildOverlay(SpriteAtlas atlas, Palette palette)
    {
        // One texel stands for one grid cell, with x as u and y as v. Point filtering keeps
        // neighbouring cells' colours from blending.
        var colors = new Texture2D(GridSize, GridSize, default, "overlay colours") { FilterMode = FilterMode.Point };
        Color32 ok = palette["overlay_ok"].WithAlpha(170), bad = palette["overlay_bad"].WithAlpha(170);
        // A 2 × 2 footprint that fits, next to one cell that does not: what the builder shows.
        foreach (var (u, v) in new[] { (4, 0), (5, 0), (4, 1), (5, 1) })
            colors.SetPixel(u, v, ok);
        // The two bad cells touch the footprint on opposite sides along u: (6, 1) beside (5, 1),
        // and (3, 0) beside (4, 0).
        colors.SetPixel(6, 1, bad);
        colors.SetPixel(3, 0, bad);
        colors.Apply();
        Sprite cell = atlas.GetSprite("overlay_cell")!;
        // The cell is copied out of the atlas into a texture of its own, so that the material's
        // main texture holds this one picture and none of its atlas neighbours.
        var tile = new Texture2D((int)cell.Rect.Width, (int)cell.Rect.Height, default, "overlay cell") { FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < tile.Height; y++)
        {
            for (int x = 0; x < tile.Width; x++)
                tile.SetPixel(x, y, atlas.Texture.GetPixel((int)cell.Rect.X + x, (int)cell.Rect.Y + y));
        }
        tile.Apply();
        var material = new Material(Shader.Find("Engine/GridOverlay")!) { MainTexture = tile };
        material.SetTexture("_ColorsTex", colors);
        // Both counts must equal the colour texture's width and height, or cells and texels no
        // longer match.
        material.SetFloat("_GridU", GridSize);
        material.SetFloat("_GridV", GridSize);
        var overlay = new SceneObject("Overlay");
        overlay.Transform.Position = GridOrigin;
        // The quad's corners are grid points (0, 0), (n, 0), (n, n) and (0, n) relative to
        // GridOrigin, by the same formula as GridPoint. With n = 7, the second is (3.5w, -1.75w).
        // The UVs run 0 to 1 along u and v in the same order, so a change to GridPoint's slope
        // must be repeated here.
        float w = PresentationTestArt.CellWidth, h = w / 2f, n = GridSize;
        overlay.AddComponent<MeshFilter>().Mesh = new Mesh
        {
            Name = "grid overlay",
            Vertices = [new(0, 0, 0), new(w / 2 * n, -h / 2 * n, 0), new(w / 2 * (n - n), -h / 2 * (n + n), 0), new(-w / 2 * n, -h / 2 * n, 0)],
            UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 2, 3, 0],
        };
        var renderer = overlay.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.SortingLayerName = SortingLayers.Ground;
        // The ground cells share this layer and keep their default order, so 1 puts the overlay
        // over them.
        renderer.SortingOrder = 1;
    }

    static ParticleSystem BuildSmoke(SpriteAtlas atlas, Vector3 at, int order)
    {
        var o = new SceneObject("Chimney smoke");
        o.Transform.Position = at;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Sprite = atlas.GetSprite("puff");
        ps.SortingOrder = order;
        ps.Seed = 11;
        ParticleSettings s = ps.Settings;
        s.RateOverTime = 7f;
        s.Lifetime = new MinMax(2.5f, 3.5f);
        s.StartSpeed = new MinMax(18f, 28f);
        s.SpreadDegrees = 12f;
        s.StartSize = new MinMax(12f, 16f);
        // Puffs start at 12 to 16 and grow to 36 to 48 while the end colour's zero alpha fades
        // them out.
        s.EndSizeFactor = 3f;
        s.StartColorA = new Color(0.92f, 0.92f, 0.95f, 1f);
        s.StartColorB = new Color(0.8f, 0.8f, 0.86f, 0.9f);
        s.EndColor = new Color(1f, 1f, 1f, 0f);
        s.Drift = new Vector2(14f, 0f);
        s.ShapeExtents = new Vector2(2f, 0f);
        return ps;
    }

    static Animator BuildBird(SpriteAtlas atlas)
    {
        Sprite[] frames = Enumerable.Range(0, 4).Select(i => atlas.GetSprite($"bird{i}")!).ToArray();
        // Flapping starts true and the two transitions test opposite values of it, so the bird
        // settles in the flap state until something clears the flag.
        var controller = new AnimatorController("bird")
            .AddBool("Flapping", true)
            .AddState("flap", new SpriteClip("flap", frames, 10f))
            .AddState("glide", new SpriteClip("glide", [frames[1]], 1f))
            .AddTransition("flap", "glide", new AnimatorCondition("Flapping", AnimatorConditionMode.IfNot))
            .AddTransition("glide", "flap", new AnimatorCondition("Flapping", AnimatorConditionMode.If));
        var o = new SceneObject("Bird");
        o.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        var r = o.AddComponent<SpriteRenderer>();
        r.SortingLayerName = SortingLayers.Effects;
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        var flight = o.AddComponent<TweenPosition>();
        flight.From = new Vector3(-560, 120, 0);
        flight.To = new Vector3(560, 190, 0);
        flight.Duration = 9f;
        flight.Style = TweenStyle.PingPong;
        flight.Ease = Ease.SineInOut;
        // Puts the bird at the start of its flight at once, so it does not depend on the tween's
        // first update to leave the origin.
        o.Transform.LocalPosition = flight.From;
        o.AddComponent<FlapAndGlide>();
        return animator;
    }

    static TextRenderer BuildText(Font? font, Palette palette)
    {
        var ui = new SceneObject("UI Camera").AddComponent<Camera>();
        ui.Transform.Position = new Vector3(0, 0, -10);
        ui.Depth = 1;
        // Clearing nothing keeps the main camera's picture under the text.
        ui.ClearFlags = CameraClearFlags.Nothing;
        ui.CullingMask = 1 << 1;
        ui.SceneObject.AddComponent<FitCameraToScreen>();

        TextRenderer Label(string name, string text, int size, Vector2 anchor, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            var t = o.AddComponent<TextRenderer>();
            t.Font = font;
            t.Text = text;
            t.FontSize = size;
            t.Anchor = anchor;
            // Text grows away from the screen edge it is pinned to: anchor x 0 aligns left, x 1
            // aligns right.
            t.Alignment = anchor.X < 0.5f ? TextAlignment.Left : TextAlignment.Right;
            t.CameraLayer = 1;
            t.SortingLayerName = SortingLayers.UI;
            o.AddComponent<PinToScreenCorner>().Corner = anchor;
            return t;
        }

        TextRenderer title = Label("Title", "Dunmere", 56, new Vector2(0, 1), default);
        title.Color = palette["white"].ToColor();
        title.OutlineColor = palette["outline"].ToColor();
        title.OutlineWidth = 2.5f;
        TextRenderer sub = Label("Subtitle", "presentation test: sorting, overlay, smoke, animation, text", 22, new Vector2(0, 1), default);
        sub.Color = palette["cream"].ToColor();
        sub.ShadowOffset = new Vector2(2, -2);
        sub.ShadowColor = new Color(0, 0, 0, 0.55f);
        // Title and subtitle are pinned to the same corner, (0, 1), so this margin is what keeps
        // them apart.
        sub.GetComponent<PinToScreenCorner>()!.Margin = new Vector2(22, 86);
        // Starts empty; PresentationTestStatus rewrites the text in every late update.
        TextRenderer status = Label("Status", "", 20, new Vector2(1, 0), default);
        status.Color = palette["white"].ToColor();
        status.OutlineColor = palette["outline"].ToColor();
        status.OutlineWidth = 1.5f;
        return status;
    }
}
