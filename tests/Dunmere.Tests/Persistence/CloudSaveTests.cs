/*
 * Plays several installs against one shared cloud folder and checks which game a start-up ends
 * with, what is pushed and what stays on disk. Play starts a run, marks its game with a city name
 * and saves; a later Start is the next run, in which the resolver compares the local game with the
 * cloud record and reports None, PickLocal, PickCloud, AskPlayer or InvalidGameVersion. Storage,
 * the storage controller and the popup queue are static and belong to the run started last, so the
 * order of starts decides whose state is read. Starting with the service unavailable gives an
 * install a local game that the cloud does not know.
 */
using System.Text.RegularExpressions;
using Stage;
using VARNE.Storage;
using Solution = ConflictResolver.ConflictSolution;

namespace DunmereTests.Persistence;

public partial class CloudSaveTests
{
    /// <summary>
    /// The value under this key in the game root tells whose game is loaded, saved or pushed.
    /// </summary>
    const string City = "city";

    /// <summary>
    /// The usual text form of a GUID in lower case, 8-4-4-4-12 hexadecimal digits with hyphens.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuidForm();

    /// <summary>A run of <paramref name="install"/> that plays its own city and saves everything.</summary>
    static void Play(CloudSaveRig rig, string install, string city, int level = 1, bool available = true)
    {
        // Start must come first: it points the storage at this install's folder and lets the
        // resolver run. A city set earlier would land in the previous run's root, and one set
        // before resolving could be replaced by the cloud's game.
        rig.Start(install, level, available);
        CloudSaveRig.GameRoot[City] = city;
        // Saves to the install's own files and, if the service is available and no conflict is
        // open, pushes to the cloud.
        StorageController.SaveAll();
    }

    /// <summary>
    /// Reads an identifier from the Forever storage of the current run, which holds the cloud
    /// entries apart from the game itself; a value that is not a string gives null.
    /// </summary>
    static string? LocalString(string key) =>
        Storage.Get(StorageLifecycle.Forever)!.GetDictionary(CloudStorage.CloudStorageKey)[key] as string;

    [Fact]
    public void A_push_sends_the_game_root_with_version_level_and_the_three_identifiers_in_order()
    {
        using var rig = new CloudSaveRig();

        Play(rig, "A", "A town", level: 7);

        Dictionary<string, object?> record = rig.CloudRecord();
        // The comparison goes element by element, so it fixes the order of the keys as well as
        // their names.
        Assert.Equal(["Game", "GameVersion", "Level", "SaveStateGuid", "SaveGuid", "InstallGuid"], record.Keys);
        Assert.Equal("A town", ((Dictionary<string, object?>)record["Game"]!)[City]);
        Assert.Equal("1.8.2", record["GameVersion"]);
        Assert.Equal(7, record["Level"]);
        // The three identifiers in the record must be the ones this install holds, or a later
        // start could not recognise its own push.
        Assert.Equal(LocalString("SaveStateGuid"), record["SaveStateGuid"]);
        Assert.Equal(CloudSaveRig.Cloud.SaveGuid, record["SaveGuid"]);
        Assert.Equal(LocalString("InstallGuid"), record["InstallGuid"]);
        foreach (string key in new[] { "SaveStateGuid", "SaveGuid", "InstallGuid" })
            Assert.Matches(GuidForm(), (string)record[key]!);
        Assert.Equal(CloudSaveRig.Cloud.SaveGuid, DUN.UserProperties.Values["savegame_id"]);
    }

