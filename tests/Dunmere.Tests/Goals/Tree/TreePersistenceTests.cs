/*
 * Checks that the goal tree's saved data survives a restart and that stored values of the wrong
 * type do not break loading. Two tests change a tree built from the quest fixture and save it; one
 * rebuilds it in the same process, the other has a child process read the files, which rules out
 * data surviving only in memory. The remaining test plants bad data in the saved dictionary before
 * the tree is built, since the build is what reads it.
 */
using System.Diagnostics;
using Engine.DependencyTree;

namespace DunmereTests.Goals.Tree;

public sealed class TreePersistenceTests : IDisposable
{
    static readonly string Quests = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Goals", "fixture-quests.xml"));

    readonly GoalsRig _rig = new(withGameState: true);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Achievements_claims_flags_and_overrides_survive_a_restart_and_a_met_level_stays_met()
    {
        _rig.State!.Level = 5;
        DependencyTree tree = _rig.Build(Quests);
        Assert.True(tree.Item("q_level_1").IsAchieved);
        tree.Item("q_level_1").RewardClaimed = true;
        tree.Item("q_level").IsActive = false;
        tree.BeginMutating();
        // Overrides one property of the node; the override itself has to be stored, since the
        // fixture text is loaded unchanged after the restart.
        tree.Item("q_collect_1").Reset(new Dictionary<string, string> { ["min"] = "3" });
        tree.EndMutating();

        _rig.SaveAndReload(Quests);
        // The local variable still holds the tree from before the reload, so it is fetched again.
        tree = _rig.Tree;
        // Lowered only after the reload, so the asserts below show that a restored achievement is
        // not taken back when the level falls from 5 to 2.
        _rig.State!.Level = 2;

        Assert.True(tree.Item("q_level_1").IsAchieved);
        Assert.Equal(1, tree.Item("q_level_1").AchievedCount);
        Assert.True(tree.Item("q_level_1").RewardClaimed);
        Assert.False(tree.Item("q_level").IsActive);
        Assert.False(tree.Item("q_level_2").IsAchieved);
        Assert.Equal("3", tree.Item("q_collect_1").GetProperty("min"));
        Assert.Equal(3, tree.Item("q_collect_1").ProgressMaximumValue);
    }

    [Fact]
    public void A_stored_node_value_of_the_wrong_kind_reads_as_its_default_and_a_non_dictionary_entry_is_replaced()
    {
        GoalsRig.Saved["q_level"] = "garbage";
        // Each value has the wrong type for its key: text for a count, a number for a flag, text
        // for a flag.
        GoalsRig.Saved["q_level_1"] = new Dictionary<string, object?> { ["AchievedCount"] = "1", ["IsActive"] = 0, ["RewardClaimed"] = "yes" };
        _rig.State!.Level = 1;

        DependencyTree tree = _rig.Build(Quests);

        Assert.IsType<Dictionary<string, object?>>(GoalsRig.Saved["q_level"]);
        Dependency level = tree.Item("q_level_1");
        // The defaults are 0, true, false and false. "1" is not parsed into a count and 0 is not
        // read as false, or the first two would differ.
        Assert.Equal((0, true, false, false), (level.AchievedCount, level.IsActive, level.RewardClaimed, level.IsAchieved));
    }

    [Fact]
    public void What_the_tree_saves_is_read_back_by_a_fresh_process()
    {
        _rig.State!.Level = 5;
        DependencyTree tree = _rig.Build(Quests);
        tree.Item("q_level_1").RewardClaimed = true;
        tree.BeginMutating();
        tree.Item("q_collect_1").Reset(new Dictionary<string, string> { ["min"] = "3" });
        tree.EndMutating();

        _rig.City.SaveAndReload();

        string saved = ReadInFreshProcess(_rig.City.DataFolder, "DependencyTree");
        Assert.Contains("q_level_1", saved);
        Assert.Contains("RewardClaimed", saved);
        Assert.Contains("AchievedCount", saved);
        Assert.Contains("OverriddenProperties", saved);
    }

    /// <summary>The text tree of one entry of the game lifecycle as a new process reads it from the files.</summary>
    internal static string ReadInFreshProcess(string dataFolder, string key)
    {
        // Redirecting the streams requires UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StorageCrashChild.dll"));
        start.ArgumentList.Add("--read");
        start.ArgumentList.Add(dataFolder);
        using Process process = Process.Start(start)!;
        // Errors are read in the background while output is read below; reading them one after the
        // other could deadlock once the child fills the pipe nobody is reading.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "the child did not end");
        Assert.True(process.ExitCode == 0, "the child ended with " + process.ExitCode + ": " + errors.Result);
        // The tab belongs to the match, so a longer key that merely starts with this one is not
        // taken for it.
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith(key + "\t", StringComparison.Ordinal));
        Assert.NotNull(line);
        return line;
    }
}
