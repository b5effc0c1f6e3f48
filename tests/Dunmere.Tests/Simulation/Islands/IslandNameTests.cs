/*
 * Checks that display names follow the texts in force: a key returned before loading must not
 * stick, and each AppScope has its own language and names.
 */
using Stage;

namespace DunmereTests.Simulation.Islands;

public class IslandNameTests
{
    [Fact]
    public void A_name_asked_for_before_the_texts_are_loaded_is_looked_up_again_once_they_are()
    {
        using var texts = new Shell.LocalizationScope();
        Localization.Reset();
        // Clearing the texts and the cache makes the first lookup miss, so it returns the key
        // itself.
        IslandExtensions.ResetNameCache();
        string early = Island.Desert.GetDisplayName()!;

        GameLocalization.Install();
        Localization.Language = "English";

        Assert.Equal("island_name_desert", early);
        Assert.Equal("Desert Island", Island.Desert.GetDisplayName());
    }

    [Fact]
    public async Task Two_runs_side_by_side_in_other_languages_each_name_the_island_in_its_own()
    {
        static Task<string?> NameIn(string language) => Task.Run(() =>
        {
            // The scope is entered first, so the language and the cached name belong to this run;
            // the English run must not receive the German name.
            AppScope.Enter(new AppScope(language));
            GameLocalization.Install();
            Localization.Language = language;
            return Island.MainIsland.GetDisplayName();
        });

        Assert.Equal("Hauptinsel", await NameIn("German"));
        Assert.Equal("Main Island", await NameIn("English"));
    }
}