    [Fact]
    public void A_fresh_install_takes_the_cloud_game_adopts_its_save_line_and_pushes_it_back_with_a_new_state()
    {
        using var rig = new CloudSaveRig();
        Play(rig, "A", "A town", level: 7);
        Dictionary<string, object?> pushedByA = rig.CloudRecord();

        // B has never played, so there is no local game to lose and the cloud's is taken without
        // asking.
        rig.Start("B");

        Assert.Equal("A town", CloudSaveRig.GameRoot[City]);
        Assert.Equal(pushedByA["SaveGuid"], CloudSaveRig.Cloud.SaveGuid);
        Assert.Equal(pushedByA["SaveGuid"], LocalString("SaveGuid"));
        Assert.True(CloudSaveRig.HasLoadedCloudSave);
        // The log line checked at the end keeps the decision, PickCloud; by now it has been
        // carried out and the result reads None.
        Assert.Equal(Solution.None, CloudSaveRig.Cloud.LastResolutionResult);
        // The test has not saved since B started, so the file shows that taking the cloud game
        // writes it to disk at once.
        Assert.Equal("A town", Storage.LoadDictionary(Path.Combine(rig.GameFolder("B"), "Data1"))![City]);
        Dictionary<string, object?> pushedByB = rig.CloudRecord();
        // The save line names the game and is shared by both installs, the state changes with a
        // push, and the install identifier stays B's own. Together they let a later start tell
        // whose push it finds.
        Assert.NotEqual(pushedByA["SaveStateGuid"], pushedByB["SaveStateGuid"]);
        Assert.NotEqual(pushedByA["InstallGuid"], pushedByB["InstallGuid"]);
        Assert.Equal(pushedByA["SaveGuid"], pushedByB["SaveGuid"]);
        Assert.Contains("[SceneCloudSaveResolver] OnConflictResolutionComplete: PickCloud", rig.Log.Of(LogType.Log));
    }

    [Fact]
    public void Two_installs_sharing_one_cloud_folder_detect_the_conflict_and_push_nothing_until_the_player_chooses()
    {
        using var rig = new CloudSaveRig();
        // B plays while the service is unavailable, so its game exists only locally; A then fills
        // the cloud. Neither game descends from the other, which is what makes the conflict. The
        // tests below that open the conflict popup mostly begin this way.
        Play(rig, "B", "B town", level: 3, available: false);
        Play(rig, "A", "A town", level: 7);
        byte[] cloudOfA = File.ReadAllBytes(rig.CloudFile);

        rig.Start("B", level: 3);
        // Saving with the question still open must not push; the cloud file is compared byte for
        // byte below.
        StorageController.SaveAll();

        Assert.Equal(Solution.AskPlayer, CloudSaveRig.Cloud.LastResolutionResult);
        var popup = CloudSaveRig.OpenPopup<CloudSaveConflictPopupState>();
        Assert.Equal(3, popup.LocalLevel);
        Assert.Equal(7, popup.CloudLevel);
        Assert.Equal(cloudOfA, File.ReadAllBytes(rig.CloudFile));
        Assert.Equal("B town", CloudSaveRig.GameRoot[City]);
        // The flag stays false until the conflict is resolved, so an unanswered question does not
        // count as having loaded the cloud.
        Assert.False(CloudSaveRig.HasLoadedCloudSave);

        // Unanswered, the question comes back at the next start-up.
        rig.Start("B", level: 3);
        Assert.Equal(Solution.AskPlayer, CloudSaveRig.Cloud.LastResolutionResult);
    }

    [Fact]
    public void Keeping_the_local_game_pushes_it_over_the_other_installs_cloud_game()
    {
        using var rig = new CloudSaveRig();
        Play(rig, "B", "B town", level: 3, available: false);
        Play(rig, "A", "A town", level: 7);
        rig.Start("B", level: 3);
        // Taken before the choice, to show that B keeps its own save line and does not adopt A's.
        string lineOfB = CloudSaveRig.Cloud.SaveGuid;

        CloudSaveRig.OpenPopup<CloudSaveConflictPopupState>().OnLocalButtonPressed();

        Assert.Equal("B town", CloudSaveRig.GameRoot[City]);
        // The record is read straight after the button, without a save by the test: the choice
        // itself pushes.
        Dictionary<string, object?> record = rig.CloudRecord();
        Assert.Equal("B town", ((Dictionary<string, object?>)record["Game"]!)[City]);
        Assert.Equal(3, record["Level"]);
        Assert.Equal(lineOfB, record["SaveGuid"]);
        Assert.Equal(LocalString("InstallGuid"), record["InstallGuid"]);
        Assert.True(CloudSaveRig.HasLoadedCloudSave);
        // Keeping the local game needs no reload of the scene, so no spinner appears; taking the
        // cloud game shows it once.
        Assert.Equal(0, rig.Bindings!.SpinnerShown);
    }

