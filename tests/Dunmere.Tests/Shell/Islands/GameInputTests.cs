/*
 * Checks when an island's input listens to the player, how far its camera may zoom and where the
 * camera starts. The first two tests play the game scene through GameRig, because the HUD, the
 * popups, the map and the camera bear on the answers; the last builds small islands alone over a
 * HeadlessRun. Frames are stepped between a change and its check wherever the game needs to run to
 * take the change up.
 */
using System.Numerics;
using DUN;
using DunmereTests.Core;
using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DunmereTests.Shell.Islands;

public sealed class GameInputTests
{
    [Fact]
    public void The_island_takes_input_only_on_the_HUD_with_no_button_under_the_mouse_and_the_map_closed()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        DUNInput input = SceneObject.FindObjectOfType<DUNInput>()!;
        rig.Run.Step();

        // The map is shown over the island: its camera is off, and the island takes nothing.
        Assert.False(input.ShouldProcessInput());
        rig.Map.HideWorldMap(Island.MainIsland, animated: false);
        Assert.True(input.ShouldProcessInput());

        // A popup over the HUD.
        PopupManager.Instance!.ShowInfoPopup("title", "body");
        rig.Run.Step();
        Assert.IsType<GenericPopupState>(PopupManager.Instance.Fsm!.CurrentState);
        Assert.False(input.ShouldProcessInput());
        PopupManager.Instance.CloseAll();
        // Closing can take more than one frame, so this waits for the HUD state instead of
        // stepping once.
        rig.Run.StepUntil(() => PopupManager.Instance.Fsm.CurrentState is HUDState, 60);
        Assert.True(input.ShouldProcessInput());

        // The mouse rests on a HUD button.
        GUIView view = PopupManager.Instance.Fsm.CurrentState!.View!;
        SpriteWidget face = new SceneObject("hud button", view.Transform).AddComponent<SpriteWidget>();
        face.Sprite = Sprite.FromTexture(WhiteTexture.Instance);
        face.SetSize(200, 200);
        face.SceneObject.AddComponent<Button>().TargetWidget = face;
        view.Init();
        view.Open();
        // The point is worked out through the UI's camera, so the mouse lands on the button
        // whatever the size of the window.
        Vector3 centre = UIRoot.Find()!.Camera.WorldToScreenPoint(face.Transform.Position);
        var mouse = new ScriptedInputSource();
        mouse.MoveMouse(centre.X, centre.Y);
        Presentation.InputOverride = mouse;
        try
        {
            rig.Run.Step(2);
            Assert.False(input.ShouldProcessInput());
            mouse.MoveMouse(2, 2);
            rig.Run.Step(2);
            Assert.True(input.ShouldProcessInput());
        }
        finally
        {
            // The override is static and would feed this scripted mouse to later tests if it
            // stayed.
            Presentation.InputOverride = null;
        }

        // No island on screen between two islands.
        rig.Islands.UnloadCurrentIsland();
        Assert.False(input.ShouldProcessInput());
    }

    [Fact]
    public void At_the_closest_zoom_of_the_main_island_a_house_stands_a_third_of_the_window_high_and_the_widest_is_twice_as_far()
    {
        using var rig = GameRig.OnMainIsland();
        DUNInput input = SceneObject.FindObjectOfType<DUNInput>()!;
        Camera camera = input.Camera!;
        // The two limits are a factor of two apart, compared to three decimals; the last check
        // finds the same factor in the size of the house on screen.
        Assert.Equal(2f * input.MinPixelsPerInch, input.MaxPixelsPerInch, 3);
        global::Dunmere island = global::Dunmere.Current!;
        island.StartBuilding(island.residentialTemplates.First(t => t.Name == "small_house"), false);
        rig.Run.Step();
        // The house is measured while the builder still holds it as its current tile, so it need
        // not be placed.
        SpriteRenderer house = island.isometricIsland!.builder!.CurrentTile!.spriteRenderer!;

        // Gives the width of the house as a share of the window's height: the points half a width
        // left and right of its centre are projected to the screen, and their distance is divided
        // by the height in pixels.
        float Wide()
        {
            Bounds b = house.Bounds;
            Vector3 left = camera.WorldToScreenPoint(b.Center - new Vector3(b.Extents.X, 0f, 0f));
            Vector3 right = camera.WorldToScreenPoint(b.Center + new Vector3(b.Extents.X, 0f, 0f));
            return (right.X - left.X) / camera.PixelRect.Height;
        }

        // This size, and the huge one below, are meant to lie beyond the limits, so that
        // ApplyCameraBounds has to bring the camera back to the nearest one.
        camera.OrthographicSize = 1f;
        input.ApplyCameraBounds();
        float closest = Wide();
        Assert.InRange(closest, 0.28f, 0.40f);
        camera.OrthographicSize = 1e6f;
        input.ApplyCameraBounds();
        // Half the pixels per inch show the house half as wide: a closest share of 0.34 would
        // become 0.17 here.
        Assert.Equal(closest / 2f, Wide(), 2);
    }

    /// <summary>
    /// Builds a 24 by 16 island whose bought land is the given blocks, without ground and without
    /// saving them. The final cast relies on AddInput having made the DUNInput. The root is moved
    /// before the island is activated, so the island starts out in its final place.
    /// </summary>
    static DUNInput MakeIsland(string name, IReadOnlyList<int> blocks, Vector3 at)
    {
        AssembledIsland island = IslandFactory.Build(IslandOptions.ForTable(name, IslandOptions.Uniform(24, 16, 2), 24, 16, name) with
        {
            AddInput = static root => root.AddComponent<DUNInput>(),
            InitialBlocks = blocks,
            SaveBlocks = false,
            Ground = false,
        });
        island.Root.Transform.Position = at;
        island.Activate();
        return (DUNInput)island.Input!;
    }

    [Fact]
    public void An_island_opens_centred_on_the_bought_land_or_on_its_bounds_without_any()
    {
        using var run = new HeadlessRun();
        DUNInput input = MakeIsland("Blocks", [1, 2], new Vector3(30f, -20f, 0f));
        run.Step();

        // Blocks at (0, 0) and (8, 0), 8 × 8 each: the mean of the centres (4, 4) and (12, 4).
        Vector2 expected = input.island!.grid!.GetPositionForGridPoint(new GridPoint(8f, 4f)) + new Vector2(30f, -20f);
        // The grid answers in the island's own space, which is why the root's offset of (30, -20)
        // was added to the expected point.
        Vector2 start = input.GetInitialCameraPosition();
        Assert.Equal(expected.X, start.X, 3);
        Assert.Equal(expected.Y, start.Y, 3);

        SceneObject.Destroy(input.island.SceneObject);
        run.Step();
        DUNInput bare = MakeIsland("Bare", [], Vector3.Zero);
        run.Step();
        Vector3 centre = bare.island!.islandWorldBounds.Center;
        // With no blocks there is no mean to take, so the centre of the island's bounds stands in,
        // and here the match is exact.
        Assert.Equal(new Vector2(centre.X, centre.Y), bare.GetInitialCameraPosition());
    }
}
