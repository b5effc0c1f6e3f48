using System.Numerics;
using DUN;
using DunmereTests.Engine;
using Stage;
using VARNEEngine;

namespace DunmereTests.SceneContent;

public class IslandGroundTests
{
    // World point (relative to the grid) of a fractional grid position.
    static Vector2 At(IsometricGrid grid, float u, float v) => grid.GetPositionForGridPoint(new GridPoint(u, v));

    static Color32 Sample(IslandGround ground, Vector2 p)
    {
        foreach (SceneObject chunk in ground.Chunks)
        {
            Sprite sprite = chunk.GetComponent<SpriteRenderer>()!.Sprite!;
            Vector3 origin = chunk.Transform.LocalPosition;
            int px = (int)((p.X - origin.X) * IslandGround.PixelsPerUnit), py = (int)((p.Y - origin.Y) * IslandGround.PixelsPerUnit);
            if (px >= 0 && py >= 0 && px < sprite.Texture.Width && py < sprite.Texture.Height)
                return sprite.Texture.GetPixel(px, py);
        }
        return default;
    }

    [Fact]
    public void Ground_is_opaque_on_land_soft_where_kinds_meet_and_clear_out_at_sea()
    {
        // Eight rows of snow beside eight of grass, in the middle of a sea of unnamed cells.
        string Row(int v) => string.Join(",", Enumerable.Range(0, 24).Select(u => u is < 6 or >= 18 || v is < 6 or >= 18 ? 0 : u < 12 ? 8 : 2));
        using var rig = new IslandRig(string.Join("\n", Enumerable.Range(0, 24).Select(Row)), 24, 24);
        var ground = new SceneObject("Ground", rig.Grid.Transform).AddComponent<IslandGround>();
        ground.grid = rig.Grid;
        ground.Paint();
        Assert.NotEmpty(ground.Chunks);
        Assert.All(ground.Chunks, c =>
        {
            var r = c.GetComponent<SpriteRenderer>()!;
            Assert.Equal(SortingLayers.Ground, r.SortingLayerName);
            Assert.True(r.SortingOrder < 0);
        });

        Color32 snow = Sample(ground, At(rig.Grid, 8.5f, 12.5f));
        Color32 grass = Sample(ground, At(rig.Grid, 15.5f, 12.5f));
        Color32 edge = Sample(ground, At(rig.Grid, 12f, 12.5f));
        Assert.Equal(255, snow.A);
        Assert.True(snow.R > 200 && snow.B > 200, snow.ToString());
        Assert.True(grass.G > grass.R && grass.G > grass.B, grass.ToString());
        // Half way between the kinds the colour lies between the two.
        Assert.InRange(edge.R, Math.Min(snow.R, grass.R) + 10, Math.Max(snow.R, grass.R) - 10);
        // Shallows just off the coast, clear sea far out.
        Assert.InRange(Sample(ground, At(rig.Grid, 12.5f, 18.6f)).A, 1, 254);
        Assert.Equal(0, Sample(ground, At(rig.Grid, 1.5f, 1.5f)).A);
        Assert.Empty(rig.Log.Of(LogType.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ground_painted_ahead_is_taken_only_for_the_cells_it_was_painted_for(bool sameCells)
    {
        string Row(int v) => string.Join(",", Enumerable.Range(0, 16).Select(u => u is < 4 or >= 12 || v is < 4 or >= 12 ? 0 : 2));
        string table = string.Join("\n", Enumerable.Range(0, 16).Select(Row));
        using var rig = new IslandRig(table, 16, 16);
        IslandGround.DropPrepared();
        try
        {
            int[] types = GroundPainter.TypesOf(rig.Grid);
            int[] paintedFor = sameCells ? types : [.. types.Select(t => t == 0 ? 0 : 8)];
            IslandGround.PaintAhead(paintedFor, 16, 16, rig.Grid.elementSize);
            var ground = new SceneObject("Ground", rig.Grid.Transform).AddComponent<IslandGround>();
            ground.grid = rig.Grid;
            ground.Paint();

            // Whatever was painted ahead, the ground shows the grid's own cells: grass, never snow.
            var own = new GroundPainter(types, 16, 16, rig.Grid.elementSize);
            while (own.PaintNext(own.ChunkCount))
            {
            }
            var pictures = ground.Chunks.Select(c => c.GetComponent<SpriteRenderer>()!.Sprite!.Texture).ToList();
            var expected = Enumerable.Range(0, own.ChunkCount).Select(own.Picture).OfType<Texture2D>().ToList();
            Assert.Equal(expected.Count, pictures.Count);
            for (int i = 0; i < expected.Count; i++)
                Assert.Equal(expected[i].GetPixels32(), pictures[i].GetPixels32());
            Assert.Empty(rig.Log.Of(LogType.Error));
        }
        finally
        {
            IslandGround.DropPrepared();
        }
    }

    [Fact]
    public void A_ground_of_the_cells_painted_last_shows_those_pictures_and_changed_cells_are_painted_anew()
    {
        string Row(int v) => string.Join(",", Enumerable.Range(0, 16).Select(u => u is < 4 or >= 12 || v is < 4 or >= 12 ? 0 : 2));
        using var rig = new IslandRig(string.Join("\n", Enumerable.Range(0, 16).Select(Row)), 16, 16);
        IslandGround.DropPrepared();
        try
        {
            List<Texture2D> Paint()
            {
                var ground = new SceneObject("Ground", rig.Grid.Transform).AddComponent<IslandGround>();
                ground.grid = rig.Grid;
                ground.Paint();
                return [.. ground.Chunks.Select(c => c.GetComponent<SpriteRenderer>()!.Sprite!.Texture)];
            }

            List<Texture2D> first = Paint();
            Assert.Equal(first, Paint(), ReferenceEqualityComparer.Instance);
            // Asked ahead, the same cells are ready at once, with nothing painting.
            int[] types = GroundPainter.TypesOf(rig.Grid);
            IslandGround.PaintAhead(types, 16, 16, rig.Grid.elementSize);
            Assert.True(IslandGround.IsPrepared(types, 16, 16, rig.Grid.elementSize));
            Assert.Null(IslandGround.PaintingAhead(types, 16, 16, rig.Grid.elementSize));
            IslandGround.DropPrepared();

            // Snow where there was grass: the next ground paints its own.
            rig.Grid[8, 8].type = 8;
            List<Texture2D> changed = Paint();
            Assert.DoesNotContain(changed, t => first.Contains(t, ReferenceEqualityComparer.Instance));
            var own = new GroundPainter(GroundPainter.TypesOf(rig.Grid), 16, 16, rig.Grid.elementSize);
            while (own.PaintNext(own.ChunkCount))
            {
            }
            Assert.Equal(Enumerable.Range(0, own.ChunkCount).Select(own.Picture).OfType<Texture2D>().Select(t => t.GetPixels32()), changed.Select(t => t.GetPixels32()));
            Assert.Empty(rig.Log.Of(LogType.Error));
        }
        finally
        {
            IslandGround.DropPrepared();
        }
    }

    [Fact]
    public void A_staircase_of_cells_meets_the_next_kind_along_one_smooth_edge_not_cell_by_cell()
    {
        // Snow below a line that climbs one cell every three along u: in cells a staircase of long treads
        // and sudden risers, as a coast that runs a little off the grid's axes is.
        const int size = 30;
        string Row(int v) => string.Join(",", Enumerable.Range(0, size).Select(u => v < 10 + (u / 3) ? 8 : 2));
        using var rig = new IslandRig(string.Join("\n", Enumerable.Range(0, size).Select(Row)), size, size);
        var ground = new SceneObject("Ground", rig.Grid.Transform).AddComponent<IslandGround>();
        ground.grid = rig.Grid;
        ground.Paint();

        // Where the snow ends along each line of constant u, in steps of a twentieth of a cell.
        var edge = new List<float>();
        for (float u = 6f; u <= 21f; u += 0.05f)
        {
            float v = 8f;
            while (v < 20f && Sample(ground, At(rig.Grid, u, v)).B >= 215)
                v += 0.02f;
            edge.Add(v);
        }
        // The line climbs a third of a cell per cell; drawn cell by cell, each riser would climb a whole
        // cell within a small part of one. The edge may bend, never break into steps.
        float steepest = edge.Zip(edge.Skip(1), (a, b) => Math.Abs(b - a) / 0.05f).Max();
        Assert.InRange(steepest, 0f, 1.6f);
        Assert.InRange(edge.Average(), 11.5f, 16.5f);
    }
}
