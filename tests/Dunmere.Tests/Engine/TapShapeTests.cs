/*
 * Checks that a building is hit by the shape of its picture and not just by its footprint on the
 * grid. The test template is a two by two building with a tall picture, and Build collects the
 * clicks of one placed copy in a list. Taps are aimed at heights above the tile's position, so the
 * tests can choose the roof, the walls or the part hidden behind a neighbour.
 */
using System.Numerics;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class TapShapeTests
{
    const int Footprint = 2;
    const float Lift = 150f;

    /// <summary>A 2 by 2 building whose picture rises <see cref="Lift"/> above its footprint's top corner.</summary>
    static Sprite Tower(Vector2 cell, float lift)
    {
        // The height is two cells plus the lift, and the pivot at the bottom middle puts the
        // picture's lower edge at the tile's position.
        float width = cell.X * Footprint, height = (cell.Y * Footprint) + lift;
        return new Sprite(new Texture2D((int)width, (int)height), new Rect(0, 0, width, height), new Vector2(0.5f, 0f), 1f, "tower");
    }

    static (GridTile Tile, List<SceneObject> Clicks) Build(InputRig rig, int u, int v)
    {
        GridTile tile = rig.Island.Build("Tower", u, v);
        var clicks = new List<SceneObject>();
        tile.GetComponent<Clickable>()!.OnClickEvent += clicks.Add;
        return (tile, clicks);
    }

    /// <summary>
    /// The offsets are world units from the tile's position, added before the conversion to screen
    /// coordinates.
    /// </summary>
    static Vector2 Above(InputRig rig, GridTile tile, float x, float y) =>
        rig.ScreenOf(new Vector2(tile.Transform.Position.X + x, tile.Transform.Position.Y + y));

    static void AddTowerTemplate(InputRig rig) =>
        rig.Island.AddTemplate("Tower", Footprint, Footprint, extra: o =>
        {
            o.AddComponent<Clickable>();
            o.GetComponent<SpriteRenderer>()!.Sprite = Tower(rig.Island.Grid.elementSize, Lift);
        });

    [Fact]
    public void A_tap_on_the_roof_hits_the_building_and_the_shape_follows_a_changed_picture()
    {
        using var rig = new InputRig();
        AddTowerTemplate(rig);
        var (tile, clicks) = Build(rig, 14, 10);
        float footprintTop = rig.Island.Grid.elementSize.Y * Footprint;

        // Aims 10 units under the picture's top edge, which is 140 units above the footprint and
        // so can only be hit through the picture.
        rig.Tap(Above(rig, tile, 0f, footprintTop + Lift - 10f));
        Assert.Equal(new[] { tile.SceneObject }, clicks);

        // A lower picture (a building taken down a level, say) no longer reaches that high.
        tile.spriteRenderer!.Sprite = Tower(rig.Island.Grid.elementSize, 20f);
        // The picture now ends 20 units above the footprint, 120 below this point. The list still
        // holds only the first click, so the hit shape cannot be one remembered from the old
        // picture.
        rig.Tap(Above(rig, tile, 0f, footprintTop + Lift - 10f));
        Assert.Single(clicks);
    }

    [Fact]
    public void Where_a_front_building_covers_one_behind_the_front_one_is_hit_and_the_roof_above_it_still_finds_the_one_behind()
    {
        using var rig = new InputRig();
        AddTowerTemplate(rig);
        var (back, backClicks) = Build(rig, 14, 10);
        // Two elements further along both axes puts this building directly in front of the other,
        // so that their pictures overlap on screen.
        var (front, frontClicks) = Build(rig, 16, 12);
        float cellHeight = rig.Island.Grid.elementSize.Y;

        // The middle of the back building's footprint lies behind the front building's walls.
        rig.Tap(Above(rig, back, 0f, cellHeight));
        Assert.Equal(new[] { front.SceneObject }, frontClicks);
        Assert.Empty(backClicks);

        // This point is near the top of the back building's picture, where the front one no longer
        // covers it.
        rig.Tap(Above(rig, back, 0f, (cellHeight * Footprint) + Lift - 10f));
        Assert.Equal(new[] { back.SceneObject }, backClicks);
        Assert.Single(frontClicks);
    }
}
