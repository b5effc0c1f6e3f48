
/*
 * Pins the lookups around the Island enum: validity, index, scene name, display name and the
 * islands that have a given element type. Indices run from 0 to 8, and input outside that range
 * gives a neutral answer instead of an exception. Display names go through a cache over
 * Localization, so a new text table shows only after ResetNameCache.
 */
namespace DunmereTests.Simulation.Islands;

public class IslandExtensionsTests
{
    [Theory]
    [InlineData(Island.None, false, -1)]
    [InlineData(Island.Count, false, -1)]
    [InlineData(Island.MainIsland, true, 0)]
    [InlineData(Island.Desert, true, 8)]
    public void Only_the_nine_real_islands_are_valid(Island island, bool valid, int index)
    {
        Assert.Equal(valid, island.IsValid());
        Assert.Equal(index, island.GetIndex());
    }

    /// <summary>
    /// 9 is one past the last index and -1 one before the first.
    /// </summary>
    [Theory]
    [InlineData(9, Island.None)]
    [InlineData(-1, Island.None)]
    [InlineData(4, Island.Farmer)]
    public void Indices_map_back_to_islands(int index, Island island) => Assert.Equal(island, IslandExtensions.GetIsland(index));

    [Fact]
    public void Scene_names_are_the_island_names_and_invalid_islands_have_none()
    {
        Assert.Equal("Mediterranean", Island.Mediterranean.GetSceneName());
        Assert.Equal(["MainIsland", "Mediterranean", "Snow", "Forest", "Farmer", "Archipelago", "Luxury", "Organic", "Desert"], IslandExtensions.GetIslands().Select(i => i.GetSceneName()));
        Assert.Null(Island.None.GetSceneName());
        Assert.Null(Island.Count.GetDisplayName());
    }

    [Fact]
    public void Display_names_are_looked_up_once_until_the_cache_is_reset()
    {
        try
        {
            Localization.UseTable(new Dictionary<string, string> { ["island_name_mainisland"] = "Main Island" });
            IslandExtensions.ResetNameCache();
            Assert.Equal("Main Island", Island.MainIsland.GetDisplayName());
            // The table changes without a reset, so the old name that follows proves that the
            // cache answered.
            Localization.UseTable(new Dictionary<string, string> { ["island_name_mainisland"] = "Hauptinsel" });
            Assert.Equal("Main Island", Island.MainIsland.GetDisplayName());
            IslandExtensions.ResetNameCache();
            Assert.Equal("Hauptinsel", Island.MainIsland.GetDisplayName());
            Assert.Equal("MainIsland", Island.MainIsland.GetSceneName());
        }
        finally
        {
            // Runs after a failed assertion too, so neither the German table nor a cached name is
            // left behind for other tests.
            Localization.UseTable(new Dictionary<string, string>());
            IslandExtensions.ResetNameCache();
        }
    }

    /// <summary>
    /// Types that no island has give an empty list, not null. One type can belong to several
    /// islands, and the expected lists follow the order of GetIslands.
    /// </summary>
    [Theory]
    [InlineData(99, new Island[0])]
    [InlineData(-1, new Island[0])]
    [InlineData(0, new Island[0])]
    [InlineData(9, new Island[0])]
    [InlineData(8, new[] { Island.Snow })]
    [InlineData(7, new[] { Island.Farmer, Island.Luxury, Island.Organic })]
    [InlineData(3, new[] { Island.MainIsland, Island.Mediterranean })]
    public void Islands_are_listed_by_the_element_types_of_their_ground(int type, Island[] islands) =>
        Assert.Equal(islands, IslandExtensions.IslandsWithElementType(type));

    [Fact]
    public void The_island_list_is_one_shared_read_only_list_and_the_array_a_fresh_copy()
    {
        Assert.Same(IslandExtensions.GetIslands(), IslandExtensions.GetIslands());
        // The cast reaches Add, which the list must refuse by throwing, since all callers share
        // the one instance.
        Assert.Throws<NotSupportedException>(() => ((IList<Island>)IslandExtensions.GetIslands()).Add(Island.Snow));
        Island[] a = IslandExtensions.GetIslandsArray();
        Assert.NotSame(a, IslandExtensions.GetIslandsArray());
        Assert.Equal(9, a.Length);
        // The list for an element type is shared between calls as well.
        Assert.Same(IslandExtensions.IslandsWithElementType(2), IslandExtensions.IslandsWithElementType(2));
    }
}
