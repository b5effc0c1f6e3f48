using System.Numerics;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class PlacingTapTests
{
    static Vector2 ElementMiddle(InputRig rig, int u, int v) =>
        rig.ScreenOf(rig.Island.Grid.GetPositionForGridPoint(new GridPoint(u + 0.5f, v + 0.5f)));

    [Fact]
    public void Taps_are_ignored_while_a_building_is_placed_and_clicked_nothing_follows()
    {
        using var rig = new InputRig();
        rig.Island.AddTemplate("Kiosk", extra: o => o.AddComponent<Clickable>());
        GridTile kiosk = rig.Island.Build("Kiosk", 19, 19);
        int clicks = 0, nothing = 0;
        kiosk.GetComponent<Clickable>()!.OnClickEvent += _ => clicks++;
        rig.Input.ClickedNothingEvent += () => nothing++;
        SceneObject house = rig.Island.AddTemplate("House");
        rig.Island.Builder.BeginBuild(house, new GridIndex(22, 22));
        rig.Step(20);
        Assert.True(rig.Island.Builder.IsBuilding);

        rig.Tap(ElementMiddle(rig, 19, 19));

        Assert.Equal(0, clicks);
        Assert.Equal(1, nothing);
    }

    [Fact]
    public void In_road_mode_a_tap_lays_road_on_the_tapped_element_and_a_tap_off_the_grid_does_nothing()
    {
        using var rig = new InputRig();
        SceneObject road = rig.Island.AddTemplate("Road", extra: o =>
        {
            o.AddComponent<ROVA.Road>();
            o.GetComponent<GridTile>()!.requiredGridType = (int)DUNEnums.ElementType.Grass;
        });
        rig.Island.Builder.BeginRoad(road);

        rig.Tap(ElementMiddle(rig, 6, 7));
        Assert.NotNull(rig.Island.Grid[6, 7].tile?.GetComponent<ROVA.Road>());

        int nothing = 0;
        rig.Input.ClickedNothingEvent += () => nothing++;
        rig.Tap(rig.ScreenOf(new Vector2(-700f, -300f))); // beyond the grid's upper left edge
        Assert.Equal(1, nothing);
    }

    [Fact]
    public void Dragging_the_tile_being_placed_moves_the_tile_and_not_the_camera()
    {
        using var rig = new InputRig();
        SceneObject house = rig.Island.AddTemplate("House", extra: o => o.AddComponent<BoxCollider2D>().Size = new Vector2(100f, 50f));
        rig.Island.Builder.BeginBuild(house, new GridIndex(12, 12));
        rig.Step(20);
        GridTile tile = rig.Island.Builder.CurrentTile!;
        GridIndex from = tile.Index;
        Vector2 camera = rig.CameraXY;
        Vector3 at = tile.Transform.Position;
        Vector2 grab = rig.ScreenOf(new Vector2(at.X, at.Y));

        rig.Press(grab.X, grab.Y);
        rig.MoveTo(grab.X + 10f, grab.Y);
        Assert.Equal(IslandInput.State.BuildingPanning, rig.Input.CurrentState);
        rig.MoveTo(grab.X + 200f, grab.Y - 100f);
        rig.Release();

        Assert.NotEqual(from, tile.Index);
        Assert.Equal(camera, rig.CameraXY);
    }
}
