/*
 * Checks how a local and a cloud game are weighed against each other, and which strings count as a
 * version. Each row of the table describes one situation and its single expected outcome; one
 * theory turns the row into the two states and passes them to the resolver. Many rows satisfy more
 * than one rule, so the table fixes the order of the rules as well as their results. Cloud
 * versions pass through the same parser that the second theory tests alone.
 */
using Solution = ConflictResolver.ConflictSolution;

namespace DunmereTests.Persistence;

public class ConflictResolverTests
{
    const string Local = "1.8.2";
    /// <summary>
    /// The local side has this install in each case, so a row with the same value as its cloud
    /// install describes a cloud save made by this very install.
    /// </summary>
    const string Mine = "install-mine";
    const string Other = "install-other";
    const string Pushed = "state-pushed";
    const string Later = "state-later";

    // Columns: cloud version, cloud has a game, cloud save line, cloud state, cloud install, cloud level,
    // local state, local is a new install, expected outcome.
    public static TheoryData<string, bool, string?, string?, string?, int, string?, bool, Solution> Cases => new()
    {
        // Version rules come first, whatever else holds.
        { "1.9.0", true, "line", Pushed, Mine, 3, Pushed, false, Solution.InvalidGameVersion },
        { "1.9.0", true, "line", Pushed, Other, 3, null, true, Solution.InvalidGameVersion },
        { "1.8.2.1", true, "line", Pushed, Mine, 3, Pushed, false, Solution.InvalidGameVersion },
        { "1.10", true, "line", Pushed, Mine, 3, Pushed, false, Solution.InvalidGameVersion },
        { "2.0", true, "line", Pushed, Mine, 3, Pushed, false, Solution.InvalidGameVersion },
        { "1.8.2", true, "line", Pushed, Mine, 3, Pushed, false, Solution.None },
        { "1.8", true, "line", Pushed, Mine, 3, Pushed, false, Solution.None },
        { "1.7.9", true, "line", Pushed, Mine, 3, Pushed, false, Solution.None },
        { "0.0.0", true, "line", Pushed, Mine, 3, Pushed, false, Solution.None },
        // A fresh install takes a cloud game that has a save line.
        { "1.8.2", true, "line", Pushed, Other, 3, null, true, Solution.PickCloud },
        { "1.8.2", true, "line", Pushed, Mine, 3, Pushed, true, Solution.PickCloud },
        { "1.8.2", true, "", Pushed, Other, 3, null, true, Solution.AskPlayer },
        { "1.8.2", true, null, null, Other, 3, null, true, Solution.None },
        { "1.8.2", false, "line", Pushed, Other, 3, null, true, Solution.AskPlayer },
        // Same install: its own last push is nothing to do, an older one gives way to the local game.
        { "1.8.2", false, null, Pushed, Mine, 3, Pushed, false, Solution.None },
        { "1.8.2", true, "line", Pushed, Mine, 3, Later, false, Solution.PickLocal },
        { "1.8.2", true, "line", null, Mine, 3, Later, false, Solution.PickLocal },
        // Another install: the player chooses.
        { "1.8.2", true, "line", Pushed, Other, 3, Later, false, Solution.AskPlayer },
        { "1.8.2", true, "line", Pushed, null, 3, Later, false, Solution.AskPlayer },
        { "1.8.2", false, null, Pushed, Other, 3, Later, false, Solution.AskPlayer },
        // Levels never decide: a higher or lower cloud level gives the same outcome.
        { "1.8.2", true, "line", Pushed, Other, 1, Later, false, Solution.AskPlayer },
        { "1.8.2", true, "line", Pushed, Other, 99, Later, false, Solution.AskPlayer },
        { "1.8.2", true, "line", Pushed, Mine, 99, Later, false, Solution.PickLocal },
        { "1.8.2", true, "line", Pushed, Other, 99, null, true, Solution.PickCloud },
    };

    /// <summary>
    /// Rows differing in one value show which rule wins. With equal installs and equal states the
    /// outcome is None, but the same row with the new-install flag set gives PickCloud, so the
    /// fresh-install rule must be tested before the same-install rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_rule_that_holds_decides_the_outcome(string cloudVersion, bool cloudHasGame, string? cloudSaveGuid,
        string? cloudState, string? cloudInstall, int cloudLevel, string? localState, bool newInstall, Solution expected)
    {
        var local = new LocalGameState(CloudGameState.ParseVersion(Local), localState, Mine, newInstall);
        // A null dictionary means the cloud has no game; the single entry only makes it present,
        // and no expected outcome depends on its content.
        var cloud = new CloudGameState(cloudHasGame ? new Dictionary<string, object?> { ["k"] = 1 } : null, cloudSaveGuid, cloudInstall,
            cloudState, cloudLevel, CloudGameState.ParseVersion(cloudVersion));

        Assert.Equal(expected, ConflictResolver.Resolve(local, cloud));
    }

    /// <summary>
    /// Signs, blanks and a trailing newline are refused although .NET's default integer parsing
    /// accepts them. 99999999999 is refused too, being above the 32-bit maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("1.8.2", true)]
    [InlineData("1.8", true)]
    [InlineData("1.8.2.1", true)]
    [InlineData("0.0.0", true)]
    [InlineData("1", false)]
    [InlineData("1.8.2.1.0", false)]
    [InlineData("1.x.2", false)]
    [InlineData("1..2", false)]
    [InlineData(" 1.8", false)]
    [InlineData("+1.8", false)]
    [InlineData("-1.8", false)]
    [InlineData("1.8\n", false)]
    [InlineData("1.99999999999", false)]
    [InlineData("", false)]
    public void Only_two_to_four_dotted_numbers_are_a_version(string text, bool isVersion)
    {
        // Accepted text must come back unchanged, so "1.8" may not turn into "1.8.0". Throws wants
        // exactly InvalidDataException; a FormatException or a derived type would fail the test.
        if (isVersion)
            Assert.Equal(text, CloudGameState.ParseVersion(text).ToString());
        else
            Assert.Throws<InvalidDataException>(() => CloudGameState.ParseVersion(text));
    }
}
