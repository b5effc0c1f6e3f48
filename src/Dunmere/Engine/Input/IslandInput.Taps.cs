/*
 * Finds what a tap hits and passes it on. ProcessGestures calls HandleTapAt for a finger that
 * ended without moving; outside road mode it looks first at the object drawn on top at that point
 * and then, in some cases, at the tile of the grid cell there. True means something took the tap;
 * false lets ProcessGestures raise ClickedNothingEvent if no gesture is running. Which targets
 * count depends on the current mode of the builder and the destroyer.
 */
using System.Numerics;
using Stage;

namespace VARNEEngine;

// Taps: which object under a finger takes the tap.
public partial class IslandInput
{
    /// <summary>Where a tap goes, first rule that matches: road drag, bulldozer, clickable, overlay, else nothing.</summary>
    public virtual bool HandleTapAt(Vector2 screenPosition)
    {
        Camera? camera = Camera;
        if (island == null || camera == null)
            return false;
        Vector2 p = ToWorld(camera, screenPosition);
        Builder? builder = island.builder;
        IsometricGrid? grid = island.grid;
        // While a building is being placed, a tap reaches nothing; the tile is moved by dragging
        // it.
        if (builder != null && builder.IsBuilding && !builder.IsBuildingRoad)
            return false;
        GridIndex index = grid != null ? grid.ConvertIslandCoordinateToGridIndex(p.X, p.Y) : GridIndex.invalid;
        bool valid = grid != null && !index.isInvalid && grid.IsWithinBounds(index);
        if (builder != null && builder.IsBuildingRoad)
        {
            if (!valid)
                return false;
            builder.UpdateRoad(index);
            return true;
        }
        SceneObject? target = GetClosestSceneObjectAt(p);
        Destroyer? destroyer = island.destroyer;
        OverlayController? overlay = null;
        if (destroyer != null && destroyer.IsSelecting && grid != null)
        {
            // Sprites can overlap other cells, so the building drawn under the finger goes before
            // the cell's own tile. A tap in this mode ends in this block and does not reach a
            // Clickable or an overlay.
            if (target != null && target.GetComponent<Building>() is { } tappedBuilding)
            {
                destroyer.ClickedBuilding(tappedBuilding);
                return true;
            }
            if (valid && grid[index].tile is { } under)
            {
                if (under.GetComponent<ROVA.Road>() is { } road)
                {
                    destroyer.ClickedRoad(road);
                    return true;
                }
                if (under.GetComponent<Building>() is { } building)
                {
                    destroyer.ClickedBuilding(building);
                    return true;
                }
            }
            return NotHandled(grid, index);
        }
        if (target != null)
        {
            if (target.GetComponent<Clickable>() is { } clickable)
            {
                DUN.TapHighlight.Show(target);
                clickable.OnClick(target);
                return true;
            }
            overlay = target.GetComponent<OverlayController>();
        }
        else
        {
            // With no collider hit, the cell's tile stands in. An object that was hit but has
            // neither a Clickable nor an overlay does not fall back to the tile.
            if (builder == null || grid == null || !valid || grid[index].tile is not { } tile)
                return NotHandled(grid, index);
            if (tile.GetComponent<Clickable>() is { } clickable)
            {
                DUN.TapHighlight.Show(tile.SceneObject);
                clickable.OnClick(tile.SceneObject);
                return true;
            }
            overlay = tile.GetComponent<OverlayController>();
        }
        if (overlay != null && VadoZeZadeZidudUvudeve.IsAvailable)
        {
            VadoZeZadeZidudUvudeve.Instance!.OnClick(overlay);
            return true;
        }
        return NotHandled(grid, index);
    }

    static bool NotHandled(IsometricGrid? grid, GridIndex index)
    {
        // The result is false with or without a grid, so HandleTapAt can return it directly.
        if (grid != null)
            Boid.RunAwayFrom(index);
        return false;
    }

    /// <summary>The object under a world point: among the colliders there, the one drawn on top.</summary>
    public static SceneObject? GetClosestSceneObjectAt(Vector2 point)
    {
        SceneObject? best = null;
        UInt128 bestOrder = UInt128.MinValue;
        foreach (Collider2D collider in Physics2D.OverlapPointAll(point))
        {
            // Inactive renderers count too. A collider with no sprite renderer at all wins at
            // once, whatever was found before it.
            SpriteRenderer? renderer = collider.SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (renderer == null)
                return collider.SceneObject;
            // Drawing order by layer, order and depth: where roofs overlap, the one drawn in front is tapped.
            UInt128 order = DrawOrder.Key(renderer.SortingLayerIndex, renderer.SortingOrder, renderer.Bounds.Center.Z, 0);
            // On equal keys the collider found first stays.
            if (best == null || order > bestOrder)
            {
                best = collider.SceneObject;
                bestOrder = order;
            }
        }
        return best;
    }
}
