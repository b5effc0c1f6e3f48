/*
 * Covers how DLCManager turns the text of a properties file into groups of files, and what it does
 * with copies already on disk. Lines have the form group.file.property = value, and the File
 * helper writes a well-formed set of them. Building the manager does the work: it parses the text,
 * refuses bad entries and deletes stored files that fail their check, so files and settings have
 * to be in place before the constructor runs. Tests then look at the groups, the folder and the
 * captured log. A refused file costs only itself, while a missing or unreadable required value
 * disables the manager.
 */
using System.Text;
using Pell.DLC;
using Stage;

namespace DunmereTests.Platform.DLC;

/// <summary>The downloadable-content description, its groups and the check of stored files.</summary>
public class DLCManagerTests
{
    const string Https = "https://content.example/";

    /// <summary>
    /// The address is absolute HTTPS, so these tests need no running server. The helper's name
    /// hides System.IO.File in this class, which is why file access below is written out in full.
    /// </summary>
    static string File(string group, string file, string name, long checksum = 0, long bytes = 0, string? type = "Background") =>
        DlcRig.Lines(group, file, name, Https + name, checksum, bytes, type);

    /// <summary>
    /// The cases in turn: a value keeps its second '='; the later Name replaces the earlier one; a
    /// two-part key is ignored, and numbers may have a sign, thousands commas, spaces and a
    /// trailing carriage return; spaces around the parts of a key are dropped.
    /// </summary>
    [Theory]
    [InlineData("Main.Bg.Name = a=b.jpg\nMain.Bg.URL = https://x/a\nMain.Bg.Checksum = 1\nMain.Bg.Bytes = 2\n", "a=b.jpg", 1L, 2L)]
    [InlineData("Main.Bg.Name = first.jpg\nMain.Bg.URL = https://x/a\nMain.Bg.Checksum = 1\nMain.Bg.Bytes = 2\nMain.Bg.Name = later.jpg\n", "later.jpg", 1L, 2L)]
    [InlineData("Main.Name = ignored\nMain.Bg.Name=n.jpg\nMain.Bg.URL=https://x/a\nMain.Bg.Checksum= -1,234 \nMain.Bg.Bytes =1,000\r\n", "n.jpg", -1234L, 1000L)]
    [InlineData("  Main . Bg.Name = n.jpg\nMain.Bg.URL = https://x/a\nMain.Bg.Checksum = 0\nMain.Bg.Bytes = 0\n", "n.jpg", 0L, 0L)]
    public void Lines_are_cut_at_their_first_equals_sign_and_a_later_line_wins(string text, string name, long checksum, long bytes)
    {
        using var rig = new DlcRig();
        var manager = new DLCManager("dlc.properties", text);

        Assert.True(manager.IsEnabled);
        DLCFile file = Assert.Single(Assert.Single(manager.AllGroups, g => g.Identifier == "Main").AllFiles);
        Assert.Equal(("Bg", name, checksum, bytes), (file.Identifier, file.Name, file.Checksum, file.Bytes));
        // Neither the two-part key nor the missing Type is worth a warning while reading.
        Assert.Empty(rig.Log.Of(LogType.Warning));
    }

    [Fact]
    public void A_line_without_equals_is_reported_by_its_line_number_and_skipped()
    {
        using var rig = new DlcRig();
        var manager = new DLCManager("dlc.properties", "\n\nno token here\n" + File("Main", "Bg", "bg.jpg"));

        Assert.True(manager.IsEnabled);
        Assert.Contains("Parse error in dlc.properties line 3: cannot find '=' token.", rig.Log.Of(LogType.Warning));
        Assert.Single(manager.GetGroup("Main").AllFiles);
    }

    /// <summary>
    /// For "abc": 97, then 97 * 31 + 98 = 3105, then 3105 * 31 + 99 = 96354. No bytes give 0.
    /// </summary>
    [Theory]
    [InlineData("", 0L)]
    [InlineData("abc", 96354L)]
    [InlineData("a", 97L)]
    public void The_checksum_is_times_31_plus_each_byte(string text, long expected)
    {
        Assert.Equal(expected, DLCChecksum.Of(Encoding.ASCII.GetBytes(text)));
        // Add carries on from an earlier value, which may be negative, and takes bytes as
        // unsigned: -1 * 31 + 255 = 224. A signed byte would give -32.
        Assert.Equal(224L, DLCChecksum.Add(-1, [255]));
    }

