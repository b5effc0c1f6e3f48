namespace DunmereTests.Simulation.Islands;

public class IslandNameTests
{
    [Fact]
    public void A_name_asked_for_before_the_texts_are_loaded_is_looked_up_again_once_they_are()
    {
        using var texts = new Shell.LocalizationScope();
        Localization.Reset();
        IslandExtensions.ResetNameCache();
        string early = Island.Desert.GetDisplayName()!;

        GameLocalization.Install();
        Localization.Language = "English";

        Assert.Equal("island_name_desert", early);
        Assert.Equal("Desert Island", Island.Desert.GetDisplayName());
    }
}
