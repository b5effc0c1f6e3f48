using DunmereTests.Core;
using Stage;
using VARNEEngine;

namespace DunmereTests.Art;

public class BuildingLookTests
{
    static IEnumerable<CatalogueEntry> Buildings => BuildingCatalogue.Entries.Where(BuildingCatalogueArt.HasGrades);

    static string PixelsOf(Sprite sprite)
    {
        var hash = new HashCode();
        foreach (Color32 c in sprite.Texture.GetPixels32())
            hash.Add(c);
        return sprite.Rect.Width + "x" + sprite.Rect.Height + ":" + hash.ToHashCode();
    }

    [Fact]
    public void Every_building_differs_from_its_neighbours_in_the_list_and_looks_grander_when_upgraded()
    {
        List<CatalogueEntry> buildings = Buildings.ToList();
        Assert.True(buildings.Count > 100);
        for (int i = 1; i < buildings.Count; i++)
            Assert.NotEqual(PixelsOf(BuildingCatalogueArt.SpriteOf(buildings[i - 1])), PixelsOf(BuildingCatalogueArt.SpriteOf(buildings[i])));

        CatalogueEntry house = buildings.First(e => e.Name == "small_house");
        Sprite plain = BuildingCatalogueArt.SpriteOf(house, 0), better = BuildingCatalogueArt.SpriteOf(house, 3), best = BuildingCatalogueArt.SpriteOf(house, 8);
        Assert.Same(BuildingCatalogueArt.SpriteOf(house), plain);
        Assert.NotEqual(PixelsOf(plain), PixelsOf(better));
        // The top step gains a storey.
        Assert.True(best.Rect.Height > plain.Rect.Height, best + " against " + plain);
    }

    /// <summary>A picture shrunk to 16 by 16 colour cells (transparent parts count as black), as a glance at the shop sees it.</summary>
    static float[] Glance(Sprite sprite)
    {
        const int n = 16;
        var sum = new float[n * n * 3];
        var count = new int[n * n];
        int w = (int)sprite.Rect.Width, h = (int)sprite.Rect.Height;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Color32 c = sprite.Texture.GetPixel(x, y);
                int cell = Math.Min(n - 1, x * n / w) + (Math.Min(n - 1, y * n / h) * n);
                float a = c.A / 255f;
                sum[cell * 3] += c.R * a;
                sum[(cell * 3) + 1] += c.G * a;
                sum[(cell * 3) + 2] += c.B * a;
                count[cell]++;
            }
        }
        for (int i = 0; i < sum.Length; i++)
            sum[i] /= Math.Max(1, count[i / 3]);
        return sum;
    }

    /// <summary>How far apart two glances are: the mean difference per colour channel, 0 to 255.</summary>
    static float Apart(float[] a, float[] b) => a.Zip(b, (x, y) => MathF.Abs(x - y)).Sum() / a.Length;

    /// <summary>The shop tab a template is offered in (ports, banks and the like stand among the shops).</summary>
    static string TabOf(CatalogueEntry e) => e.Kind is "com" or "bank" or "cinema" or "trailer" or "port" ? "com" : e.Kind;

    [Fact]
    public void No_two_templates_of_a_shop_tab_look_alike_and_no_two_templates_anywhere_share_a_picture()
    {
        List<CatalogueEntry> entries = [.. BuildingCatalogue.Entries.Where(e => !e.IsScenery)];
        Dictionary<string, float[]> glance = entries.ToDictionary(e => e.Name, e => Glance(BuildingCatalogueArt.SpriteOf(e)));
        var alike = new List<string>();
        for (int i = 0; i < entries.Count; i++)
        {
            for (int j = i + 1; j < entries.Count; j++)
            {
                CatalogueEntry a = entries[i], b = entries[j];
                float apart = Apart(glance[a.Name], glance[b.Name]);
                // Side by side in one tab of one island's shop a player must tell them apart at a glance;
                // anywhere else two templates must at least not be the same picture.
                float least = a.Island == b.Island && TabOf(a) == TabOf(b) ? 11f : 3f;
                if (apart < least)
                    alike.Add($"{a.Name} and {b.Name}: {apart:F1}");
            }
        }
        Assert.Empty(alike);
        // The pair players took for one building: a red fire station with engine bays, a white hospital with a cross.
        Assert.True(Apart(glance["fire_department"], glance["hospital"]) > 30f);
    }

    [Fact]
    public void Every_decoration_and_kind_of_scenery_draws_a_picture_of_its_own()
    {
        List<CatalogueEntry> looks = [.. BuildingCatalogue.Entries.Where(e => e.IsScenery || e.Kind == "deco")];
        Assert.True(looks.Count > 50);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (CatalogueEntry entry in looks)
        {
            string pixels = PixelsOf(BuildingCatalogueArt.SpriteOf(entry));
            Assert.False(seen.TryGetValue(pixels, out string? twin), entry.Name + " looks exactly like " + twin);
            seen[pixels] = entry.Name;
        }
    }

    [Fact]
    public void Every_picture_ends_at_its_painted_top_so_signs_on_its_bounds_stand_on_the_roof()
    {
        foreach (CatalogueEntry entry in BuildingCatalogue.Entries)
        {
            Sprite sprite = BuildingCatalogueArt.SpriteOf(entry);
            int top = (int)sprite.Rect.Height - 1;
            // Texture rows count from the bottom: the sprite's top three rows must hold paint.
            bool painted = Enumerable.Range(top - 3, 4).Any(y => Enumerable.Range(0, sprite.Texture.Width).Any(x => sprite.Texture.GetPixel(x, y).A > 8));
            Assert.True(painted, entry.Name + " has empty rows above its picture");
            Assert.True(sprite.Rect.Height <= sprite.Texture.Height);
        }
    }

    [Fact]
    public void An_upgraded_catalogue_building_shows_its_level_picture()
    {
        using var run = new HeadlessRun();
        CatalogueEntry house = BuildingCatalogue.Entries.First(e => e.Name == "townhouse");
        SceneObject o = BuildingCatalogue.Build(house);
        o.SetActive(true);
        var renderer = o.GetComponent<SpriteRenderer>()!;
        run.Step(2);
        Assert.Same(BuildingCatalogueArt.SpriteOf(house), renderer.Sprite);

        o.GetComponent<UpgradableBuilding>()!.currentLevel = 6;
        run.Step(2);
        Assert.Same(BuildingCatalogueArt.SpriteOf(house, 6), renderer.Sprite);
        Assert.NotSame(BuildingCatalogueArt.SpriteOf(house), renderer.Sprite);
    }
}
