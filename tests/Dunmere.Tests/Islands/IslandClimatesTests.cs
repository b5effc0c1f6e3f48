/*
 * Checks the text that describes each island's climate, and the places of the special buildings
 * against the ground maps. Climate tests go through Read, which gives the parser fresh
 * collections, so both the results and the reported errors can be examined. One test reads the
 * shipped content and expects no errors; another feeds single broken lines and expects one error
 * each while the line after is still read.
 */
using DUN;
using Stage;

namespace DunmereTests.Islands;

public sealed class IslandClimatesTests
{
    /// <summary>
    /// The parser fills the collections it is given and reports unreadable lines in the list, so
    /// one call can yield both climates and errors.
    /// </summary>
    static (Dictionary<Island, IslandClimate> Climates, List<string> Errors) Read(string text)
    {
        var climates = new Dictionary<Island, IslandClimate>();
        var errors = new List<string>();
        IslandClimates.Parse(text, climates, errors);
        return (climates, errors);
    }

    [Fact]
    public void The_content_names_every_island_once_with_every_option_it_gives_read()
    {
        (Dictionary<Island, IslandClimate> climates, List<string> errors) = Read(TextAssets.Load(IslandClimates.AssetName)!);

        Assert.Empty(errors);
        // Both sides are sorted, so the order of lines in the content does not matter, but a
        // missing or extra island fails.
        Assert.Equal(IslandExtensions.GetIslands().Order(), climates.Keys.Order());
        IslandClimate snow = climates[Island.Snow];
        Assert.Equal((Precipitation.Snow, AnimalTemplates.Reindeer), (snow.Falls, snow.Animal));
        Assert.True(snow.LightningThreshold > 1f, "snow never lightens");
        Assert.Equal((int)DUNEnums.ElementType.Forest, climates[Island.Forest].ExclusiveElementType);
        // -1 stands for no edge type; only values above 0 name one.
        Assert.Equal(-1, climates[Island.Archipelago].EdgeElementType);
    }

    [Fact]
    public void Every_special_building_of_the_catalogue_has_a_place_on_its_ground_away_from_the_land_a_new_game_owns()
    {
        // A cost of activation is what marks a catalogue entry as a special building here.
        foreach (CatalogueEntry entry in BuildingCatalogue.Entries.Where(e => e.ActivationCash > 0))
        {
            SpecialPlaces.Place site = SpecialPlaces.All.TryGetValue(entry.Name, out SpecialPlaces.Place place) ? place : throw new Xunit.Sdk.XunitException(entry.Name + " has no place");
            int[] types = GroundPainter.ReadTypes(TextAssets.Load("islands/" + entry.Island.GetSceneName() + ".csv"), 88, 88);
            IReadOnlyList<int> owned = IslandContent.StartingBlocks(entry.Island);
            // The site is the corner with the highest u and v, and the building extends downwards
            // from it: a SizeV of 3 at V 20 covers rows 18 to 20.
            for (int v = site.V - entry.SizeV + 1; v <= site.V; v++)
            {
                for (int u = site.U - entry.SizeU + 1; u <= site.U; u++)
                {
                    // The map is a flat array of 88 rows of 88 cells, so cell (u, v) lies at v *
                    // 88 + u.
                    Assert.True(types[(v * 88) + u] == entry.Ground, entry.Name + " stands off its ground at " + u + "," + v);
                    // Land blocks are 8 by 8 cells, 11 to a row, numbered from 1. Cell u 17, v 9
                    // lies in block row 1 and column 2, which gives 11 + 2 + 1 = 14.
                    Assert.DoesNotContain((v / 8 * 11) + (u / 8) + 1, owned);
                }
            }
        }
    }

    /// <summary>
    /// Each row breaks one rule: unknown names, numbers out of range, a backwards span, an unknown
    /// option, or a missing start or colon.
    /// </summary>
    [Theory]
    [InlineData("island Atlantis: scenery 5", "names no island")]
    [InlineData("island Snow: scenery 500", "a whole number from 0 to 100")]
    [InlineData("island Snow: animals Dragon 3", "names no animal")]
    [InlineData("island Snow: rain 300-60", "runs backwards")]
    [InlineData("island Snow: weather hail", "has no weather")]
    [InlineData("island Snow: edges Lava", "names no element type")]
    [InlineData("island Snow: only AnyTypeOfLand", "names no element type")]
    [InlineData("island Snow: strength 0.5-2", "a number from 0 to 1")]
    [InlineData("island Snow: fog 3", "an option it does not know")]
    [InlineData("special museum: 12,4", "does not start with 'island NAME:'")]
    [InlineData("weather rain", "has no ':'")]
    public void A_line_that_cannot_be_read_is_reported_with_its_number_and_the_rest_is_read(string line, string reason)
    {
        (Dictionary<Island, IslandClimate> climates, List<string> errors) =
            Read("# content\n" + line + "\nisland Desert: animals Camel 4\n");

        string error = Assert.Single(errors);
        // The comment line in front counts too, so the broken line is number 2.
        Assert.StartsWith(IslandClimates.AssetName + " line 2: '" + line + "' ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // A broken line leaves no half-filled entry behind for its island.
        Assert.DoesNotContain(Island.Snow, climates.Keys);
        Assert.Equal(4, climates[Island.Desert].AnimalCount);
    }
}
