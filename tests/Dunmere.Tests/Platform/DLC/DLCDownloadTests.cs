/*
 * Runs real downloads against an in-process content server and checks what ends up in the DLC
 * folder. The Rig helper starts the server, puts one file on it and returns the DLCFile read from
 * the matching description. A test then calls Download and steps the task's WaitAndStore routine
 * with RunToEnd, since the file is stored as that routine advances. Failures are provoked by
 * setting a mode on the server before the download begins. The last test skips the manager and
 * speaks HTTP to the server directly.
 */
using System.Text;
using Pell.DLC;

namespace DunmereTests.Platform.DLC;

/// <summary>Downloads from the content server in this process, and what a failed one leaves behind.</summary>
public class DLCDownloadTests
{
    /// <summary>
    /// 22 characters repeated 400 times, 8800 bytes. It is no real JPEG, which does not matter
    /// because the checks compare bytes and never decode a picture.
    /// </summary>
    static readonly byte[] Picture = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("a high resolution sea ", 400)));

    /// <summary>
    /// The caller owns the returned rig and must dispose it. Serve runs before the manager is built
    /// because the description holds a relative address, completed from the settings that Serve
    /// writes.
    /// </summary>
    static (DlcRig Rig, DLCFile File) Rig(string name = "Snow_background_hd.jpg")
    {
        var rig = new DlcRig();
        rig.Serve();
        var manager = new DLCManager("dlc.properties", rig.ServeFile("Snow", "Background", name, Picture, "Background"));
        return (rig, manager.GetGroup("Snow").AllFiles[0]);
    }

    [Fact]
    public void A_download_is_stored_under_its_name_and_passes_its_check()
    {
        (DlcRig rig, DLCFile file) = Rig();
        using (rig)
        {
            DLCDownloadTask task = file.Download();
            DLCDownloadTask? finished = null;
            // Subscribing after Download is early enough, as the task ends only while the routine
            // below is stepped.
            task.DownloadFinishedEvent += t => finished = t;

            rig.RunToEnd(task.WaitAndStore());

            Assert.Same(task, finished);
            Assert.Equal((true, true, ""), (task.IsFinished, task.IsSuccess, task.ErrorMessage));
            Assert.True(file.Exists);
            Assert.True(file.Check());
            Assert.Equal(Picture, file.GetContents());
            Assert.True(task.WWWIsDone);
            // Once the task is over the progress reads 0 and not 1, so completion has to be read
            // from WWWIsDone.
            Assert.Equal(0f, task.WWWProgress);
        }
    }

    [Theory]
    [InlineData("short", "Length")]
    [InlineData("checksum", "Checksum")]
    [InlineData("500", "500")]
    [InlineData("stall", "Request timeout")]
    public void A_failed_download_never_replaces_the_file_or_leaves_a_part_behind(string mode, string error)
    {
        (DlcRig rig, DLCFile file) = Rig();
        using (rig)
        {
            // Two seconds let the "stall" case end well inside RunToEnd's limit of 20. The setting
            // is static, and the rig puts the old value back on Dispose.
            DLCDownloadTask.TimeoutSeconds = 2;
            // The count of 1 spoils a single download, so the retry further down gets a proper
            // answer.
            rig.Mode(mode, 1);

            DLCDownloadTask task = file.Download();
            rig.RunToEnd(task.WaitAndStore());

            Assert.True(task.IsFinished);
            Assert.False(task.IsSuccess);
            Assert.Contains(error, task.ErrorMessage, StringComparison.Ordinal);
            Assert.False(file.Exists);
            // The whole folder is checked, so a partial file under some other name would fail here
            // too.
            Assert.Empty(Directory.GetFiles(DLCManager.DLCFolderPath));

            // The server answers properly again: the retry stores the file.
            DLCDownloadTask retry = file.Download();
            rig.RunToEnd(retry.WaitAndStore());
            Assert.True(retry.IsSuccess, retry.ErrorMessage);
            Assert.True(file.Check());
        }
    }

    [Fact]
    public void A_broken_download_leaves_an_earlier_good_copy_in_place()
    {
        (DlcRig rig, DLCFile file) = Rig();
        using (rig)
        {
            rig.RunToEnd(file.Download().WaitAndStore());
            // Set only after the first download has been stored, so the bad answer goes to the
            // second one.
            rig.Mode("checksum", 1);

            DLCDownloadTask again = file.Download();
            rig.RunToEnd(again.WaitAndStore());

            Assert.False(again.IsSuccess);
            Assert.True(file.Check());
        }
    }

    [Fact]
    public async Task The_server_serves_files_with_their_length_and_refuses_paths()
    {
        using var rig = new DlcRig();
        rig.Serve();
        rig.ServeFile("Snow", "Background", "bg.jpg", Picture, "Background");
        using var client = new HttpClient();

        HttpResponseMessage ok = await client.GetAsync(rig.Server.Address + "/dlc/bg.jpg");
        HttpResponseMessage missing = await client.GetAsync(rig.Server.Address + "/dlc/none.jpg");
        // The slash is sent as %2F because a plain "../" would be folded away by the client's Uri
        // before the request left.
        HttpResponseMessage escape = await client.GetAsync(rig.Server.Address + "/dlc/..%2Fserver.db");
        HttpResponseMessage badMode = await client.PostAsync(rig.Server.Address + "/dlc/test-mode?mode=slow", null);

        Assert.Equal(Picture.Length, ok.Content.Headers.ContentLength);
        Assert.Equal("image/jpeg", ok.Content.Headers.ContentType?.MediaType);
        Assert.Equal(Picture, await ok.Content.ReadAsByteArrayAsync());
        Assert.Equal(404, (int)missing.StatusCode);
        Assert.Equal(404, (int)escape.StatusCode);
        Assert.Equal(400, (int)badMode.StatusCode);
    }
}
