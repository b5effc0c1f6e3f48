/*
 * Checks shadows at three levels: ShadowMap paints shapes into chunks of alpha values, ShadowCast
 * gives the outline of a building's shadow, and IslandShadows keeps a map in step with the
 * buildings on an island. The map tests repaint a region and then read single points or whole
 * chunks. They rest on one rule: where shadows overlap, the darkest counts and nothing adds up.
 * The island test steps the run after each change, before it reads the layer's map.
 */
using System.Numerics;
using DUN;
using DunmereTests.Engine;
using Stage;
using VARNEEngine;

namespace DunmereTests.Art;

public class ShadowLayerTests
{
    /// <summary>
    /// The corners go round the square in order from min, so the outline does not cross itself.
    /// </summary>
    static ShadowShape Square(Vector2 min, float size, byte alpha) =>
        new([min, min + new Vector2(size, 0f), min + new Vector2(size, size), min + new Vector2(0f, size)], 4f, alpha);

    /// <summary>
    /// Paints into a fresh map each time, so results for different sets of shapes can be compared
    /// without traces of an earlier one.
    /// </summary>
    static byte Painted(Vector2 at, params ShadowShape[] shapes)
    {
        var map = new ShadowMap();
        map.Repaint(new Vector2(-1000f), new Vector2(1000f), shapes, new HashSet<(int, int)>());
        return map.AlphaAt(at);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-300f, -300f)]
    [InlineData(230f, 10f)]
    public void Overlapping_shadows_are_as_dark_as_one_where_they_overlap(float x, float y)
    {
        var origin = new Vector2(x, y);
        ShadowShape a = Square(origin, 100f, 90), b = Square(origin + new Vector2(50f, 30f), 100f, 90);
        // Relative to the origin the squares share 50 to 100 in x and 30 to 100 in y. This point
        // is at least 25 from each edge of that area, away from any softening at the rim.
        Vector2 overlap = origin + new Vector2(75f, 60f);

        byte one = Painted(overlap, a);
        Assert.InRange(one, 85, 90);
        Assert.Equal(one, Painted(overlap, a, b));
        // Each keeps its own darkness where only it falls, and nothing falls far away.
        Assert.Equal(one, Painted(origin + new Vector2(20f, 15f), a, b));
        Assert.Equal(0, Painted(origin + new Vector2(400f, 400f), a, b));
        // The darker of two wins.
        Assert.Equal(Painted(overlap, Square(origin, 100f, 140)), Painted(overlap, a, Square(origin, 100f, 140)));
    }

    [Fact]
    public void A_repaint_of_a_region_clears_it_and_keeps_shadows_outside()
    {
        var map = new ShadowMap();
        ShadowShape left = Square(new Vector2(-400f, 0f), 100f, 90), right = Square(new Vector2(400f, 0f), 100f, 90);
        map.Repaint(new Vector2(-1000f), new Vector2(1000f), [left, right], new HashSet<(int, int)>());
        var touched = new HashSet<(int, int)>();
        // The region holds the whole right square, 400 to 500 in x, and no shape is passed for it,
        // so it can only be cleared. The left square lies outside.
        map.Repaint(new Vector2(300f, -100f), new Vector2(600f, 200f), [], touched);

        Assert.Equal(0, map.AlphaAt(new Vector2(450f, 50f)));
        Assert.InRange(map.AlphaAt(new Vector2(-350f, 50f)), 85, 90);
        // Turns x = 450 into map pixels and then into a chunk column. Floor rather than a plain
        // cast keeps the same formula right for negative positions.
        Assert.Contains(((int)MathF.Floor(450f * ShadowMap.PixelsPerUnit / ShadowMap.ChunkPixels), 0), touched);
    }

    [Fact]
    public void Repainting_many_regions_at_once_paints_what_repainting_them_one_by_one_does()
    {
        // A row of neighbours whose shadows overlap, and regions that overlap one another and the shadows.
        ShadowShape[] shapes = [.. Enumerable.Range(0, 6).Select(i => Square(new Vector2((i * 70f) - 180f, (i % 2) * 35f), 100f, (byte)(70 + (i * 12))))];
        (Vector2, Vector2)[] regions =
        [
            (new Vector2(-200f, -40f), new Vector2(-60f, 90f)),
            (new Vector2(-90f, -10f), new Vector2(120f, 150f)),
            (new Vector2(100f, -60f), new Vector2(420f, 40f)),
            (new Vector2(333.3f, 77.7f), new Vector2(600f, 600f)),
        ];
        // Only shapes 0 to 3 are painted at first, so 4 and 5 can appear only through the regions.
        // The point checked at the end, (150, 20), lies in shape 4 alone, whose alpha is 70 + 4 *
        // 12 = 118.
        ShadowMap Start()
        {
            var map = new ShadowMap();
            map.Repaint(new Vector2(-1000f), new Vector2(1000f), shapes.Take(4), new HashSet<(int, int)>());
            return map;
        }

        ShadowMap oneByOne = Start(), atOnce = Start();
        var touchedOne = new HashSet<(int, int)>();
        foreach ((Vector2 min, Vector2 max) in regions)
        {
            // Here the test itself picks the shapes whose reach meets the region; the call for
            // many regions below gets all the shapes and must come to the same result.
            oneByOne.Repaint(min, max, shapes.Where(s => s.Reach.Min.X < max.X && s.Reach.Max.X > min.X && s.Reach.Min.Y < max.Y && s.Reach.Max.Y > min.Y), touchedOne);
        }
        var touchedAll = new HashSet<(int, int)>();
        atOnce.Repaint(regions, shapes, touchedAll);

        // The sets have no dependable order, so both sides are sorted before they are compared.
        Assert.Equal(touchedOne.Order(), touchedAll.Order());
        Assert.Equal(oneByOne.Chunks.Order(), atOnce.Chunks.Order());
        foreach ((int x, int y) in oneByOne.Chunks)
            Assert.Equal(oneByOne.Chunk(x, y), atOnce.Chunk(x, y));
        // A shape added inside a region shows, so the comparison is not of two maps left as they were.
        Assert.InRange(atOnce.AlphaAt(new Vector2(150f, 20f)), 100, 130);
    }

    [Fact]
    public void A_whole_island_of_shadows_painted_at_once_is_each_shadow_painted_alone_the_darkest_winning()
    {
        // Enough shapes that their pictures are drawn side by side, over several chunks, overlapping.
        ShadowShape[] shapes = [.. Enumerable.Range(0, 300).Select(i => Square(new Vector2((i % 20 * 45f) - 450f, (i / 20 * 40f) - 300f), 60f + (i % 7 * 9f), (byte)(40 + (i * 37 % 150))))];
        var together = new ShadowMap();
        var touched = new HashSet<(int, int)>();
        together.Repaint(new Vector2(-2000f), new Vector2(2000f), shapes, touched);

        // The expected picture, built without any overlap inside a map: each shape is painted
        // alone and each pixel keeps the highest alpha found.
        var darkest = new Dictionary<(int, int), byte[]>();
        foreach (ShadowShape shape in shapes)
        {
            var alone = new ShadowMap();
            alone.Repaint(new Vector2(-2000f), new Vector2(2000f), [shape], new HashSet<(int, int)>());
            foreach ((int x, int y) in alone.Chunks)
            {
                // The first time a chunk turns up, a zeroed array is stored and used at once. The
                // dictionary holds that same array, so the loop below updates it in place.
                byte[] into = darkest.TryGetValue((x, y), out byte[]? d) ? d : darkest[(x, y)] = new byte[ShadowMap.ChunkPixels * ShadowMap.ChunkPixels];
                byte[] from = alone.Chunk(x, y)!;
                for (int i = 0; i < into.Length; i++)
                    into[i] = Math.Max(into[i], from[i]);
            }
        }

        // With too few chunks the test would say little about shapes that cross chunk borders.
        Assert.True(darkest.Count > 4, "the shapes fall on only " + darkest.Count + " chunks");
        Assert.Equal(darkest.Keys.Order(), together.Chunks.Order());
        Assert.Equal(darkest.Keys.Order(), touched.Order());
        foreach (((int x, int y), byte[] expected) in darkest)
            Assert.Equal(expected, together.Chunk(x, y));
    }

    [Fact]
    public void Shadows_fall_to_the_lower_right_whether_the_building_is_mirrored_or_not()
    {
        // The footprint is a diamond from -50 to 50 in x and 0 to 50 in y, under a building 40
        // high.
        var cast = new ShadowCast([new(-50f, 25f), new(0f, 0f), new(50f, 25f), new(0f, 50f)], 40f, 4f, 90);
        foreach (bool mirrored in new[] { false, true })
        {
            Vector2[] outline = cast.OutlineAt(Vector2.Zero, mirrored);
            // The shadow must reach more than 30 past the right corner, below that corner's height
            // of 25, and at most 1 past the left one. Mirroring the building must not mirror the
            // light.
            Assert.Contains(outline, p => p.X > 50f + 30f && p.Y < 25f);
            Assert.DoesNotContain(outline, p => p.X < -50f - 1f);
        }
    }

    /// <summary>
    /// Serves only to draw a picture for the test's building, so the test does not depend on an
    /// entry of the real catalogue.
    /// </summary>
    static readonly CatalogueEntry House = new() { Name = "ShadowTestHouse", Kind = "res", SizeU = 2, SizeV = 2, Colour = "residential", Shape = "gabled", Storeys = 3 };

    [Fact]
    public void The_island_layer_follows_buildings_added_moved_and_removed()
    {
        using var rig = new IslandRig(IslandRig.Uniform(12, 12, (int)DUNEnums.ElementType.Beach), 12, 12, options: o => o with { Ground = true });
        rig.AddTemplate("ShadowHouse", 2, 2, extra: o => o.GetComponent<SpriteRenderer>()!.Sprite = BuildingCatalogueArt.SpriteOf(House));
        IslandShadows layer = rig.Grid.SceneObject.GetComponentInChildren<IslandShadows>()!;
        Assert.NotNull(layer);

        // Just past the front right wall of a building, where its shadow falls.
        Vector2 ShadowSpot(GridIndex at) => GridElement.OriginOf(at, rig.Grid.elementSize) + new Vector2(70f, 22f);
        var first = new GridIndex(5, 5);
        GridTile house = rig.Build("ShadowHouse", first.u, first.v);
        rig.Run.Step();
        // The cast is looked up by sprite, which is why the template needs a drawn picture.
        Assert.NotNull(ShadowCasts.Of(house.spriteRenderer!.Sprite));
        // The darkness under one building, kept as the measure for two neighbours further down.
        byte alone = layer.Map.AlphaAt(ShadowSpot(first));
        Assert.InRange(alone, 60, 90);

        rig.Builder.DestroyTile(house);
        rig.Run.Step();
        Assert.False(rig.Grid.tiles.ContainsKey(first));
        Assert.Equal(0, layer.Map.AlphaAt(ShadowSpot(first)));

        // Two neighbours whose shadows meet on that spot leave it as dark as one did.
        rig.Build("ShadowHouse", first.u, first.v);
        // The first house is 2 cells wide at u = 5, so this one at u = 7 stands directly against
        // it.
        rig.Build("ShadowHouse", 7, 5);
        rig.Run.Step();
        Assert.Equal(alone, layer.Map.AlphaAt(ShadowSpot(first)));
        Assert.InRange(layer.Map.AlphaAt(ShadowSpot(new GridIndex(7, 5))), 60, 90);
    }
}
