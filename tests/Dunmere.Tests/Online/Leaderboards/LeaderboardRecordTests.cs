/*
 * Pins down the data side of the leaderboards: how a score record is read from JSON, written for
 * posting and signed, and how a board inserts, trims, ranks and stores its rows. The helpers build
 * records and boards from bare numbers, and the tests call the classes directly, with no server or
 * rig. Rows carry their starting index in id, name and votes, so a test can tell where a row came
 * from after a sort.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using VARNE.Cloud;

namespace DunmereTests.Online.Leaderboards;

public class LeaderboardRecordTests
{
    static ScoreRecord Scores(int a, int b, int c, int d, string country = "DE", string game = "G", string install = "I") =>
        new() { PrimaryScore = a, SecondaryScore = b, TertiaryScore = c, QuaternaryScore = d, CountryCode = country, GameUuid = game, Vegid = install };

    /// <summary>
    /// Row i becomes "p" + i with the given level as its primary score and i votes. Levels are
    /// passed from high to low, the order in which the board sorts.
    /// </summary>
    static Leaderboard Board(int size, int firstRank, params int[] levels) =>
        new(size, firstRank, levels.Select((level, i) => new LeaderboardEntry("p" + i, "P" + i, level, 0, 0, 0, i, false)));

    /// <summary>
    /// Without an islandReady member the value follows the votes: 3 votes give true and 0 give
    /// false, while a stated false wins over 3 votes. Members of the wrong type count as missing,
    /// so the text "7" gives 0 votes.
    /// </summary>
    [Theory]
    [InlineData("""{"votes": 3}""", true, 3)]
    [InlineData("""{"votes": 3, "islandReady": false}""", false, 3)]
    [InlineData("""{"votes": 0}""", false, 0)]
    [InlineData("""{"votes": "7", "islandReady": "yes"}""", false, 0)]
    public void A_record_read_from_json_takes_its_defaults(string json, bool islandReady, int votes)
    {
        ScoreRecord record = ScoreRecord.fromJson(JsonNode.Parse(json))!;
        Assert.Equal(("UnknownPlayer", -1, -1, -1, -1), (record.Username, record.PrimaryScore, record.SecondaryScore, record.TertiaryScore, record.QuaternaryScore));
        // A missing page reads as 2147483637, which is int.MaxValue - 10, so small additions to it
        // do not overflow. Missing ranks read as -1.
        Assert.Equal((-1, -1, 2147483637, 2147483637), (record.Rank, record.CountryRank, record.RankPage, record.CountryRankPage));
        Assert.Equal((votes, islandReady, false, ""), (record.Votes, record.IslandReady, record.IsCheater, record.Vegid));
    }

    /// <summary>
    /// Parsing the text null gives a null node, so this case also covers a null argument.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"record\"")]
    [InlineData("null")]
    public void Only_an_object_is_a_record(string json) => Assert.Null(ScoreRecord.fromJson(JsonNode.Parse(json)));

    [Fact]
    public void The_posting_form_has_the_services_members_in_order_and_integral_numbers()
    {
        ScoreRecord record = Scores(-3, 1234567, 3, 57);
        record.Username = "Mia";
        record.Signature = "sig";
        record.IslandReady = true;
        string text = Json.JsonText.Encode(ScoreRecord.PostingForm(record))!;
        // Sequences are compared in order, so a member that is added, dropped or moved fails here.
        Assert.Equal(
            ["username", "veuid", "vegid", "gameUuid", "countryCode", "signature", "data", "primaryScore", "secondaryScore", "tertiaryScore", "quaternaryScore", "isCheater", "islandReady"],
            JsonNode.Parse(text)!.AsObject().Select(m => m.Key));
        Assert.Contains("\"primaryScore\":-3", text.Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
        // The comma right after the digits shows that no fraction follows and that the thousands
        // are not grouped.
        Assert.Contains("\"secondaryScore\":1234567,", text.Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(12, 3456, 3, 57, "DE", "G", "I", "abcde", "123456357DEGIq", "iaNOSMXkK8z6g1izv7HMK2yy6ZTsTsgR7wco0ai4SF8=")]
    [InlineData(-5, 120, 5, 7, "xx", "koralune-local", "install-1", "local-record-secret", "-512057xxkoralune-localinstall-1q", "dwnL4UN4owZEfJdEC1lBJr+wf1ZLW9PByplca+CKrsT=")]
    public void The_signature_matches_its_known_answer_in_every_culture(int a, int b, int c, int d, string country, string game, string install, string key, string text, string signature)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // A culture whose minus sign is not ASCII: its number text would read "?5" once encoded and break the signature.
            var culture = (CultureInfo)CultureInfo.GetCultureInfo("sv-SE").Clone();
            culture.NumberFormat.NegativeSign = "\u2212";
            CultureInfo.CurrentCulture = culture;
            ScoreRecord record = Scores(a, b, c, d, country, game, install);
            Assert.Equal(text, LeaderboardController.SignedText(record, 'q'));
            string signed = LeaderboardController.CreateToken(LeaderboardController.SignedText(record, 'q'), key);
            Assert.Equal(signature, signed);
            // Base64 writes 32 bytes as 44 characters, padding included.
            Assert.Equal(44, signed.Length);
        }
        finally
        {
            // The culture belongs to the thread, so leaving it changed could alter number texts in
            // tests that run there later.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Scores_are_signed_without_separators()
    {
        // The scores 1, 23456, 3 and 57 join to "123456357". A separator would change this text
        // and with it the signatures made from it.
        Assert.StartsWith("123456357", LeaderboardController.SignedText(Scores(1, 23456, 3, 57), 'q'), StringComparison.Ordinal);
        Assert.Equal(LeaderboardController.CreateToken("123456357DEGIq", "k"), LeaderboardController.CreateToken(LeaderboardController.SignedText(Scores(1, 23456, 3, 57), 'q'), "k"));
    }

    /// <summary>
    /// The board starts full with levels 500 down to 481. A newcomer at level 1 sorts behind the 20
    /// rows and is cut off again, so p19 stays last; one at level 1000 takes index 0 and pushes p19
    /// out.
    /// </summary>
    [Theory]
    [InlineData(1, "newcomer", 20, 19)]
    [InlineData(1000, "newcomer", 20, 0)]
    public void Updating_a_full_board_keeps_its_size(int level, string expectedPresence, int count, int expectedIndex)
    {
        int[] levels = Enumerable.Range(0, 20).Select(i => 500 - i).ToArray();
        Leaderboard board = Board(20, 1, levels);
        board.UpdateRecord("new", "newcomer", level, 0, 0, 0, DUNVelmoServices.LeaderboardSort);
        Assert.Equal(count, board.Count);
        if (level == 1)
        {
            // For the low level, expectedPresence is the name that must be absent.
            Assert.DoesNotContain(board.Records, r => r.Username == expectedPresence);
            Assert.Equal("p19", board.Records[expectedIndex].Vegid);
        }
        else
        {
            Assert.Equal("new", board.Records[expectedIndex].Vegid);
            Assert.DoesNotContain(board.Records, r => r.Vegid == "p19");
        }
        // The ranks are numbered anew after the sort and the cut, with no gap or repeat.
        Assert.Equal(Enumerable.Range(1, 20), board.Records.Select(r => r.Rank));
    }

    [Fact]
    public void Updating_a_known_row_changes_its_scores_and_name_but_not_its_likes()
    {
        Leaderboard board = Board(20, 1, 30, 20, 10);
        // Row p2 starts last with level 10 and 2 votes. Level 40 lifts it to the top, the row
        // count stays 3, and the 2 votes stay with it.
        board.UpdateRecord("p2", "Renamed", 40, 1, 2, 3, DUNVelmoServices.LeaderboardSort);
        LeaderboardEntry row = board.Records[0];
        Assert.Equal(("p2", "Renamed", 40, 2, 1), (row.Vegid, row.Username, row.PrimaryScore, row.Votes, row.Rank));
        Assert.Equal(3, board.Count);
    }

    /// <summary>
    /// The window is cut at the board's edges: p2 at index 2 keeps indexes 0 to 6, which is 7 rows.
    /// For p10, indexes 6 to 14 stay, and the first rank moves from 1 to 7 so that rows keep their
    /// ranks. An install that is not on the board leaves the 20 rows as they were.
    /// </summary>
    [Theory]
    [InlineData("p2", 0, 7, 1)]
    [InlineData("p10", 6, 9, 7)]
    [InlineData("nobody", 0, 20, 1)]
    public void Shrinking_keeps_four_rows_either_side(string install, int firstIndex, int count, int firstRank)
    {
        Leaderboard board = Board(20, 1, Enumerable.Range(0, 20).Select(i => 100 - i).ToArray());
        board.ShrinkBoardAround(install, 4, DUNVelmoServices.LeaderboardSort);
        Assert.Equal(count, board.Count);
        Assert.Equal("p" + firstIndex, board.Records[0].Vegid);
        Assert.Equal(firstRank, board.FirstRank);
        Assert.Equal(Enumerable.Range(firstRank, count), board.Records.Select(r => r.Rank));
    }

    /// <summary>
    /// The row is found by Vegid, the one member set here. On a board starting at 41, p1 at index 1
    /// has rank 42; an unknown player on a board starting at 1 gets 0, which is no real rank.
    /// </summary>
    [Fact]
    public void A_player_not_on_the_board_ranks_one_above_it()
    {
        Assert.Equal(0, Board(20, 1, 5, 4).GetRank(new LeaderboardEntry { Vegid = "nobody" }));
        Assert.Equal(42, Board(20, 41, 5, 4).GetRank(new LeaderboardEntry { Vegid = "p1" }));
    }

    /// <summary>
    /// Row ranks come back as 0, but FirstRank is stored, so a row's rank can still be worked out
    /// as 41 plus its index.
    /// </summary>
    [Fact]
    public void A_board_survives_storage_without_its_ranks()
    {
        Leaderboard board = Board(60, 41, 5, 4);
        board.Records[0].IslandReady = true;
        var cache = new LeaderboardController.Leaderboards { ["3"] = board };
        var root = new Dictionary<string, object?> { ["cache"] = cache };
        string text = VARNE.Storage.Storage.DictToString(root);
        // The cast also checks that the cache comes back as its own type and not as a plain
        // dictionary.
        var read = (LeaderboardController.Leaderboards)VARNE.Storage.Storage.StringToDict(text)!["cache"]!;
        Leaderboard back = read["3"];
        Assert.Equal((60, 41, 2), (back.Size, back.FirstRank, back.Count));
        Assert.Equal(("p0", "P0", 5, true, 0), (back.Records[0].Vegid, back.Records[0].Username, back.Records[0].PrimaryScore, back.Records[0].IslandReady, back.Records[0].Rank));
    }
}
