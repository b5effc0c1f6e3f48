namespace Stage.Tests.Text;

/// <summary>
/// The layout reads each character's script, bidi class and break rules from answers kept per block of
/// characters; they must be the rules' own answers for every character, whichever block was filled first.
/// A language tag's direction is read from its primary subtag alone.
/// </summary>
public class CharacterClassTests
{
    [Fact]
    public void Every_character_answers_as_its_rules_do()
    {
        var wrong = new List<string>();
        // From the top down, so blocks are filled in another order than text usually fills them; the
        // supplementary planes are read from the rules directly, a sample of them is enough.
        IEnumerable<int> characters = Enumerable.Range(0, 0x10000).Reverse()
            .Where(cp => cp is < 0xD800 or > 0xDFFF)
            .Concat([0x1F600, 0x1F3E0, 0x20000, 0x2A6D6, 0xE0100, 0xE01EF, 0x10FFFF]);
        foreach (int cp in characters)
        {
            if (Scripts.Of(cp) != Scripts.ScriptByRanges(cp))
                wrong.Add($"U+{cp:X4} script {Scripts.Of(cp)}, rules {Scripts.ScriptByRanges(cp)}");
            if (Scripts.Bidi(cp) != Scripts.BidiByRanges(cp))
                wrong.Add($"U+{cp:X4} bidi {Scripts.Bidi(cp)}, rules {Scripts.BidiByRanges(cp)}");
            if (Scripts.FollowsPrevious(cp) != Scripts.FollowsPreviousByCategory(cp))
                wrong.Add($"U+{cp:X4} follows the previous character: {Scripts.FollowsPrevious(cp)}");
            ushort breaks = Scripts.BreakProperties(cp);
            if (Scripts.NoBreakBefore(cp) != Scripts.NoBreakBeforeByList(cp) || ((breaks & Scripts.NoBreakBeforeFlag) != 0) != Scripts.NoBreakBeforeByList(cp))
                wrong.Add($"U+{cp:X4} no break before: {Scripts.NoBreakBefore(cp)}");
            if (Scripts.NoBreakAfter(cp) != Scripts.NoBreakAfterByList(cp) || ((breaks & Scripts.NoBreakAfterFlag) != 0) != Scripts.NoBreakAfterByList(cp))
                wrong.Add($"U+{cp:X4} no break after: {Scripts.NoBreakAfter(cp)}");
            if (((breaks & Scripts.SpaceFlag) != 0) != Scripts.IsSpace(cp))
                wrong.Add($"U+{cp:X4} space: {(breaks & Scripts.SpaceFlag) != 0}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(20)));
    }

    [Theory]
    [InlineData("ar", true)]
    [InlineData("AR-ae", true)]
    [InlineData("fa_IR", true)]
    [InlineData("ckb-IQ", true)]
    [InlineData("iw", true)]
    [InlineData("he-IL", true)]
    [InlineData("arn", false)]
    [InlineData("en-AR", false)]
    [InlineData("ja-JP", false)]
    [InlineData("-ar", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_language_reads_right_to_left_by_its_primary_subtag(string? tag, bool rightToLeft) =>
        Assert.Equal(rightToLeft, Scripts.IsRightToLeftLanguage(tag));
}
