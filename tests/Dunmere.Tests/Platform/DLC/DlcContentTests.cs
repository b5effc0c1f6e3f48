/*
 * Holds the game's real dlc.properties against the art code, the bundled assets and the content
 * server. Each test reads that file from the text asset root into a DLCManager, then compares its
 * entries with pictures made on the spot or bytes fetched over HTTP. Changing the art, its
 * encoding or a served file therefore means updating the description as well.
 */
using DUN;
using Pell.DLC;
using Stage;

namespace DunmereTests.Platform.DLC;

/// <summary>The game's own description of its downloadable content and the pictures it describes.</summary>
public class DlcContentTests
{
    [Fact]
    public void Every_island_has_its_background_and_every_island_but_the_main_one_its_music()
    {
        using var rig = new DlcRig();
        var manager = new DLCManager("dlc.properties", File.ReadAllText(Path.Combine(TextAssets.DefaultRootPath, "dlc.properties")));

        Assert.True(manager.IsEnabled);
        // Checked before any FileSelection call, which would log warnings of its own for files
        // without a Type.
        Assert.Empty(rig.Log.Of(LogType.Warning));
        // Island.Count serves as the end marker, so a new island placed before it is tested
        // without a change here.
        for (Island island = Island.MainIsland; island < Island.Count; island++)
        {
            DLCGroup group = manager.GetGroup(island.ToString());
            Assert.Equal(IslandBackgroundArt.HdName(island), Assert.Single(group.FileSelection("Type", "Background").AllFiles).Name);
            Assert.Equal(island == Island.MainIsland ? 0 : 1, group.FileSelection("Type", "Music").AllFiles.Count);
            Assert.True(File.Exists(Path.Combine(TextAssets.DefaultRootPath, IslandBackgroundArt.BuiltInAsset(island))));
        }
    }

    [Fact]
    public void The_described_high_resolution_picture_is_the_one_the_art_makes()
    {
        using var rig = new DlcRig();
        var manager = new DLCManager("dlc.properties", File.ReadAllText(Path.Combine(TextAssets.DefaultRootPath, "dlc.properties")));
        DLCFile described = manager.GetGroup("Snow").GetFileWithName(IslandBackgroundArt.HdName(Island.Snow))!;

        // The picture is made anew on each run and must come out byte for byte the same, or
        // length, checksum and hash all stop matching.
        byte[] made = IslandBackgroundArt.HdJpeg(Island.Snow);

        Assert.Equal((described.Bytes, described.Checksum), (made.LongLength, DLCChecksum.Of(made)));
        // This comparison is case-sensitive, so Sha256 has to be lower-case hex.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(made)), described.Sha256);
        Assert.All(manager.AllGroups.SelectMany(g => g.AllFiles), f => Assert.Equal(64, f.Sha256?.Length));
        // The bundled picture is a quarter of the high-resolution one in both width and height.
        Assert.Equal((IslandBackgroundArt.HdWidth / 4, IslandBackgroundArt.HdHeight / 4),
            JpegDecoder.GetDimensions(File.ReadAllBytes(Path.Combine(TextAssets.DefaultRootPath, IslandBackgroundArt.BuiltInAsset(Island.Snow)))));
    }

    [Fact]
    public async Task The_server_as_it_stands_serves_every_file_the_game_describes_with_its_length_and_checksum()
    {
        using var rig = new DlcRig();
        // Started without a content folder, unlike the rig's own server, so it answers with the
        // files it has by itself.
        using var server = new DunmereTests.Online.InProcessGameServer();
        var manager = new DLCManager("dlc.properties", File.ReadAllText(Path.Combine(TextAssets.DefaultRootPath, "dlc.properties")));
        using var http = new HttpClient();
        int served = 0;
        for (Island island = Island.MainIsland; island < Island.Count; island++)
        {
            foreach (DLCFile file in manager.GetGroup(island.ToString()).AllFiles)
            {
                HttpResponseMessage reply = await http.GetAsync(new Uri(server.Address + "/dlc/" + file.Name));
                Assert.True(reply.IsSuccessStatusCode, file.Name + " answered " + (int)reply.StatusCode);
                byte[] body = await reply.Content.ReadAsByteArrayAsync();
                Assert.Equal((file.Bytes, file.Checksum), (body.LongLength, DLCChecksum.Of(body)));
                served++;
            }
        }
        // GetGroup returns an empty group for an unknown island, so the loop could pass without
        // fetching anything. The fixed count prevents that and has to change whenever a file is
        // added or removed.
        Assert.Equal(17, served);
    }
}
