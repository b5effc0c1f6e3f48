/*
 * Checks which object a tap reaches and what happens when it reaches none. Each tap goes through
 * the rig as screen coordinates, so the tests first convert a world position or the middle of a
 * grid element. Objects may be hit through a collider or through the element their tile stands on.
 * A hit goes to a Clickable or to a building's overlay, while a miss raises ClickedNothingEvent,
 * which also closes an open menu. The last test skips the tap and queries the collider lookup
 * directly.
 */
using System.Numerics;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class TapDispatchTests
{
    /// <summary>
    /// Adds half an element in both directions: element (5, 5) gives grid point (5.5, 5.5), which
    /// keeps the tap away from the borders shared with its neighbours.
    /// </summary>
    static Vector2 ElementMiddle(InputRig rig, int u, int v) =>
        rig.ScreenOf(rig.Island.Grid.GetPositionForGridPoint(new GridPoint(u + 0.5f, v + 0.5f)));

    [Fact]
    public void A_tap_on_a_clickable_object_under_the_finger_fires_its_click_with_that_object()
    {
        using var rig = new InputRig();
        var target = new SceneObject("Sign");
        target.Transform.Position = new Vector3(100f, -600f, 0f);
        target.AddComponent<BoxCollider2D>().Size = new Vector2(80f, 80f);
        SceneObject? clicked = null;
        target.AddComponent<Clickable>().OnClickEvent += o => clicked = o;
        int nothing = 0;
        rig.Input.ClickedNothingEvent += () => nothing++;

        rig.Tap(rig.ScreenOf(new Vector2(100f, -600f)));

        Assert.Same(target, clicked);
        Assert.Equal(0, nothing);
    }

    [Fact]
    public void A_tap_on_an_element_holding_a_clickable_tile_fires_the_tile()
    {
        using var rig = new InputRig();
        rig.Island.AddTemplate("Kiosk", extra: o => o.AddComponent<Clickable>());
        GridTile tile = rig.Island.Build("Kiosk", 5, 5);
        SceneObject? clicked = null;
        // The handler goes on the built tile, not on the template, so the test proves that the
        // placed copy is the one clicked.
        tile.GetComponent<Clickable>()!.OnClickEvent += o => clicked = o;

        rig.Tap(ElementMiddle(rig, 5, 5));

        Assert.Same(tile.SceneObject, clicked);
    }

    [Fact]
    public void A_tap_on_a_building_overlay_opens_its_context_menu_and_a_second_tap_closes_it()
    {
        using var rig = new InputRig();
        var menus = new SceneObject("Menus").AddComponent<VadoZeZadeZidudUvudeve>();
        rig.Island.AddTemplate("House", extra: o => o.AddComponent<BuildingOverlayController>());
        OverlayController overlay = rig.Island.Build("House", 8, 3).GetComponent<OverlayController>()!;

        rig.Tap(ElementMiddle(rig, 8, 3));
        Assert.True(overlay.WasAssignedUnemi);
        Assert.Same(overlay, menus.CurrentController);

        // The same point is tapped again while the menu is open, so the overlay has to toggle and
        // not simply open once more.
        rig.Tap(ElementMiddle(rig, 8, 3));
        Assert.False(overlay.WasAssignedUnemi);
    }

    [Fact]
    public void A_tap_on_nothing_fires_clicked_nothing_which_closes_an_open_menu()
    {
        using var rig = new InputRig();
        var menus = new SceneObject("Menus").AddComponent<VadoZeZadeZidudUvudeve>();
        rig.Island.AddTemplate("House", extra: o => o.AddComponent<BuildingOverlayController>());
        OverlayController overlay = rig.Island.Build("House", 8, 3).GetComponent<OverlayController>()!;
        rig.Step();
        int nothing = 0;
        rig.Input.ClickedNothingEvent += () => nothing++;
        rig.Tap(ElementMiddle(rig, 8, 3));

        rig.Tap(ElementMiddle(rig, 20, 20));

        // Both taps happened after subscribing, so a count of one also shows that the first, which
        // hit the house, did not count as a miss.
        Assert.Equal(1, nothing);
        Assert.False(overlay.WasAssignedUnemi);
        Assert.Null(menus.CurrentController);
    }

    [Fact]
    public void A_finger_that_moved_is_no_tap()
    {
        using var rig = new InputRig();
        int nothing = 0;
        rig.Input.ClickedNothingEvent += () => nothing++;
        Vector2 at = ElementMiddle(rig, 20, 20);
        rig.Press(at.X, at.Y);
        // Moves 30 pixels between press and release. The same spot tapped without moving is a miss
        // in the test above, so silence here means the gesture was not taken as a tap.
        rig.MoveTo(at.X + 30f, at.Y);
        rig.Release();
        Assert.Equal(0, nothing);
    }

    [Fact]
    public void Of_overlapping_colliders_the_one_drawn_on_top_is_the_target()
    {
        using var rig = new InputRig();
        SceneObject Make(string name, int order)
        {
            var o = new SceneObject(name);
            o.AddComponent<BoxCollider2D>().Size = new Vector2(50f, 50f);
            o.AddComponent<SpriteRenderer>().SortingOrder = order;
            return o;
        }
        // All three boxes lie on the same spot. Top beats Low by sorting order, 9 against 3, and
        // on the tie with Equal the object made earlier is expected to win.
        Make("Low", 3);
        SceneObject top = Make("Top", 9);
        Make("Equal", 9);
        Assert.Same(top, IslandInput.GetClosestSceneObjectAt(Vector2.Zero));
        // The boxes are 50 units wide around the origin, so this point lies far outside them and
        // must give null.
        Assert.Null(IslandInput.GetClosestSceneObjectAt(new Vector2(500f, 500f)));
    }
}