    [Fact]
    public void Keeping_the_cloud_game_replaces_the_local_one_keeps_every_earlier_local_file_and_reloads_the_game_scene()
    {
        using var rig = new CloudSaveRig();
        // Three days of play on B leave Data1 to Data3 there; A's push is its own Data1.
        Play(rig, "B", "B day 1", level: 3, available: false);
        // A save on a later day goes to a new numbered file, while saves on the same day reuse
        // one. Moving the clock is what gives B three files.
        rig.Clock.Advance(TimeSpan.FromDays(1));
        Play(rig, "B", "B day 2", level: 3, available: false);
        rig.Clock.Advance(TimeSpan.FromDays(1));
        Play(rig, "B", "B day 3", level: 3, available: false);
        Play(rig, "A", "A town", level: 7);
        string lineOfA = (string)rig.CloudRecord()["SaveGuid"]!;
        string[] filesOfB = StorageFolder.Names(rig.GameFolder("B"));
        // The bytes are read before B starts again, so neither that start nor the choice can have
        // touched them.
        byte[][] bytesOfB = filesOfB.Select(f => File.ReadAllBytes(Path.Combine(rig.GameFolder("B"), f))).ToArray();
        rig.Start("B", level: 3);

        CloudSaveRig.OpenPopup<CloudSaveConflictPopupState>().OnCloudButtonPressed();
        // The scene is loaded anew in the next frame, so one step is needed before it can be
        // found.
        rig.Step();

        Assert.Equal(["Data1", "Data2", "Data3"], filesOfB);
        // The clock has not moved since day 3, so an ordinary save would write Data3 again. The
        // cloud's game goes to a new Data4 instead, and the player's replaced game stays on disk.
        Assert.Equal(["Data1", "Data2", "Data3", "Data4"], StorageFolder.Names(rig.GameFolder("B")));
        for (int i = 0; i < filesOfB.Length; i++)
            Assert.Equal(bytesOfB[i], File.ReadAllBytes(Path.Combine(rig.GameFolder("B"), filesOfB[i])));
        Assert.Equal(lineOfA, CloudSaveRig.Cloud.SaveGuid);
        Dictionary<string, object?> record = rig.CloudRecord();
        Assert.Equal("A town", ((Dictionary<string, object?>)record["Game"]!)[City]);
        Assert.Equal(lineOfA, record["SaveGuid"]);
        Assert.Equal(LocalString("InstallGuid"), record["InstallGuid"]);
        Assert.Equal(1, rig.Bindings!.SpinnerShown);
        Assert.NotNull(Scenes.GetSceneByName(GameSceneCloudSaveResolver.GameSceneName));

        // The next start of B continues A's game and does not ask again: the cloud holds B's own push.
        rig.Start("B", level: 7);
        Assert.Equal("A town", CloudSaveRig.GameRoot[City]);
        // The log spans all runs of the rig, so the last resolver line is the one from this start.
        Assert.Equal("[SceneCloudSaveResolver] OnConflictResolutionComplete: None", rig.Log.Of(LogType.Log).Last(l => l.StartsWith("[SceneCloudSaveResolver]", StringComparison.Ordinal)));
        Assert.Equal(Solution.None, CloudSaveRig.Cloud.LastResolutionResult);
    }

