using System.Numerics;
using Stage;
using Stage.Testing;
using Stage.Widgets;
using VARNEEngine;

namespace DUN;

/// <summary>
/// What a player of the real game sees and reaches, for a scene that plays it with taps and drags: the
/// button that reads a text, the HUD's buttons, the popup open now, the cells of the island in view, and the
/// game's own values to check after each step. It finds everything in the game's own scenes and never sets
/// anything up: whatever it returns is where a player's finger would go.
/// </summary>
public static class GamePlayer
{
    /// <summary>The UI state machine of the game scene; null before the game scene stands.</summary>
    public static FiniteStateMachine? Fsm => PopupManager.InstanceIfAvailable?.Fsm;

    public static State? Current => Fsm?.CurrentState;

    public static HUDView? Hud => SceneObject.FindObjectOfType<HUDView>();

    public static DUNGameState? Game => DUNGameState.InstanceIfAvailable;

    public static bool OnHud => Current is HUDState && GUIView.PopupCount == 0;

    /// <summary>The screen point of the middle of the topmost shown, enabled button whose label reads <paramref name="text"/>.</summary>
    public static Vector2? ButtonReading(string text)
    {
        Button? best = null;
        float bestDepth = float.NegativeInfinity;
        foreach (Button button in SceneObject.FindObjectsOfType<Button>())
        {
            if (!button.SceneObject.ActiveInHierarchy || !button.IsEnabled || !Reads(button.Transform, text))
                continue;
            float depth = button.SceneObject.GetComponentInParent<UIRoot>()?.Camera.Depth ?? 0f;
            if (depth > bestDepth)
            {
                best = button;
                bestDepth = depth;
            }
        }
        return best == null ? null : ScreenPoint(best.SceneObject.GetComponent<Widget>());
    }

    /// <summary>The button reading the game's text for <paramref name="key"/> in the language shown.</summary>
    public static Vector2? ButtonReadingKey(string key) => ButtonReading(Localization.GetText(key));

    /// <summary>Whether a shown label of the UI reads the game's text for <paramref name="key"/>.</summary>
    public static bool Shows(string key)
    {
        string text = Localization.GetText(key);
        return SceneObject.FindObjectsOfType<Label>().Any(l => l.SceneObject.ActiveInHierarchy && WithoutMarkup(l.Text) == text);
    }

