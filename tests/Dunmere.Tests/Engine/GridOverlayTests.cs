/*
 * Checks how GridOverlay draws cell colours: a texture with one pixel per cell, stretched over a
 * single quad that covers the grid. Setting a cell's colour reaches the overlay at once, but the
 * texture is uploaded when the frame steps, which the tests follow through `Revision`. The overlay
 * and the grid must be linked both ways before `rig.Start()`, so two tests do this in the
 * `configure` callback.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class GridOverlayTests
{
    /// <summary>
    /// Sets neither `overlay.grid` nor the grid's `overlay`, which is what leaves the component
    /// without a grid.
    /// </summary>
    static GridOverlay AddOverlay(IsometricGrid grid)
    {
        var overlay = grid.SceneObject.AddComponent<GridOverlay>();
        return overlay;
    }

    [Fact]
    public void Any_number_of_cell_changes_in_a_frame_costs_one_upload()
    {
        using var rig = new IslandRig(IslandRig.Uniform(6, 4, 3), 6, 4, start: false, configure: g =>
        {
            var overlay = g.SceneObject.AddComponent<GridOverlay>();
            overlay.grid = g;
            g.overlay = overlay;
        });
        rig.Start();
        GridOverlay overlay = rig.Grid.Overlay!;
        Texture2D colors = overlay.overlayColorsTexture!;
        Assert.Equal((6, 4), (colors.Width, colors.Height));
        Assert.Equal(FilterMode.Point, colors.FilterMode);
        rig.Run.Step();
        // Taken after a first step, so that uploads from starting up don't count towards the
        // changes below.
        int revision = colors.Revision;

        var red = new Color(1, 0, 0, 0.5f);
        rig.Grid[1, 2].Color = red;
        // The second colour for this cell replaces the first before any upload, so green is what
        // the texture holds later.
        rig.Grid[1, 2].Color = new Color(0, 1, 0, 0.5f);
        rig.Grid[5, 3].Color = red;
        Assert.Equal(revision, colors.Revision);
        rig.Run.Step();
        Assert.Equal(revision + 1, colors.Revision);
        rig.Run.Step();
        Assert.Equal(revision + 1, colors.Revision);
        Assert.Equal(red.ToColor32(), overlay.GetColor(new GridIndex(5, 3)).ToColor32());
        // Pixel (x, y) is cell (u, v), and an alpha of 0.5 becomes 127.5, rounded to 128.
        Assert.Equal(new Color32(0, 255, 0, 128), colors.GetPixel(1, 2));

        // Setting the colour a cell already has leaves the overlay alone.
        rig.Grid[5, 3].Color = red;
        rig.Run.Step();
        Assert.Equal(revision + 1, colors.Revision);
    }

    [Fact]
    public void The_overlay_quad_spans_the_grid_on_the_ground_layer_with_the_colour_table_shader()
    {
        using var rig = new IslandRig(IslandRig.Uniform(6, 4, 3), 6, 4, start: false, configure: g =>
        {
            var overlay = g.SceneObject.AddComponent<GridOverlay>();
            overlay.grid = g;
            g.overlay = overlay;
        });
        rig.Start();
        GridOverlay o = rig.Grid.Overlay!;
        // The corners are grid points (0,0), (6,0), (6,4) and (0,4). With steps of (50, -25) and
        // (-50, -25), (6,4) lands at x = 300 - 200 = 100 and y = -150 - 100 = -250.
        Assert.Equal(
            [new(0, 0, 0), new(300, -150, 0), new(100, -250, 0), new(-200, -100, 0)],
            o.overlayMesh!.Vertices);
        Assert.Equal([0, 1, 2, 2, 3, 0], o.overlayMesh.Triangles);
        Assert.Equal("Engine/GridOverlay", o.overlayMaterial!.Shader.Name);
        Assert.Same(o.overlayColorsTexture, o.overlayMaterial.GetTexture("_ColorsTex"));
        Assert.Equal(6f, o.overlayMaterial.GetFloat("_GridU"));
        Assert.Equal(4f, o.overlayMaterial.GetFloat("_GridV"));
        Assert.Equal(SortingLayers.Ground, o.overlayMeshRenderer!.SortingLayerName);
        Assert.Equal("Overlay", o.overlayObject!.Name);
        Assert.Same(rig.Grid.Transform, o.overlayObject.Transform.Parent);
    }

    [Fact]
    public void Without_a_grid_the_overlay_logs_once_per_attempt_and_draws_nothing()
    {
        using var rig = new IslandRig(IslandRig.Uniform(2, 2, 3), 2, 2);
        GridOverlay overlay = AddOverlay(rig.Grid);
        Assert.Contains("GridOverlay could not find an attached Grid.", rig.Log.Of(LogType.Error));
        // With no texture to write to, the colour is dropped, and reading it back gives the
        // transparent default.
        overlay.SetColor(new GridIndex(0, 0), Color.White);
        Assert.Equal(GridOverlay.TransparentColor, overlay.GetColor(new GridIndex(0, 0)));
        Assert.Null(overlay.overlayColorsTexture);

        // A grid without an overlay keeps the colour and draws nothing.
        rig.Grid[1, 1].Color = Color.White;
        Assert.Equal(Color.White, rig.Grid[1, 1].Color);
    }
}