    [Fact]
    public void Taking_a_cloud_game_made_before_a_purchase_keeps_that_purchase_granted_in_a_fresh_process()
    {
        using var rig = new CloudSaveRig();
        // A's copy knows one purchase; B granted it too, and one more after that copy was made.
        rig.Start("A", level: 7);
        DUN.PurchaseGrants.Record("desk-early", "gold_1");
        Play(rig, "A", "A town", level: 7);
        Play(rig, "B", "B town", level: 3, available: false);
        DUN.PurchaseGrants.Record("desk-early", "gold_1");
        DUN.PurchaseGrants.Record("desk-late", "cranes_1");
        StorageController.SaveAll();
        // A new run of B meets A's game in the cloud, which knows "desk-early" but not
        // "desk-late".
        rig.Start("B", level: 3);

        CloudSaveRig.OpenPopup<CloudSaveConflictPopupState>().OnCloudButtonPressed();

        Assert.Equal("A town", CloudSaveRig.GameRoot[City]);
        // "desk-late" is the telling one: it is missing from the game just taken, so it can only
        // have been carried over from B's local game. Losing it would let the same purchase be
        // granted a second time.
        Assert.True(DUN.PurchaseGrants.IsGranted("desk-late") && DUN.PurchaseGrants.IsGranted("desk-early"));
        // Read from B's folder as a new process would, so a grant kept only in memory would fail
        // here.
        string onDisk = FreshProcess.LoadWholeGame(rig.DataFolder("B"))[DUN.PurchaseGrants.StorageKey];
        Assert.Contains("desk-late", onDisk, StringComparison.Ordinal);
        Assert.Contains("desk-early", onDisk, StringComparison.Ordinal);
    }

    [Fact]
    public void A_choice_runs_once_even_when_both_buttons_are_pressed()
    {
        using var rig = new CloudSaveRig();
        Play(rig, "B", "B town", available: false);
        Play(rig, "A", "A town");
        rig.Start("B");
        var popup = CloudSaveRig.OpenPopup<CloudSaveConflictPopupState>();

        // The first press decides. If the second one also ran, the city would be A's and the
        // spinner would have been shown.
        popup.OnLocalButtonPressed();
        popup.OnCloudButtonPressed();

        Assert.Equal("B town", CloudSaveRig.GameRoot[City]);
        Assert.Equal(0, rig.Bindings!.SpinnerShown);
    }

    [Fact]
    public void Nothing_changed_since_the_last_push_resolves_to_none_and_pushing_goes_on_at_every_later_start()
    {
        using var rig = new CloudSaveRig();
        Play(rig, "A", "A town");
        // The first run found an empty cloud. Its push alone does not set the flag; that takes a
        // start which reads a cloud game and settles it.
        Assert.False(CloudSaveRig.HasLoadedCloudSave);
        string firstState = (string)rig.CloudRecord()["SaveStateGuid"]!;

        rig.Start("A");
        // None is also the result for an empty cloud, so this shows that a record really was read
        // and found to be this install's own.
        Assert.NotNull(CloudSaveRig.Cloud.LastCloudGameState);
        Assert.Contains("[SceneCloudSaveResolver] OnConflictResolutionComplete: None", rig.Log.Of(LogType.Log));
        StorageController.SaveAll();

        Assert.True(CloudSaveRig.HasLoadedCloudSave);
        string secondState = (string)rig.CloudRecord()["SaveStateGuid"]!;
        // Each push carries a new state identifier, so a changed one proves that the save reached
        // the cloud.
        Assert.NotEqual(firstState, secondState);
        rig.Start("A");
        Assert.Equal(Solution.None, CloudSaveRig.Cloud.LastResolutionResult);
        StorageController.SaveAll();
        Assert.NotEqual(secondState, rig.CloudRecord()["SaveStateGuid"]);
        Assert.True(StorageController.Initialized);
    }

