using System.Numerics;
using DUN;
using Stage;
using VARNEEngine;

/// <summary>
/// Four arrows on the ground round a building's footprint, one out of the middle of each edge: the
/// building can be moved (its context menu shows them), or it is being placed or moved now. The
/// component's object stands on the footprint's front corner.
/// </summary>
public class BuildingArrows : Component
{
    /// <summary>The arrows' sprite, drawn pointing out of the front-left edge; the others are its mirror images.</summary>
    public const string ArrowSprite = "BuildingArrow";

    public IsometricGrid? grid;
    public SceneObject? bl_arrow;
    public SceneObject? br_arrow;
    public SceneObject? tl_arrow;
    public SceneObject? tr_arrow;
    public Vector2 bl_originalPosition;
    public Vector2 br_originalPosition;
    public Vector2 tl_originalPosition;
    public Vector2 tr_originalPosition;

    /// <summary>True while the arrows show.</summary>
    public bool ArrowsEnabled => bl_arrow != null && bl_arrow.ActiveSelf;

    /// <summary>
    /// Makes the arrows under <paramref name="parent"/>, drawn on the effects layer at
    /// <paramref name="sortingOrder"/>, hidden until they are set round a footprint.
    /// </summary>
    public static BuildingArrows Create(Transform parent, IsometricGrid? grid, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var holder = new SceneObject("Arrows", parent);
        // Drawn for cells 50 units wide, like the overlays; larger cells get larger arrows.
        float k = (grid?.elementSize.X ?? IsometricGrid.DefaultElementSize.X) / 50f;
        SceneObject Arrow(string name, float flipX, float flipY)
        {
            var o = new SceneObject(name, holder.Transform);
            SpriteRenderer r = o.AddComponent<SpriteRenderer>();
            r.Sprite = BuildingArt.SpriteOf(ArrowSprite);
            r.SortingLayerName = SortingLayers.Effects;
            r.SortingOrder = sortingOrder;
            o.Transform.LocalScale = new Vector3(flipX * k, flipY * k, 1f);
            return o;
        }
        // Drawn pointing down-left: mirrored across x it points down-right, across y up-left.
        SceneObject bl = Arrow("bl_arrow", 1f, 1f), br = Arrow("br_arrow", -1f, 1f), tl = Arrow("tl_arrow", 1f, -1f), tr = Arrow("tr_arrow", -1f, -1f);
        BuildingArrows component = holder.AddComponent<BuildingArrows>();
        component.grid = grid;
        component.bl_arrow = bl;
        component.br_arrow = br;
        component.tl_arrow = tl;
        component.tr_arrow = tr;
        component.CaptureOriginalPositions();
        component.SetEnabled(false);
        return component;
    }

    /// <inheritdoc/>
    protected override void OnCreated() => CaptureOriginalPositions();

    /// <summary>Keeps where the arrows stand now as the points the footprint offsets are added to.</summary>
    public void CaptureOriginalPositions()
    {
        bl_originalPosition = Local(bl_arrow);
        br_originalPosition = Local(br_arrow);
        tl_originalPosition = Local(tl_arrow);
        tr_originalPosition = Local(tr_arrow);
    }

    static Vector2 Local(SceneObject? o) => o != null ? new Vector2(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y) : Vector2.Zero;

    /// <summary>
    /// Round a tile this component's object is a child of: on its footprint's front corner (the tile's
    /// own point less its drawing offset), the right way round also on a mirrored tile.
    /// </summary>
    public void SurroundTile(GridTile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        float sx = tile.Transform.LocalScale.X < 0f ? -1f : 1f;
        Transform.LocalPosition = new Vector3(-tile.offset.X * sx, -tile.offset.Y, 0f);
        SetToSurround(tile.CurrentSize);
        // The two back arrows lie on the ground behind the building: drawn under its picture, they never
        // hide it, and what stands out beside it still shows the way.
        if (tile.spriteRenderer is { } picture)
        {
            foreach (SceneObject? back in new[] { tl_arrow, tr_arrow })
            {
                if (back?.GetComponent<SpriteRenderer>() is { } r)
                {
                    r.SortingLayerName = picture.SortingLayerName;
                    r.SortingOrder = picture.SortingOrder - 1;
                }
            }
        }
    }

    /// <summary>How far out of its edge each arrow stands, in cells: clear of the footprint's own ground.</summary>
    public const float Gap = 0.12f;

    /// <summary>
    /// Puts each arrow a little out of the middle of its edge of a footprint of <paramref name="s"/> cells
    /// and shows them; a one-cell footprint gets smaller arrows, so they do not dwarf what they surround.
    /// </summary>
    public void SetToSurround(GridSize s)
    {
        // Under a mirrored parent the arrows would point the wrong way: the holder undoes the mirror.
        Vector3 parent = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(parent.X < 0f ? -1f : 1f, parent.Y < 0f ? -1f : 1f, 1f);
        float size = Math.Clamp(Math.Min(s.u, s.v) / 2f, 0.6f, 1f);
        Place(bl_arrow, bl_originalPosition, new GridPoint(-s.u / 2f, Gap), size);
        Place(br_arrow, br_originalPosition, new GridPoint(Gap, -s.v / 2f), size);
        Place(tl_arrow, tl_originalPosition, new GridPoint(-s.u - Gap, -s.v / 2f), size);
        Place(tr_arrow, tr_originalPosition, new GridPoint(-s.u / 2f, -s.v - Gap), size);
        SetEnabled(true);
    }

    void Place(SceneObject? arrow, Vector2 original, GridPoint point, float size)
    {
        if (arrow == null)
            return;
        // The arrow's own scale carries its mirror and the cell size it was made for; only the size changes.
        Vector3 k = arrow.Transform.LocalScale;
        float made = (grid?.elementSize.X ?? IsometricGrid.DefaultElementSize.X) / 50f * size;
        arrow.Transform.LocalScale = new Vector3(MathF.Sign(k.X) * made, MathF.Sign(k.Y) * made, 1f);
        // The holder may be scaled (a menu drawn at a larger size); the footprint is in island units.
        Vector2 offset = PositionOf(point);
        Vector3 scale = Transform.LossyScale;
        float sx = scale.X != 0f ? scale.X : 1f, sy = scale.Y != 0f ? scale.Y : 1f;
        arrow.Transform.LocalPosition = new Vector3(original.X + (offset.X / sx), original.Y + (offset.Y / sy), 0f);
    }

    Vector2 PositionOf(GridPoint point)
    {
        if (grid != null)
            return grid.GetPositionForGridPoint(point);
        Vector2 cell = IsometricGrid.DefaultElementSize;
        return new Vector2((point.u - point.v) * cell.X * 0.5f, (point.u + point.v) * cell.Y * -0.5f);
    }

    public void SetEnabled(bool on)
    {
        bl_arrow?.SetActive(on);
        br_arrow?.SetActive(on);
        tl_arrow?.SetActive(on);
        tr_arrow?.SetActive(on);
    }
}