    static bool Reads(Transform root, string text)
    {
        if (root.SceneObject.GetComponent<Label>() is { } label && label.SceneObject.ActiveInHierarchy && WithoutMarkup(label.Text) == text)
            return true;
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (Reads(root.GetChild(i), text))
                return true;
        }
        return false;
    }

    /// <summary>A label's text as it reads, without its bold and colour marks.</summary>
    public static string WithoutMarkup(string text) => System.Text.RegularExpressions.Regex.Replace(text, @"\[[^\[\]]*\]", string.Empty);

    /// <summary>The shown widget of that name under <paramref name="root"/>.</summary>
    public static Vector2? Named(SceneObject? root, string name) => root == null ? null : ScreenPoint(ShownChild(root.Transform, name)?.GetComponent<Widget>());

    /// <summary>One of the HUD's buttons that the tutorial names.</summary>
    public static Vector2? HudButton(DUNTutorialButton button) => HudButtonNamed(HudName(button));

    /// <summary>The HUD's button of that object name.</summary>
    public static Vector2? HudButtonNamed(string name) => Hud is { } hud ? ScreenPoint(ShownChild(hud.Transform, name)?.GetComponent<Widget>()) : null;

    /// <summary>The HUD's object name of the button a tutorial step names.</summary>
    public static string HudName(DUNTutorialButton button) => button switch
    {
        DUNTutorialButton.ShopButton => "build",
        DUNTutorialButton.RoadButton => "roads",
        DUNTutorialButton.AdvisorButton => "advisor",
        DUNTutorialButton.SocialButton => "social",
        DUNTutorialButton.CraneButton => "cranes",
        _ => throw new ArgumentOutOfRangeException(nameof(button)),
    };

    /// <summary>
    /// Whether the tutorial's arrow points at the HUD button the step names: it rests against one side of that
    /// button, centred on it (above it wherever the HUD leaves room), and covers no other button of the HUD.
    /// </summary>
    public static bool ArrowPointsAt(DUNTutorialButton button)
    {
        if (Hud is not { AttentionArrow: { } arrow } hud || !arrow.SceneObject.ActiveInHierarchy
            || ShownChild(hud.Transform, HudName(button))?.GetComponent<Widget>() is not { } target || !target.SceneObject.ActiveInHierarchy)
            return false;
        (float Left, float Bottom, float Right, float Top) a = Rect(arrow), b = Rect(target);
        float ax = (a.Left + a.Right) * 0.5f, ay = (a.Bottom + a.Top) * 0.5f, bx = (b.Left + b.Right) * 0.5f, by = (b.Bottom + b.Top) * 0.5f;
        const float Touch = 2f;
        bool aboveOrBelow = Math.Abs(ax - bx) <= (b.Right - b.Left) * 0.25f && (Math.Abs(a.Bottom - b.Top) <= Touch || Math.Abs(a.Top - b.Bottom) <= Touch);
        bool beside = Math.Abs(ay - by) <= (b.Top - b.Bottom) * 0.25f && (Math.Abs(a.Right - b.Left) <= Touch || Math.Abs(a.Left - b.Right) <= Touch);
        if (!aboveOrBelow && !beside)
            return false;
        foreach (Button other in hud.SceneObject.GetComponentsInChildren<Button>())
        {
            if (other.SceneObject == target.SceneObject || !other.SceneObject.ActiveInHierarchy || other.SceneObject.GetComponent<Widget>() is not { } w
                || w.Transform.IsChildOf(target.Transform))
                continue;
            (float Left, float Bottom, float Right, float Top) o = Rect(w);
            if (o.Left < a.Right - 1f && a.Left < o.Right - 1f && o.Bottom < a.Top - 1f && a.Bottom < o.Top - 1f)
                return false;
        }
        return true;
    }

    static (float Left, float Bottom, float Right, float Top) Rect(Widget widget)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        widget.GetWorldCorners(c);
        return (Math.Min(c[0].X, c[2].X), Math.Min(c[0].Y, c[2].Y), Math.Max(c[0].X, c[2].X), Math.Max(c[0].Y, c[2].Y));
    }

    /// <summary>The named button of the popup now open.</summary>
    public static Vector2? PopupButton(string name) =>
        Current?.View is { } view ? ScreenPoint(ShownChild(view.Transform, name)?.GetComponent<Widget>()) : null;

    /// <summary>The generic popup's body, when a generic popup (a hint, a message) is open.</summary>
    public static string? OpenMessage => Current is GenericPopupState { Closed: false } popup ? popup.Body : null;

    /// <summary>Where a widget's middle is on the screen, through the camera of the UI it belongs to.</summary>
    public static Vector2? ScreenPoint(Widget? widget)
    {
        if (widget == null || !widget.SceneObject.ActiveInHierarchy)
            return null;
        if (CameraOf(widget) is not { } camera)
            return null;
        Span<Vector3> corners = stackalloc Vector3[4];
        widget.GetWorldCorners(corners);
        Vector3 s = camera.WorldToScreenPoint((corners[0] + corners[2]) * 0.5f);
        return OnScreen(new Vector2(s.X, s.Y));
    }

    /// <summary>The camera of the UI a widget belongs to, or the first UI's.</summary>
    static Camera? CameraOf(Widget widget) => widget.SceneObject.GetComponentInParent<UIRoot>()?.Camera ?? (UIRoot.All.Count > 0 ? UIRoot.All[0].Camera : null);

    /// <summary>
    /// The screen point at a fraction of a widget's width and height from its lower left corner (0.5, 0.5
    /// is its middle): where a finger lands to drag a list, say.
    /// </summary>
    public static Vector2? PointIn(Widget? widget, float across, float up)
    {
        if (widget == null || !widget.SceneObject.ActiveInHierarchy || CameraOf(widget) is not { } camera)
            return null;
        (float left, float bottom, float right, float top) = Rect(widget);
        Vector3 s = camera.WorldToScreenPoint(new Vector3(left + ((right - left) * across), bottom + ((top - bottom) * up), 0f));
        return OnScreen(new Vector2(s.X, s.Y));
    }

    /// <summary>The island's button on the world map, while the map is shown.</summary>
    public static Vector2? MapButton(Island island)
    {
        if (WorldMapController.InstanceIfAvailable is not { IsWorldMapVisible: true, worldMapCamera: { } camera } map
            || map.FindButtonForIsland(island)?.islandButton is not { } button)
            return null;
        Vector3 s = camera.WorldToScreenPoint(button.Transform.Position);
        return OnScreen(new Vector2(s.X, s.Y));
    }

    /// <summary>The island shown now, its parts by name; null on the map or while one loads.</summary>
    public static IsometricIsland? Island =>
        DUNIslandsManager.InstanceIfAvailable is { IsLoading: false, CurrentIslandObject: { } root } ? root.GetComponentInChildren<IsometricIsland>() : null;

    public static IsometricGrid? Grid => Island?.SceneObject.GetComponentInChildren<IsometricGrid>() ?? DUNIslandsManager.InstanceIfAvailable?.CurrentIslandObject?.GetComponentInChildren<IsometricGrid>();

    /// <summary>Where the middle of a cell of the island shown is on the screen.</summary>
    public static Vector2? CellScreenPoint(GridIndex index)
    {
        if (Grid is not { } grid || DUNIslandsManager.InstanceIfAvailable?.CurrentIslandCamera is not { } camera)
            return null;
        Vector2 origin = grid[index].origin;
        Vector3 g = grid.Transform.Position;
        Vector3 s = camera.WorldToScreenPoint(new Vector3(g.X + origin.X, g.Y + origin.Y + (grid.elementSize.Y * 0.5f), 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where a point of the island's world is on the screen, through the island's camera.</summary>
    public static Vector2? WorldScreenPoint(Vector3 world) =>
        DUNIslandsManager.InstanceIfAvailable?.CurrentIslandCamera is { } camera ? OnScreen(ToVector2(camera.WorldToScreenPoint(world))) : null;

    static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    static Vector2? OnScreen(Vector2 point) =>
        point.X >= 0 && point.Y >= 0 && point.X < Screen.Width && point.Y < Screen.Height ? point : null;

    /// <summary>The first shown object of that name below <paramref name="root"/>, depth first.</summary>
    public static SceneObject? ShownChild(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform c = root.GetChild(i);
            if (!c.SceneObject.ActiveSelf)
                continue;
            if (c.SceneObject.Name == name)
                return c.SceneObject;
            if (ShownChild(c, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The island's builder, while an island is shown.</summary>
    public static Builder? Builder => DUNIslandsManager.InstanceIfAvailable?.CurrentIslandObject?.GetComponentInChildren<Builder>();

    /// <summary>The building or road being placed now.</summary>
    public static GridTile? Placing => Builder is { IsBuilding: true } builder ? builder.CurrentTile : null;

    public static Vector2? PlacingScreenPoint() => Placing is { } tile ? FootprintScreenPoint(tile, tile.Index) : null;

    /// <summary>
    /// Where the middle of the tile's footprint would be with the tile at <paramref name="index"/>: the point a
    /// finger holds a building by (a footprint reaches from its index towards lower cells).
    /// </summary>
    public static Vector2? FootprintScreenPoint(GridTile tile, GridIndex index)
    {
        GridSize size = tile.CurrentSize;
        if (CellScreenPoint(index) is not { } near || CellScreenPoint(new GridIndex(index.u - size.u + 1, index.v - size.v + 1)) is not { } far)
            return null;
        return (near + far) * 0.5f;
    }

    /// <summary>The confirm bar's OK, while a building or a road is placed.</summary>
    public static Vector2? ConfirmOk() => ScreenPoint(Fsm?.GetState<HUDConfirmState>()?.ConfirmView?.OkButton?.SceneObject.GetComponent<Widget>());

    /// <summary>The build menu's entry of the building, where it shows.</summary>
    public static Vector2? ShopEntry(string templateName) =>
        SceneObject.FindObjectsOfType<ShopItem>()
            .Where(e => e.SceneObject.ActiveInHierarchy && e.Item is DUNBuilding b && b.SceneObject.Name == templateName)
            .Select(e => ScreenPoint(e.GetComponent<Widget>()))
            .FirstOrDefault(p => p != null);

    /// <summary>The cell in the middle of the island's view.</summary>
    public static GridIndex? ViewCentre()
    {
        if (Grid is not { } grid || DUNIslandsManager.InstanceIfAvailable?.CurrentIslandCamera is not { } camera)
            return null;
        Vector3 at = camera.Transform.Position;
        GridIndex index = grid.ConvertIslandCoordinateToGridIndex(at.X, at.Y);
        return index == GridIndex.invalid ? null : index;
    }

    /// <summary>
    /// The free cell nearest the middle of the view where the game's own placement rules take the tile being
    /// placed, at least <paramref name="away"/> cells from where it stands, so that a drag moves it: where a
    /// player would drag it.
    /// </summary>
    public static GridIndex? FreeCellForPlacing(int away = 2, bool byRoad = false)
    {
        if (Placing is not { } tile || Builder is not { } builder || Grid is not { } grid || ViewCentre() is not { } centre)
            return null;
        for (int ring = 0; ring <= 24; ring++)
        {
            for (int du = -ring; du <= ring; du++)
            {
                for (int dv = -ring; dv <= ring; dv++)
                {
                    if (Math.Max(Math.Abs(du), Math.Abs(dv)) != ring)
                        continue;
                    var index = new GridIndex(centre.u + du, centre.v + dv);
                    if (index.u < 0 || index.v < 0 || index.u >= grid.sizeU || index.v >= grid.sizeV)
                        continue;
                    if (Math.Max(Math.Abs(index.u - tile.Index.u), Math.Abs(index.v - tile.Index.v)) < away)
                        continue;
                    if (builder.CanBuildTile(tile, grid, index, false, false) && (!byRoad || TouchesRoad(grid, index, tile.CurrentSize)))
                        return index;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The for-sale signs whose middle is on the screen and shows there (no tree or building drawn in front
    /// of it, which a finger would reach first), the nearest the view's middle first.
    /// </summary>
    public static IEnumerable<GridTile> SignsInView()
    {
        if (Grid is not { } grid)
            return [];
        var middle = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        return grid.Tiles.Where(t => t != null && t.SceneObject.Name.StartsWith(BuySignTemplate.Name, StringComparison.Ordinal))
            .Select(t => (Tile: t, At: FootprintScreenPoint(t, t.Index)))
            .Where(p => p.At is { } at && at.X > 80 && at.X < Screen.Width - 80 && at.Y > 120 && at.Y < Screen.Height - 120 && TopmostAt(at) == p.Tile.SceneObject)
            .OrderBy(p => Vector2.Distance(p.At!.Value, middle))
            .Select(p => p.Tile);
    }

    /// <summary>What of the island a tap at that screen point reaches: the object drawn on top there.</summary>
    public static SceneObject? TopmostAt(Vector2 screen)
    {
        if (DUNIslandsManager.InstanceIfAvailable?.CurrentIslandCamera is not { } camera)
            return null;
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        return IslandInput.GetClosestSceneObjectAt(new Vector2(world.X, world.Y));
    }

    /// <summary>
    /// Where a finger reaches the tile itself and nothing drawn in front of it (a sign, a tree): the middle of
    /// its footprint, else higher up its picture, else the middle of one of its cells; null where none is free.
    /// </summary>
    public static Vector2? TapPointOn(GridTile tile)
    {
        if (FootprintScreenPoint(tile, tile.Index) is not { } middle)
            return null;
        GridSize size = tile.CurrentSize;
        var candidates = new List<Vector2> { middle };
        for (int up = 1; up <= 4; up++)
            candidates.Add(middle + new Vector2(0f, up * 15f));
        for (int u = 0; u < size.u; u++)
        {
            for (int v = 0; v < size.v; v++)
            {
                if (CellScreenPoint(new GridIndex(tile.Index.u - u, tile.Index.v - v)) is { } cell)
                    candidates.Add(cell);
            }
        }
        foreach (Vector2 at in candidates)
        {
            if (OnScreen(at) is { } shown && TopmostAt(shown) == tile.SceneObject)
                return shown;
        }
        return null;
    }

    /// <summary>The building menu's slot showing that option's picture, while the menu is open.</summary>
    public static Vector2? MenuOption(string image)
    {
        if (VadoZeZadeZidudUvudeve.Instance?.UnemiUIElement is not { } menu)
            return null;
        for (int i = 0; i < menu.ButtonsUsed; i++)
        {
            if (menu.buttons[i] is { } slot && slot.GetComponent<SpriteRenderer>()?.Sprite?.Name == image)
                return WorldScreenPoint(slot.Transform.Position);
        }
        return null;
    }

    /// <summary>Whether a footprint at <paramref name="index"/> would have a road along one of its edges.</summary>
    static bool TouchesRoad(IsometricGrid grid, GridIndex index, GridSize size)
    {
        int u0 = index.u - size.u + 1, v0 = index.v - size.v + 1;
        for (int u = u0 - 1; u <= index.u + 1; u++)
        {
            for (int v = v0 - 1; v <= index.v + 1; v++)
            {
                bool alongAnEdge = (u >= u0 && u <= index.u) != (v >= v0 && v <= index.v);
                if (alongAnEdge && u >= 0 && v >= 0 && u < grid.sizeU && v < grid.sizeV
                    && grid.FindTileAt(new GridIndex(u, v), new GridSize(1, 1))?.GetComponent<ROVA.Road>() != null)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Tiles of the island shown that carry the component, standing (not a preview).</summary>
    public static IEnumerable<T> Placed<T>()
        where T : Component =>
        Grid is { } grid ? grid.Tiles.Where(t => t != null && t.CurrentStatus == DUNEnums.Status.Created).Select(t => t.GetComponent<T>()).OfType<T>() : [];

    /// <summary>The wall clock the game reads, when a run moves it (the headless game's, or the play-through's own).</summary>
    public static SteppedClock? Clock => WallClock.Current as SteppedClock;
}