    [Fact]
    public void An_install_that_resolved_once_asks_when_another_install_pushed_since_instead_of_pushing_over_it()
    {
        using var rig = new CloudSaveRig();
        Play(rig, "A", "A town", level: 5);
        // Two runs are needed: the first finds an empty cloud and pushes, the second recognises
        // that push and sets the flag.
        Play(rig, "A", "A town", level: 5);
        Assert.True(CloudSaveRig.HasLoadedCloudSave);
        // B takes A's game and plays it on.
        rig.Start("B");
        // B took A's game and so its save line. The line alone therefore cannot tell the two
        // apart, but the record now carries B's install identifier and a state that A does not
        // know.
        CloudSaveRig.GameRoot[City] = "A town, played on B";
        StorageController.SaveAll();
        byte[] pushedByB = File.ReadAllBytes(rig.CloudFile);

        // Having resolved once must not let A skip the comparison: its save would then wipe out
        // what was played on B.
        rig.Start("A", level: 5);
        StorageController.SaveAll();

        Assert.Equal(Solution.AskPlayer, CloudSaveRig.Cloud.LastResolutionResult);
        Assert.IsType<CloudSaveConflictPopupState>(CloudSaveRig.OpenPopup<CloudSaveConflictPopupState>());
        Assert.Equal(pushedByB, File.ReadAllBytes(rig.CloudFile));
    }

    [Fact]
    public void A_push_finding_another_installs_game_in_the_cloud_writes_nothing_over_it_and_the_next_start_asks()
    {
        using var rig = new CloudSaveRig();
        Play(rig, "A", "A town", level: 5);
        // A second run recognises the first push, so this session has settled with the cloud and
        // is pushing normally when the other install steps in.
        rig.Start("A", level: 5);
        StorageController.SaveAll();
        // Meanwhile another install, sharing the folder, pushes its own game.
        Dictionary<string, object?> other = rig.CloudRecord();
        // The save line is left as it is; only the install, the state and the game differ, as
        // after a push from an install that shares this game.
        other["InstallGuid"] = "another-install";
        other["SaveStateGuid"] = "its-state";
        other["Game"] = new Dictionary<string, object?> { [City] = "elsewhere" };
        rig.WriteCloud(other);
        byte[] theirs = File.ReadAllBytes(rig.CloudFile);

        CloudSaveRig.GameRoot[City] = "A town, later";
        StorageController.SaveAll();
        // Saved twice, because the first refusal must not make the second save treat the foreign
        // record as known and overwrite it.
        StorageController.SaveAll();

        Assert.Equal(theirs, File.ReadAllBytes(rig.CloudFile));
        Assert.Contains(rig.Log.Of(LogType.Warning), w => w.Contains("changed by another install", StringComparison.Ordinal));
        // Refusing the push does not hold back the local save, so the player's progress is on disk
        // when the next start asks.
        Assert.Equal("A town, later", Storage.LoadDictionary(Path.Combine(rig.GameFolder("A"), "Data1"))![City]);
        rig.Start("A", level: 5);
        Assert.Equal(Solution.AskPlayer, CloudSaveRig.Cloud.LastResolutionResult);
    }

    [Fact]
    public void The_same_install_with_a_push_that_never_arrived_picks_local_and_pushes_at_once()
    {
        using var rig = new CloudSaveRig();
        Play(rig, "A", "A first");
        byte[] firstPush = File.ReadAllBytes(rig.CloudFile);
        // The service goes away in the middle of the run, so the next save changes the local game
        // and its state while the cloud keeps the first push.
        rig.Service.Available = false;
        CloudSaveRig.GameRoot[City] = "A later";
        StorageController.SaveAll();
        Assert.Equal(firstPush, File.ReadAllBytes(rig.CloudFile));

        rig.Start("A");

        // The cloud record bears this install's own identifier but an older state, so the local
        // game is simply ahead and nobody has to be asked.
        Assert.Contains("[SceneCloudSaveResolver] OnConflictResolutionComplete: PickLocal", rig.Log.Of(LogType.Log));
        Assert.Equal("A later", CloudSaveRig.GameRoot[City]);
        // The test does not save after this start; the push comes from resolving.
        Dictionary<string, object?> record = rig.CloudRecord();
        Assert.Equal("A later", ((Dictionary<string, object?>)record["Game"]!)[City]);
        Assert.Equal(LocalString("SaveStateGuid"), record["SaveStateGuid"]);
        Assert.True(CloudSaveRig.HasLoadedCloudSave);
    }

