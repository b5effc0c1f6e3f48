/*
 * Checks that preferences survive a restart and what happens when their file is damaged, missing
 * or cannot be written. Setters change values in memory, Save writes them to Preferences.FilePath,
 * and Restart reloads from disk to stand for a new session. A save goes through a temporary file
 * and keeps the previous file as the last good copy, which a later load falls back on.
 * TemporaryFolders gives each test its own config folder and records the logged errors that the
 * tests examine.
 */
using System.Text;

namespace Stage.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    readonly TemporaryFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    /// <summary>
    /// Reload drops what is only in memory and reads the file again, so a check made after it sees
    /// what was really stored.
    /// </summary>
    static void Restart() => Preferences.Reload();

    [Fact]
    public void Saved_values_of_every_kind_survive_a_restart()
    {
        Preferences.SetInt("count", -42);
        Preferences.SetFloat("volume", 0.1f);
        // JSON has no number for NaN or the infinities, so these two values show that the file
        // format has its own way to hold them.
        Preferences.SetFloat("odd", float.NaN);
        Preferences.SetFloat("far", float.NegativeInfinity);
        Preferences.SetString("name", "Jörð \"quoted\"\nline");
        Preferences.SetString("empty", "");
        Preferences.SetInt("gone", 1);
        Preferences.SetString("changed", "text");
        Preferences.Save();
        // The key was already saved once, so this shows that a deletion reaches the disk too. The
        // same goes for "changed", whose kind turns from string to int.
        Preferences.DeleteKey("gone");
        Preferences.SetInt("changed", 7);
        Preferences.Save();

        Restart();

        Assert.Equal(-42, Preferences.GetInt("count"));
        Assert.Equal(0.1f, Preferences.GetFloat("volume"));
        Assert.True(float.IsNaN(Preferences.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, Preferences.GetFloat("far"));
        Assert.Equal("Jörð \"quoted\"\nline", Preferences.GetString("name"));
        Assert.True(Preferences.HasKey("empty"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(7, Preferences.GetInt("changed"));
        // The key exists but now holds an int, and asking for another kind gives the fallback
        // instead of a converted value.
        Assert.Equal("fallback", Preferences.GetString("changed", "fallback"));
        Assert.Equal(Path.Combine(_folders.Root, "config", Preferences.FileName), Preferences.FilePath);
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));
        Assert.Empty(_folders.Errors);
    }

    [Fact]
    public void Values_that_were_never_saved_are_gone_after_a_restart()
    {
        Preferences.SetInt("kept", 1);
        Preferences.Save();
        Preferences.SetInt("unsaved", 2);

        Restart();

        Assert.Equal(1, Preferences.GetInt("kept"));
        Assert.False(Preferences.HasKey("unsaved"));
    }

    /// <summary>
    /// The cases range from text that is no JSON, through a cut-off object and a wrong root, to
    /// entries of a wrong shape. In the fifth, "a" is valid and "b" is not, and still "a" must not
    /// be taken over: a file counts as a whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"a\": {\"int\": 1}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"a\": {\"int\": \"one\"}}")]
    [InlineData("{\"a\": {\"int\": 1}, \"b\": 5}")]
    [InlineData("{\"a\": {\"float\": \"many\"}}")]
    [InlineData("{\"a\": {\"colour\": \"red\"}}")]
    public void A_corrupt_file_is_an_error_and_empty_preferences_and_stays_until_the_next_save(string corrupt)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Preferences.FilePath)!);
        File.WriteAllText(Preferences.FilePath, corrupt);
        Restart();

        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(5, Preferences.GetInt("a", 5));
        Assert.Contains(_folders.Errors, m => m.Contains("corrupt", StringComparison.Ordinal));

        // Nothing was set since the load, so this save must leave the damaged file byte for byte
        // as it is. The first save after a real change replaces it.
        Preferences.Save();
        Assert.Equal(corrupt, File.ReadAllText(Preferences.FilePath));

        Preferences.SetString("fresh", "start");
        Preferences.Save();
        Restart();
        Assert.Equal("start", Preferences.GetString("fresh"));
        Assert.False(Preferences.HasKey("a"));
    }

    /// <summary>
    /// The first two cases are valid bytes whose JSON escapes name a lone surrogate. The other two
    /// are raw bytes: 0xFF never occurs in UTF-8, and 0xC3 needs a continuation byte, which 0x28 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData("{\"a\\ud800\": {\"int\": 1}}")]
    [InlineData("{\"a\": {\"string\": \"x\\udc00\"}}")]
    [InlineData("{\"a\xFF\": {\"int\": 1}}")]
    [InlineData("{\"a\": {\"string\": \"\xC3\x28\"}}")]
    public void A_file_with_text_that_cannot_be_read_is_the_corrupt_case(string latin1)
    {
        // Each character stands for one byte, so the file can hold bytes that are no UTF-8.
        byte[] bytes = System.Text.Encoding.Latin1.GetBytes(latin1);
        Directory.CreateDirectory(Path.GetDirectoryName(Preferences.FilePath)!);
        File.WriteAllBytes(Preferences.FilePath, bytes);
        Restart();

        Assert.Equal(5, Preferences.GetInt("a", 5));
        Assert.Equal("none", Preferences.GetString("a", "none"));
        Assert.Contains(_folders.Errors, m => m.Contains("corrupt", StringComparison.Ordinal));
        // Loading alone must not rewrite the file, so its bytes can still be examined afterwards.
        Assert.Equal(bytes, File.ReadAllBytes(Preferences.FilePath));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"volume\": {\"float\": 0.5}, \"lang")]
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    public void A_corrupt_file_gives_way_to_the_last_good_copy_which_the_damage_never_replaces(string corrupt)
    {
        Preferences.SetFloat("volume", 0.5f);
        Preferences.SetString("language", "de");
        Preferences.Save();
        // The second save turns the file of the first one into the copy. The copy therefore holds
        // volume and language but not music, which is what the load after the damage has to show.
        Preferences.SetInt("music", 0);
        Preferences.Save();
        File.WriteAllText(Preferences.FilePath, corrupt);
        Restart();

        // The copy from before the last save: every earlier preference, only the last change is lost.
        Assert.Equal((0.5f, "de", false), (Preferences.GetFloat("volume"), Preferences.GetString("language"), Preferences.HasKey("music")));
        Assert.Contains(_folders.Errors, m => m.Contains("corrupt", StringComparison.Ordinal));
        Assert.Contains(_folders.Errors, m => m.Contains("last good copy", StringComparison.Ordinal));

        Preferences.SetInt("music", 1);
        Preferences.Save();
        Restart();
        Assert.Equal((0.5f, "de", 1), (Preferences.GetFloat("volume"), Preferences.GetString("language"), Preferences.GetInt("music")));
        // The damaged file was replaced without becoming the copy; the next damage still finds a good one.
        File.WriteAllText(Preferences.FilePath, corrupt);
        Restart();
        Assert.Equal((0.5f, "de"), (Preferences.GetFloat("volume"), Preferences.GetString("language")));
    }

    [Fact]
    public void A_save_stopped_between_its_renames_leaves_the_last_good_copy_to_read()
    {
        Preferences.SetString("language", "ja");
        Preferences.Save();
        Preferences.SetString("language", "ar");
        Preferences.Save();
        // Deleting the main file after two saves leaves the state of a save that stopped once the
        // old file was moved aside and before the new one took its place. The copy holds "ja", and
        // reading it is not an error.
        File.Delete(Preferences.FilePath);
        Restart();

        Assert.Equal("ja", Preferences.GetString("language"));
        Assert.Empty(_folders.Errors);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Preferences.FilePath)!);
        // The first three bytes are the UTF-8 byte order mark, which a strict JSON reader would
        // reject as content before the opening brace.
        File.WriteAllBytes(Preferences.FilePath, [0xEF, 0xBB, 0xBF, .. "{\"a\": {\"int\": 7}, \"b\": {\"string\": \"\u00e9\"}}"u8]);
        Restart();

        Assert.Equal(7, Preferences.GetInt("a"));
        Assert.Equal("\u00e9", Preferences.GetString("b"));
        Assert.Empty(_folders.Errors);
    }

    [Fact]
    public void A_failed_save_is_an_error_and_keeps_the_changes_for_the_next_save()
    {
        Preferences.SetInt("before", 1);
        Preferences.Save();
        // A folder where the temporary file should go makes the write fail.
        string blocker = Preferences.FilePath + ".tmp";
        Directory.CreateDirectory(blocker);
        Preferences.SetInt("after", 2);

        Preferences.Save();

        Assert.Contains(_folders.Errors, m => m.StartsWith("Cannot save the preferences", StringComparison.Ordinal));
        Directory.Delete(blocker);
        // No setter was called since the failed save, so "after" can reach the disk only if that
        // save left the change marked as pending.
        Preferences.Save();
        Restart();
        Assert.Equal(1, Preferences.GetInt("before"));
        Assert.Equal(2, Preferences.GetInt("after"));
    }

    [Fact]
    public void The_file_is_readable_json_with_one_kind_per_key()
    {
        Preferences.SetInt("b", 3);
        Preferences.SetString("a", "x");
        Preferences.Save();

        string text = File.ReadAllText(Preferences.FilePath, Encoding.UTF8);

        // The keys were set as b, then a, and are expected in sorted order. Line breaks and spaces
        // are taken out first, so the indentation of the file is free to change.
        Assert.Equal("{\"a\":{\"string\":\"x\"},\"b\":{\"int\":3}}", text.ReplaceLineEndings("").Replace(" ", "", StringComparison.Ordinal));
    }
}
