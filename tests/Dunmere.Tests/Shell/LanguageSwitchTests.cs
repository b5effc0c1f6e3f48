/*
 * Changes the language through DUNSettings.SetLanguage and checks each place the choice has to
 * reach: the stored player value, the settings object, the text lookup and the number formatter.
 * Both tests open a LocalizationScope before a StorageFolder; as disposal runs in reverse, the
 * shared texts and locale are put back last. No assets root is replaced here, so the expected
 * words come from the tables already in place.
 */
using DunmereTests.Persistence;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Shell;

public class LanguageSwitchTests
{
    [Theory]
    [InlineData("German", "de-DE", "1.234.567", "Spielen", "Hauptinsel")]
    [InlineData("Italian", "it-IT", "1.234.567", "Gioca", "Isola principale")]
    [InlineData("Japanese", "ja-JP", "1,234,567", "プレイ", "メインの島")]
    [InlineData("Arabic", "ar-AE", "1,234,567", "العب", "الجزيرة الرئيسية")]
    [InlineData("Malay", "en-PH", "1,234,567", "Main", "Pulau Utama")]
    public void Choosing_a_language_stores_it_switches_the_texts_and_resets_the_formatter(string name, string locale, string number, string play, string island)
    {
        using var texts = new LocalizationScope();
        using var folder = new StorageFolder();
        DUNSettings.Instance.SetLanguage(Language.English);
        // Asking for the island's name in English first means that a name cached before the switch
        // would fail the last assertion.
        Assert.Equal("Main Island", Island.MainIsland.GetDisplayName());

        DUNSettings.Instance.SetLanguage(Language.Get(name)!);

        Assert.Equal(name, Storage.Get(StorageLifecycle.Player)!.Root["Language"]);
        Assert.Same(Language.Get(name), DUNSettings.Instance.Language);
        Assert.Equal(name, Localization.Language);
        Assert.Equal(locale, Formatter.Instance.CurrentLocaleIdentifier);
        Assert.Equal(number, Formatter.Instance.Display(1234567, "N0"));
        Assert.Equal(play, Localization.GetText("play"));
        Assert.Equal(island, Island.MainIsland.GetDisplayName());
    }

    [Fact]
    public void Switching_back_to_English_brings_back_English_numbers_and_texts()
    {
        using var texts = new LocalizationScope();
        using var folder = new StorageFolder();
        // Passing through German makes the English values below the result of a switch, not of the
        // state the test began in.
        DUNSettings.Instance.SetLanguage(Language.German);
        DUNSettings.Instance.SetLanguage(Language.English);
        Assert.Equal("en-US", Formatter.Instance.CurrentLocaleIdentifier);
        Assert.Equal("1,234,567", Formatter.Instance.Display(1234567, "N0"));
        Assert.Equal("Play", Localization.GetText("play"));
    }
}