    [Fact]
    public void A_cloud_game_of_a_newer_version_shows_the_message_and_nothing_is_pushed_in_that_session()
    {
        using var rig = new CloudSaveRig();
        Play(rig, "A", "A town");
        Dictionary<string, object?> newer = rig.CloudRecord();
        // The running game is version 1.8.2, as its own pushes say, so 1.9.0 is newer and its game
        // must be neither loaded nor overwritten.
        newer["GameVersion"] = "1.9.0";
        rig.WriteCloud(newer);
        byte[] cloud = File.ReadAllBytes(rig.CloudFile);

        rig.Start("A");
        CloudSaveRig.GameRoot[City] = "A later";
        StorageController.SaveAll();
        // More frames and a second save, to show that the block holds for the session and not just
        // for the first attempt.
        rig.Step(5);
        StorageController.SaveAll();

        var popup = CloudSaveRig.OpenPopup<GenericPopupState>();
        Assert.Equal(("conflict_gameversion_title", "conflict_gameversion_body", "ok"), (popup.Title, popup.Body, popup.GreenButtonText));
        Assert.Null(popup.SpriteName);
        Assert.Null(popup.Icon);
        Assert.Null(popup.RedButtonText);
        Assert.Null(popup.GreenAction);
        // The player can leave the message only through its single button, which has no action of
        // its own.
        Assert.False(popup.Dismissable);
        Assert.Equal(cloud, File.ReadAllBytes(rig.CloudFile));
        Assert.Equal(Solution.InvalidGameVersion, CloudSaveRig.Cloud.LastResolutionResult);
        Assert.False(CloudSaveRig.HasLoadedCloudSave);
        // Reading the files again drops what is in memory, so the city found here was really
        // saved: only the cloud is blocked, not the local save.
        rig.ReadFromDisk("A");
        Assert.Equal("A later", CloudSaveRig.GameRoot[City]);
    }

    /// <summary>
    /// Covers the two places where the service can fail: before it is reached, and after sign-in
    /// when its copy cannot be read.
    /// </summary>
    [Theory]
    [InlineData("at sign-in")]
    [InlineData("when read")]
    public void The_cloud_service_unavailable_leaves_the_local_game_and_the_cloud_game_untouched(string failure)
    {
        using var rig = new CloudSaveRig();
        Play(rig, "B", "B town", available: false);
        Play(rig, "A", "A town");
        byte[] cloud = File.ReadAllBytes(rig.CloudFile);
        byte[] localFile = File.ReadAllBytes(Path.Combine(rig.GameFolder("B"), "Data1"));
        if (failure == "when read")
        {
            // The service is reached, but its copy cannot be read or replaced.
            File.Move(rig.CloudFile, rig.CloudFile + ".aside");
            // A directory standing where the file should be makes both reading and writing it
            // fail, while the service itself still reports being available.
            Directory.CreateDirectory(rig.CloudFile);
        }

        rig.Start("B", available: failure != "at sign-in");
        StorageController.SaveAll();

        Assert.True(StorageController.Initialized);
        // Null shows that no record was read, so nothing could be compared with the local game.
        Assert.Null(CloudSaveRig.Cloud.LastCloudGameState);
        Assert.Equal("B town", CloudSaveRig.GameRoot[City]);
        Assert.Equal(localFile, File.ReadAllBytes(Path.Combine(rig.GameFolder("B"), "Data1")));
        Assert.False(CloudSaveRig.HasLoadedCloudSave);
        // A failure is not a conflict, so the player is not asked anything.
        Assert.Empty(PopupManager.Instance!.Queue);
        if (failure == "when read")
        {
            // The expected texts follow the log messages letter by letter, including "unsuccesful"
            // in the second.
            Assert.Contains(rig.Log.Of(LogType.Warning), m => m.StartsWith("[GPGS Cloud Save] Loading was unsuccessful: Failed", StringComparison.Ordinal));
            Assert.Contains(rig.Log.Of(LogType.Warning), m => m.StartsWith("[GPGS Cloud Save] Saving data was unsuccesful: Failed", StringComparison.Ordinal));
            // The directory is removed and the file put back, so that the last comparison works
            // for both cases. The delete is not recursive and throws if anything was written
            // inside the directory.
            Directory.Delete(rig.CloudFile);
            File.Move(rig.CloudFile + ".aside", rig.CloudFile);
        }
        else
        {
            Assert.Contains(rig.Log.Of(LogType.Warning), m => m.StartsWith("[GPGS Cloud Save] Authentication failed: ", StringComparison.Ordinal));
        }
        Assert.Equal(cloud, File.ReadAllBytes(rig.CloudFile));
    }

