using System.Numerics;
using DUN.Art.UI;
using DUN.Art.WorldMap;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// Builds the world map of the game scene: its camera (above the islands' cameras, below the interface)
/// far away from every island, the sea, the routes between unlocked islands, and one button per island
/// at its place, each with the island's picture, lock, name and highlight.
/// </summary>
public static class WorldMapBuilder
{
    /// <summary>Where the map lies in the world: far from every island, so no island camera sees it.</summary>
    public static readonly Vector3 Origin = new(0f, 200000f, 0f);

    /// <summary>Half the map's height in world units; the map is laid out for 1280 × 720.</summary>
    public const float HalfHeight = 360f;

    const int PictureWidth = 250;
    const int MainPictureWidth = 300;

    /// <summary>Each island's place on the map (its picture's centre).</summary>
    public static Vector2 Place(Island island) => island switch
    {
        Island.MainIsland => new Vector2(0f, -10f),
        // Right of the HUD's city values, whose panel hangs over the map's top-left corner.
        Island.Mediterranean => new Vector2(-230f, 200f),
        Island.Farmer => new Vector2(60f, 240f),
        Island.Snow => new Vector2(430f, 200f),
        Island.Forest => new Vector2(-460f, -20f),
        Island.Archipelago => new Vector2(450f, -15f),
        Island.Desert => new Vector2(-400f, -225f),
        Island.Organic => new Vector2(20f, -245f),
        Island.Luxury => new Vector2(420f, -225f),
        _ => Vector2.Zero,
    };

    /// <summary>Builds the map with its controller; the controller wakes (and shows the map) with the scene.</summary>
    public static WorldMapController Build()
    {
        FontSet? fonts = UITheme.Fonts;
        var root = new SceneObject("WorldMap");
        root.SetActive(false);
        root.Transform.Position = Origin;

        var cameraObject = new SceneObject("WorldMapCamera", root.Transform);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = HalfHeight;
        camera.Depth = 10f;
        // The sea below is a widget that fades with the map, so the island shows through as the map zooms in.
        camera.ClearFlags = CameraClearFlags.Nothing;
        var content = new SceneObject("Content", cameraObject.Transform);
        Panel panel = content.AddComponent<Panel>();
        panel.Depth = 0;
        CameraTransition transition = cameraObject.AddComponent<CameraTransition>();
        transition.rootContainer = content.Transform;

        SpriteWidget sea = Node("Sea", content.Transform, Vector2.Zero).AddComponent<SpriteWidget>();
        sea.Sprite = Sprite.FromTexture(WhiteTexture.Instance);
        sea.Color = IslandOptions.Sea;
        sea.SetSize(40000, 40000);
        sea.Depth = -100;
        SceneObject routes = Node("Routes", content.Transform, Vector2.Zero);
        routes.AddComponent<EmptyWidget>();
        WorldMapRoutes lines = routes.AddComponent<WorldMapRoutes>();

        var buttons = new List<WorldMapIslandButton>();
        foreach (Island island in IslandExtensions.GetIslands())
            buttons.Add(MakeButton(content.Transform, island, fonts));

        WorldMapController map = root.AddComponent<WorldMapController>();
        map.firstTapHint = MakeFirstTapHint(buttons.First(b => b.targetIsland == Island.MainIsland), fonts);
        map.worldMapCamera = camera;
        map.cameraTransition = transition;
        map.islandButtons = [.. buttons];
        lines.buttons = map.islandButtons;
        root.SetActive(true);
        return map;
    }

    static SceneObject Node(string name, Transform parent, Vector2 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        return o;
    }