    [Fact]
    public void Stored_files_that_fail_their_check_are_deleted_at_start_and_good_ones_stay()
    {
        using var rig = new DlcRig();
        byte[] good = Encoding.ASCII.GetBytes("good picture");
        // Twelve bytes, as many as the good picture, so only the checksum can tell them apart.
        byte[] other = Encoding.ASCII.GetBytes("other bytes!");
        string text = File("Main", "Good", "good.jpg", DLCChecksum.Of(good), good.Length)
            + File("Main", "Short", "short.jpg", DLCChecksum.Of(good), good.Length)
            + File("Main", "Changed", "changed.jpg", DLCChecksum.Of(good), good.Length);
        Directory.CreateDirectory(DLCManager.DLCFolderPath);
        System.IO.File.WriteAllBytes(DLCManager.AbsolutePath("good.jpg"), good);
        System.IO.File.WriteAllBytes(DLCManager.AbsolutePath("short.jpg"), good[..^1]);
        System.IO.File.WriteAllBytes(DLCManager.AbsolutePath("changed.jpg"), other);

        var manager = new DLCManager("dlc.properties", text);

        DLCGroup main = manager.GetGroup("Main");
        Assert.Equal([true, false, false], main.AllFiles.Select(f => f.Exists));
        // Both deleted files count in full again, 2 * 12 = 24 bytes; the eleven bytes that were
        // there of the short one earn nothing.
        Assert.Equal(2L * good.Length, main.RemainingDownloadSize);
        Assert.False(main.IsDownloaded);
        // The length is compared before the checksum, and the warnings follow the order of the
        // description.
        Assert.Equal(["Length", "Checksum"], rig.Log.Of(LogType.Warning));
    }

    /// <summary>The bytes with two neighbours changed so that length and checksum stay: +1 on one, -31 on the next.</summary>
    static byte[] Forged(byte[] bytes)
    {
        byte[] forged = (byte[])bytes.Clone();
        // Picks a pair where neither change can wrap a byte. Raising the first adds 31 to the
        // checksum and the second takes it off again: "th" is 116 * 31 + 104 = 3700, and 117 * 31
        // + 73 is 3700 too. Without such a pair First throws.
        int at = Enumerable.Range(0, forged.Length - 1).First(i => forged[i] < 255 && forged[i + 1] >= 31);
        forged[at]++;
        forged[at + 1] -= 31;
        return forged;
    }

    /// <summary>
    /// With a SHA-256 in the description the forged file is deleted at start; without one, length
    /// and checksum are all there is to compare, and it stays.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_file_forged_to_keep_its_length_and_checksum_is_refused_where_the_description_gives_its_sha256(bool described, bool kept)
    {
        using var rig = new DlcRig();
        byte[] real = Encoding.ASCII.GetBytes("the island's sea, as the art drew it");
        byte[] forged = Forged(real);
        // These digits are upper case, and the real bytes still pass below, so the case of the
        // description's hex does not matter.
        string sha = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(real));
        string text = File("Main", "Bg", "sea.jpg", DLCChecksum.Of(real), real.Length) + (described ? $"Main.Bg.SHA256 = {sha}\n" : "");
        Directory.CreateDirectory(DLCManager.DLCFolderPath);
        System.IO.File.WriteAllBytes(DLCManager.AbsolutePath("sea.jpg"), forged);

        var manager = new DLCManager("dlc.properties", text);
        DLCFile file = Assert.Single(manager.GetGroup("Main").AllFiles);