    [Fact]
    public void A_start_up_that_pulled_nothing_reads_the_cloud_again_next_time()
    {
        using var rig = new CloudSaveRig();
        // The cloud is still empty, so this start resolves to None without having read a game.
        rig.Start("B");
        Assert.Contains("[SceneCloudSaveResolver] OnConflictResolutionComplete: None", rig.Log.Of(LogType.Log));
        rig.Service.Available = false;
        CloudSaveRig.GameRoot[City] = "B town";
        StorageController.SaveAll();
        // If the flag were set by an empty cloud, the next start could take the matter as settled
        // and miss the game that A pushes in the meantime.
        Assert.False(CloudSaveRig.HasLoadedCloudSave);
        Play(rig, "A", "A town");

        rig.Start("B");

        Assert.Equal(Solution.AskPlayer, CloudSaveRig.Cloud.LastResolutionResult);
    }

    /// <summary>
    /// Each row pairs a label with the raw bytes of the cloud file. The label appears in the
    /// failure message and tells the rows apart.
    /// </summary>
    public static TheoryData<string, byte[]> BadCloudData()
    {
        static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);
        // Builds a complete, valid record and then replaces the given entries, so that each row
        // made with it is wrong in just the entry it names.
        static byte[] Record(params (string Key, object? Value)[] entries)
        {
            var record = new Dictionary<string, object?>
            {
                ["Game"] = new Dictionary<string, object?> { [City] = "cloud town" },
                ["GameVersion"] = "1.8.2",
                ["Level"] = 4,
                ["SaveStateGuid"] = "state",
                ["SaveGuid"] = "line",
                ["InstallGuid"] = "install",
            };
            foreach ((string key, object? value) in entries)
                record[key] = value;
            return Text(Storage.DictToString(record));
        }