    static WorldMapIslandButton MakeButton(Transform content, Island island, FontSet? fonts)
    {
        Vector2 at = Place(island);
        SceneObject holder = Node(island.ToString(), content, at);
        holder.SetActive(false);
        // The map fades the button as one; its highlight pulses on its own alpha underneath.
        holder.AddComponent<EmptyWidget>();
        Texture2D colour = IslandPicture.Colour(island);
        Texture2D grey = IslandPicture.Grey(island);
        int width = island == Island.MainIsland ? MainPictureWidth : PictureWidth;
        int height = (int)MathF.Round(width * colour.Height / (float)colour.Width);

        SpriteWidget glow = Node("Selection", holder.Transform, new Vector2(0f, -4f)).AddComponent<SpriteWidget>();
        glow.Sprite = Sprite.FromTexture(SelectionRing());
        glow.SetSize(width + 70, height + 50);
        glow.Depth = 1;
        TweenAlpha pulse = glow.SceneObject.AddComponent<TweenAlpha>();
        pulse.FromAlpha = 0.35f;
        pulse.ToAlpha = 1f;
        pulse.Duration = 0.9f;
        pulse.Style = TweenStyle.PingPong;
        pulse.Enabled = false;

        TextureWidget picture = Node("Picture", holder.Transform, Vector2.Zero).AddComponent<TextureWidget>();
        picture.Texture = colour;
        picture.SetSize(width, height);
        picture.Depth = 2;
        Button button = picture.SceneObject.AddComponent<Button>();
        button.TargetWidget = picture;
        button.HoverColor = new Color(1.06f, 1.06f, 1.06f, 1f);
        button.PressedColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        TweenScale pop = picture.SceneObject.AddComponent<TweenScale>();
        pop.From = Vector3.One;
        pop.To = new Vector3(1.12f, 1.12f, 1f);
        pop.Duration = 0.1f;
        pop.Enabled = false;

        SpriteWidget lockIcon = Node("Lock", picture.Transform, new Vector2(0f, 6f)).AddComponent<SpriteWidget>();
        lockIcon.Atlas = UIAtlas.Atlas;
        lockIcon.SpriteName = "icon_lock";
        lockIcon.SetSize(64, 64);
        lockIcon.Depth = 4;

        SpriteWidget plate = Node("NamePlate", holder.Transform, new Vector2(0f, -(height * 0.5f) - 6f)).AddComponent<SpriteWidget>();
        plate.Atlas = UIAtlas.Atlas;
        plate.SpriteName = "panel_dark";
        plate.Type = SpriteType.Sliced;
        plate.SetSize(220, 40);
        plate.Depth = 5;
        Label name = Node("Name", plate.Transform, new Vector2(0f, 2f)).AddComponent<Label>();
        if (fonts != null)
            name.Fonts = fonts;
        name.FontSize = 24;
        name.Color = Color.White;
        name.AutoWidth = true;
        name.Depth = 6;

        WorldMapIslandButton islandButton = holder.AddComponent<WorldMapIslandButton>();
        islandButton.targetIsland = island;
        islandButton.islandButton = button;
        islandButton.lockSprite = lockIcon;
        islandButton.nameLabel = name;
        islandButton.namePlate = plate;
        islandButton.selectionSprites = [glow];
        islandButton.colourPicture = colour;
        islandButton.greyPicture = grey;
        button.Clicked.Add(islandButton.OnButtonClick);
        holder.SetActive(true);
        return islandButton;
    }

    /// <summary>
    /// The Parts open a new game on the map and leave the player to find the island to tap: a balloon over
    /// the main island says to tap it, with an arrow bobbing down at it.
    /// </summary>
    static SceneObject MakeFirstTapHint(WorldMapIslandButton main, FontSet? fonts)
    {
        // Just above the island, a little to the right: clear of the name plates of the islands above it.
        float top = main.islandButton!.GetComponent<Widget>()!.Height * 0.5f;
        SceneObject hint = Node("FirstTapHint", main.Transform, Vector2.Zero);
        hint.AddComponent<EmptyWidget>();
        SpriteWidget balloon = Node("Balloon", hint.Transform, new Vector2(70f, top + 48f)).AddComponent<SpriteWidget>();
        balloon.Atlas = UIAtlas.Atlas;
        balloon.SpriteName = "tooltip";
        balloon.Type = SpriteType.Sliced;
        balloon.SetSize(320, 64);
        balloon.Depth = 7;
        Label text = Node("Text", balloon.Transform, new Vector2(0f, 1f)).AddComponent<Label>();
        if (fonts != null)
            text.Fonts = fonts;
        text.FontSize = 24;
        text.Color = Color.White;
        text.Width = 300;
        text.Height = 58;
        text.Overflow = TextOverflow.ShrinkToFit;
        text.Alignment = TextAlignment.Center;
        text.Depth = 8;
        SpriteWidget arrow = Node("Arrow", hint.Transform, new Vector2(-110f, top + 24f)).AddComponent<SpriteWidget>();
        arrow.Atlas = UIAtlas.Atlas;
        arrow.SpriteName = "icon_arrow";
        arrow.SetSize(44, 44);
        arrow.Depth = 7;
        TweenPosition bob = arrow.SceneObject.AddComponent<TweenPosition>();
        bob.From = new Vector3(-110f, top + 30f, 0f);
        bob.To = new Vector3(-110f, top + 16f, 0f);
        bob.Duration = 0.6f;
        bob.Style = TweenStyle.PingPong;
        hint.SetActive(false);
        return hint;
    }

    static Texture2D? _ring;

    // A soft warm glow round the shown island, brightest in a band and fading out on both sides.
    static Texture2D SelectionRing()
    {
        if (_ring != null)
            return _ring;
        const int w = 128, h = 64;
        var t = new Texture2D(w, h, default, "worldmap_selection") { FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f - (w * 0.5f)) / (w * 0.5f);
                float dy = (y + 0.5f - (h * 0.5f)) / (h * 0.5f);
                float r = MathF.Sqrt((dx * dx) + (dy * dy));
                float band = MathF.Max(0f, 1f - (MathF.Abs(r - 0.8f) / 0.2f));
                t.SetPixel(x, y, new Color32(255, 236, 140, (byte)(band * band * 230)));
            }
        }
        t.Apply();
        return _ring = t;
    }
}