        // Proves the forgery itself first; otherwise the refusal could come from the length or
        // checksum and say nothing about the SHA-256.
        Assert.Equal((forged.Length, DLCChecksum.Of(forged)), (real.Length, DLCChecksum.Of(real)));
        Assert.Equal(kept, file.Exists);
        // CheckBytes returns the name of the check that failed, or null when the bytes pass.
        Assert.Equal(described ? "SHA256" : null, file.CheckBytes(forged));
        Assert.Null(file.CheckBytes(real));
    }

    /// <summary>
    /// The first value is too short; the second has 64 characters but starts with two that are not
    /// hex digits.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("zz32fab436864dce5d9b50a3676b581188dcd33ef16ccdc8f2bbf60acf110758")]
    public void A_sha256_that_is_not_64_hex_digits_refuses_its_file(string sha)
    {
        using var rig = new DlcRig();
        var manager = new DLCManager("dlc.properties", File("Main", "Bg", "sea.jpg") + $"Main.Bg.SHA256 = {sha}\n");

        Assert.Empty(manager.GetGroup("Main").AllFiles);
        Assert.Contains(rig.Log.Of(LogType.Error), e => e.Contains("is not a SHA-256 in hex", StringComparison.Ordinal));
    }

    [Fact]
    public void Groups_merge_select_by_type_and_unknown_ones_are_empty_and_complete()
    {
        using var rig = new DlcRig();
        // The sizes differ by their leading digit, so a sum shows which files went into it: 10 +
        // 20 + 300 = 330 means that Odd, with its 4000 bytes and no Type, was left out.
        string text = File("Snow", "Bg1", "s1.jpg", bytes: 10) + File("Snow", "Bg2", "s2.jpg", bytes: 20)
            + File("Snow", "Music", "s.wav", bytes: 300, type: "Music") + File("Snow", "Odd", "odd.bin", bytes: 4000, type: null);
        var manager = new DLCManager("dlc.properties", text);
        DLCGroup snow = manager.GetGroup("Snow");

        DLCGroup backgrounds = snow.FileSelection("Type", "Background");
        DLCGroup music = snow.FileSelection("Type", "Music");
        DLCGroup both = DLCGroup.Merge(backgrounds, music);

        Assert.Equal(["Bg1", "Bg2"], backgrounds.AllFiles.Select(f => f.Identifier));
        Assert.Equal(("Snow", 330L), (both.Identifier, both.RemainingDownloadSize));
        Assert.Equal(["Bg1", "Bg2", "Music"], both.AllFiles.Select(f => f.Identifier));
        Assert.Contains(rig.Log.Of(LogType.Warning), w => w.Contains("Snow.Odd has no property Type", StringComparison.Ordinal));
        Assert.Equal("s2.jpg", snow.GetFileWithName("s2.jpg")?.Name);
        Assert.Null(snow.GetFileWithName("nope.jpg"));

        // An unknown name gives an empty group and not null. With nothing left to fetch it counts
        // as downloaded, so IsDownloaded alone does not show that a group exists.
        DLCGroup unknown = manager.GetGroup("Atlantis");
        Assert.NotNull(unknown);
        Assert.Equal((0L, true), (unknown.RemainingDownloadSize, unknown.IsDownloaded));

        // On a clash of identifiers the second group's file wins and takes the first one's
        // position. The merged group also bears the second group's identifier.
        DLCGroup replaced = DLCGroup.Merge(backgrounds, new DLCGroup("Other", [new DLCFile("Bg1", "new.jpg", Https, 0, 5, new Dictionary<string, string>())]));
        Assert.Equal(("Other", "new.jpg"), (replaced.Identifier, replaced.AllFiles[0].Name));
    }

    /// <summary>
    /// The cases are a missing Name, a checksum that is no number, and a size of twenty digits,
    /// which is beyond the range of a long.
    /// </summary>
    [Theory]
    [InlineData("Main.Bg.URL = https://x/a\nMain.Bg.Checksum = 1\nMain.Bg.Bytes = 2\n")]
    [InlineData("Main.Bg.Name = a.jpg\nMain.Bg.URL = https://x/a\nMain.Bg.Checksum = one\nMain.Bg.Bytes = 2\n")]
    [InlineData("Main.Bg.Name = a.jpg\nMain.Bg.URL = https://x/a\nMain.Bg.Checksum = 1\nMain.Bg.Bytes = 99999999999999999999\n")]
    public void A_file_without_a_required_property_or_with_a_bad_number_disables_the_manager(string text)
    {
        using var rig = new DlcRig();
        var manager = new DLCManager("dlc.properties", text);

        Assert.False(manager.IsEnabled);
        Assert.Contains(rig.Log.Of(LogType.Error), e => e.StartsWith("Disabling DLC: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_resource_there_are_no_groups_and_the_manager_stays_enabled()
    {
        using var rig = new DlcRig();
        // Null stands for a missing resource and is no error; the download folder is there
        // afterwards all the same.
        var manager = new DLCManager("dlc.properties", null);

        Assert.True(manager.IsEnabled);
        Assert.Empty(manager.AllGroups);
        Assert.True(Directory.Exists(DLCManager.DLCFolderPath));
    }

    /// <summary>
    /// The names climb out of the folder, contain either kind of slash or are absolute. The
    /// addresses are plain HTTP to a host that is not loopback, FTP even though it is loopback, and
    /// a local file.
    /// </summary>
    [Theory]
    [InlineData("../escape.jpg", "https://x/a")]
    [InlineData("..", "https://x/a")]
    [InlineData("sub/file.jpg", "https://x/a")]
    [InlineData("sub\\file.jpg", "https://x/a")]
    [InlineData("/etc/passwd", "https://x/a")]
    [InlineData("ok.jpg", "http://content.example/a")]
    [InlineData("ok.jpg", "ftp://127.0.0.1/a")]
    [InlineData("ok.jpg", "file:///etc/passwd")]
    public void A_name_that_leaves_the_folder_or_an_unsafe_address_is_refused_when_read(string name, string url)
    {
        using var rig = new DlcRig();
        // The good file comes after the bad one to show that reading goes on past a refusal.
        string text = DlcRig.Lines("Main", "Bad", name, url, 0, 1, "Background") + File("Main", "Good", "good.jpg");
        var manager = new DLCManager("dlc.properties", text);

        Assert.True(manager.IsEnabled);
        Assert.Equal(["Good"], manager.GetGroup("Main").AllFiles.Select(f => f.Identifier));
        Assert.Contains(rig.Log.Of(LogType.Error), e => e.StartsWith("Refusing DLC file Main.Bad", StringComparison.Ordinal));
    }

    [Fact]
    public void A_relative_address_lies_below_the_content_server_and_loopback_http_is_allowed()
    {
        using var rig = new DlcRig();
        rig.Serve();
        // The address is just "bg.jpg"; Serve has to come first, because its settings supply the
        // part in front.
        var manager = new DLCManager("dlc.properties", DlcRig.Lines("Main", "Bg", "bg.jpg", "bg.jpg", 0, 1, "Background"));

        Assert.Equal(rig.Server.Address + "/dlc/bg.jpg", manager.GetGroup("Main").AllFiles[0].URL);
    }
}