        byte[] good = Record();
        // The rows fail at different depths: some are not text in the storage's encoding, some
        // decode to something other than a map, and those made with Record decode well but hold
        // one value of the wrong kind or form, such as "Level" as the string "4" instead of the
        // number 4. All must end in the same logged error.
        return new TheoryData<string, byte[]>
        {
            { "not base64", Text("this is not base64!") },
            { "not the storage encoding", Text(Convert.ToBase64String([0x7B, 0x05, 0x24])) },
            { "an unknown tag", Text(Convert.ToBase64String([0x7B, 0x01, 0x24, 0x01, 0x61, 0x7A])) },
            { "a count far beyond the bytes", Text(Convert.ToBase64String([0x7B, 0xFF, 0xFF, 0xFF, 0xFF, 0x07])) },
            { "a list at the root", Text(Convert.ToBase64String([0x5B, 0x00])) },
            { "null at the root", Text(Convert.ToBase64String([0x6E])) },
            { "not UTF-8", [0xFF, 0xFE, .. good] },
            { "cut short", good[..(good.Length / 2)] },
            { "a game that is no map", Record(("Game", 5)) },
            { "a version that is no version", Record(("GameVersion", "1.9-beta")) },
            { "a version of the wrong kind", Record(("GameVersion", 2)) },
            { "a level of the wrong kind", Record(("Level", "4")) },
            { "a save line of the wrong kind", Record(("SaveGuid", 7L)) },
            { "a state whose fields are no map", Record(("Game", new Dictionary<string, object?> { ["GameState"] = new Dictionary<string, object?> { ["fields"] = 1 } })) },
            { "a state whose values are no map", Record(("Game", new Dictionary<string, object?> { ["GameStats"] = new Dictionary<string, object?> { ["dictionary"] = null } })) },
        };
    }

    [Theory]
    [MemberData(nameof(BadCloudData))]
    public void Cloud_data_that_cannot_be_read_as_a_record_is_logged_and_never_replaces_the_local_game(string what, byte[] data)
    {
        using var rig = new CloudSaveRig();
        // No install has pushed yet, so the cloud folder has to be made by hand.
        Directory.CreateDirectory(rig.CloudFolder);
        File.WriteAllBytes(rig.CloudFile, data);

        // B has no game of its own, and a fresh install takes a readable cloud game without
        // asking. A record accepted by mistake would therefore show up as "cloud town".
        rig.Start("B");

        Assert.Contains("[Cloud Save] Cloud save contained incorrect data, it could not be converted to a dictionary", rig.Log.Of(LogType.Error));
        Assert.Null(CloudSaveRig.Cloud.LastCloudGameState);
        Assert.False(CloudSaveRig.GameRoot.ContainsKey(City), what);
        // Bad data must not stop start-up: the storage is ready and the player can go on locally.
        Assert.True(StorageController.Initialized);
        Assert.False(CloudSaveRig.HasLoadedCloudSave);
    }

    [Fact]
    public void A_cloud_record_without_a_game_reads_with_its_defaults_and_is_never_applied()
    {
        using var rig = new CloudSaveRig();
        Play(rig, "B", "B town", available: false);
        // The identifiers are foreign, so the record conflicts with B's game, but game, version
        // and level are missing.
        rig.WriteCloud(new Dictionary<string, object?> { ["SaveStateGuid"] = "a state", ["SaveGuid"] = "line of nobody", ["InstallGuid"] = "another install" });
        rig.Start("B", level: 5);
        string lineOfB = CloudSaveRig.Cloud.SaveGuid;

        var popup = CloudSaveRig.OpenPopup<CloudSaveConflictPopupState>();
        // The local level is the 5 given to Start; the cloud level is the default of 1.
        Assert.Equal((5, 1), (popup.LocalLevel, popup.CloudLevel));
        // A missing version reads as 0.0.0, which is not newer than the running game, so the
        // conflict question appears and not the version message.
        Assert.Equal(new Version(0, 0, 0), CloudSaveRig.Cloud.LastCloudGameState!.GameVersion);
        // The player picks the cloud, but there is no game to take. The local game and its save
        // line stay, and the checks below find B's line in the cloud in place of the foreign one.
        popup.OnCloudButtonPressed();

        Assert.Equal("B town", CloudSaveRig.GameRoot[City]);
        Assert.Equal(lineOfB, CloudSaveRig.Cloud.SaveGuid);
        Assert.Equal(lineOfB, rig.CloudRecord()["SaveGuid"]);
    }

    [Fact]
    public void A_new_game_starts_a_new_save_line_on_the_same_installation()
    {
        using var rig = new CloudSaveRig();
        Play(rig, "A", "A town");
        string line = CloudSaveRig.Cloud.SaveGuid;
        string install = LocalString("InstallGuid")!;

        Storage.NewGame();

        // A new game must not pass for a continuation of the old one, so it gets another line,
        // stored at once; the install identifier belongs to the installation and stays.
        Assert.NotEqual(line, CloudSaveRig.Cloud.SaveGuid);
        Assert.Equal(CloudSaveRig.Cloud.SaveGuid, LocalString("SaveGuid"));
        Assert.Equal(install, LocalString("InstallGuid"));
    }

    [Fact]
    public void A_second_initialize_does_nothing()
    {
        using var rig = new CloudSaveRig();
        rig.Start("A");
        CloudStorage first = CloudSaveRig.Cloud;

        // The rig resets the controller before each start, so this is the only call here that
        // meets one already initialised. Replacing the cloud storage would drop what the first one
        // has resolved.
        StorageController.Initialize();

        Assert.Same(first, CloudSaveRig.Cloud);
    }
}
