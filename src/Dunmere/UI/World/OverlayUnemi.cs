using System.Numerics;
using Stage;
using VARNEEngine;

/// <summary>
/// The building context menu's widget, one for the whole game: the building's titles above it and a row
/// of option slots under it, centred on the used slots and kept inside the island.
/// </summary>
public class OverlayUnemi : OverlayUI
{
    /// <summary>Slots in the widget.</summary>
    public const int SlotCount = 5;

    /// <summary>Distance between two slots' centres in world units.</summary>
    public const float SlotSpacing = 110f;

    /// <summary>Size of a slot's round button in world units.</summary>
    public const float SlotSize = 80f;

    public SceneObject?[] buttons = [];
    public SceneObject? buttonContainer;

    /// <summary>Round the footprint of a movable building while its menu is open.</summary>
    public BuildingArrows? arrows;

    /// <summary>The island bounds the menu stays inside; the current island's when not set.</summary>
    public Bounds? islandBoundsOverride;

    public int ButtonsUsed { get; private set; }

    public override float ZPos => -5f;

    protected override int SortingBase => 600;

    protected override void BuildParts()
    {
        base.BuildParts();
        buttonContainer = new SceneObject("Buttons", menuContainer!.Transform);
        buttonContainer.Transform.LocalPosition = new Vector3(0f, -BarHeight - 70f, 0f);
        buttons = new SceneObject?[SlotCount];
        for (int i = 0; i < SlotCount; i++)
        {
            var slot = new SceneObject("Button" + i, buttonContainer.Transform);
            slot.Transform.LocalPosition = new Vector3(i * SlotSpacing, 0f, 0f);
            Picture(slot, "option_info", SlotSize, SlotSize, 0);
            slot.AddComponent<BoxCollider2D>().Size = new Vector2(SlotSize, SlotSize) / slot.Transform.LocalScale.X;
            slot.AddComponent<Clickable>();
            slot.SetActive(false);
            buttons[i] = slot;
        }
        // Beside the menu, not in it: the menu may be pulled inside the island, the footprint stays.
        arrows = BuildingArrows.Create(Transform, IsometricIsland.Current?.grid, SortingBase - 10);
    }

    public override void ClearOverlay()
    {
        base.ClearOverlay();
        if (!this)
            return;
        SetButtonsVisible(0);
        if (arrows != null)
            arrows.SetEnabled(false);
    }

    /// <summary>The menu under the building, and the arrows on its footprint's front corner.</summary>
    public override void UpdatePosition(SceneObject? target)
    {
        base.UpdatePosition(target);
        if (arrows == null || target?.GetComponent<GridTile>() is not { } tile)
            return;
        arrows.grid = tile.Grid ?? arrows.grid;
        // The tile stands at its front corner plus its drawing offset; a mirror flips only what it draws.
        Vector3 corner = tile.Transform.Position - tile.offset;
        arrows.Transform.Position = new Vector3(corner.X, corner.Y, ZPos);
    }

    public virtual void SetButtonsVisible(int n)
    {
        for (int i = 0; i < buttons.Length; i++)
            buttons[i]?.SetActive(i < n);
        ButtonsUsed = n;
    }

    public virtual void CenterButtons()
    {
        if (buttonContainer == null)
            return;
        Vector3 p = buttonContainer.Transform.LocalPosition;
        buttonContainer.Transform.LocalPosition = new Vector3(55f - (55f * ButtonsUsed), p.Y, p.Z);
    }

    public virtual SceneObject? GetNextUnusedButton()
    {
        if (ButtonsUsed < buttons.Length)
            return buttons[ButtonsUsed++];
        Log.Error(string.Format("OverlayUnemi does not refer to enough Buttons. Buttons used: {0} / {1}", ButtonsUsed, buttons.Length));
        return null;
    }

    /// <summary>The menu's width and height when its buttons are laid out: the row, or the bar alone.</summary>
    public Vector2 WidgetHalfSize()
    {
        float hw = MathF.Max(BarWidth * 0.5f, (ButtonsUsed * SlotSpacing * 0.5f) - ((SlotSpacing - SlotSize) * 0.5f));
        float height = BarHeight + 70f + SlotSize;
        float hh = height < 100f ? 50f : height * 0.5f;
        return new Vector2(hw, hh) * UnitScale;
    }

    /// <summary>Under the building, pulled in so that the menu ends at the island's bounds; left and bottom win.</summary>
    public override Vector3 MenuPosition(Bounds bounds)
    {
        Vector3 basePoint = base.MenuPosition(bounds);
        Bounds? island = islandBoundsOverride ?? IsometricIsland.Current?.islandBounds;
        if (island is not { } ib)
            return basePoint;
        Vector2 half = WidgetHalfSize();
        // The row is centred on the container's shift; the widget's middle is half its height below the point.
        float lx = buttonContainer != null ? (buttonContainer.Transform.LocalPosition.X + ((ButtonsUsed - 1) * SlotSpacing * 0.5f)) * UnitScale : 0f;
        float ly = -half.Y;
        return Clamp(basePoint, ib, half, new Vector2(lx, ly));
    }

    /// <summary>The point moved so that a widget of half size <paramref name="half"/> at <paramref name="local"/> from it stays inside.</summary>
    public static Vector3 Clamp(Vector3 point, Bounds island, Vector2 half, Vector2 local)
    {
        float cx = island.Center.X, cy = island.Center.Y, ex = island.Extents.X, ey = island.Extents.Y;
        float x = point.X, y = point.Y;
        if (x + half.X + local.X > cx + ex)
            x = cx + ex - half.X - local.X;
        if (x - half.X + local.X < cx - ex)
            x = cx - ex + half.X - local.X;
        if (y + half.Y + local.Y > cy + ey)
            y = cy + ey - half.Y - local.Y;
        if (y - half.Y + local.Y < cy - ey)
            y = cy - ey + half.Y - local.Y;
        return new Vector3(x, y, point.Z);
    }
}
