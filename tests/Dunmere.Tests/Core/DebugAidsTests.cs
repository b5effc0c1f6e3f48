using System.Globalization;
using DebugTools;
using Stage;
using VARNE.Core.Utilities;

namespace Dunmere.Tests.Core;

public class DebugAidsTests
{
    [Theory]
    [InlineData(LogType.Warning, LogType.Warning)]
    [InlineData(LogType.Error, LogType.Error)]
    [InlineData(LogType.Exception, LogType.Error)]
    [InlineData(LogType.Log, null)]
    [InlineData(LogType.Assert, null)]
    public void The_tagged_logger_passes_warnings_and_errors_and_drops_the_rest(LogType given, LogType? logged)
    {
        using var log = new LogCapture();

        new DebugUtility("AntiCheatDateTime").Log("clock moved", given);

        if (logged is { } type)
        {
            LogEntry entry = Assert.Single(log.Entries);
            Assert.Equal(type, entry.Type);
            Assert.Equal("[AntiCheatDateTime] clock moved", entry.Message);
        }
        else
        {
            Assert.Empty(log.Entries);
        }
    }

    [Fact]
    public void A_failed_assertion_is_an_error_and_a_passing_one_is_silent()
    {
        using var log = new LogCapture();

        AssertHelper.Assert(true, "fine");
        AssertHelper.Assert(false, "broken");

        LogEntry entry = Assert.Single(log.Entries);
        Assert.Equal((LogType.Error, "broken"), (entry.Type, entry.Message));
    }

    [Fact]
    public void IsCalledFrom_warns_and_answers_false()
    {
        using var log = new LogCapture();

        Assert.False(StackTraceUtility.IsCalledFrom("Anything", 3, true));
        Assert.Equal("IsCalledFrom is not to be used out of the editor. Please remove it from your code.", Assert.Single(log.Of(LogType.Warning)));
    }

    [Fact]
    public void The_extracted_stack_trace_names_its_caller()
    {
        Assert.Contains(nameof(The_extracted_stack_trace_names_its_caller), StackTraceUtility.ExtractStackTrace());
    }

    [Fact]
    public void NewDateTime_builds_the_date_in_the_given_calendar_and_kind()
    {
        DateTime date = DateTimeExtensionsWS.NewDateTime(2026, 12, 26, 3, 4, 5, 6, new GregorianCalendar(), DateTimeKind.Utc);
        Assert.Equal(new DateTime(2026, 12, 26, 3, 4, 5, 6, DateTimeKind.Utc), date);
        Assert.Equal(DateTimeKind.Utc, date.Kind);

        DateTime hijri = DateTimeExtensionsWS.NewDateTime(1448, 1, 1, 0, 0, 0, 0, new UmAlQuraCalendar(), DateTimeKind.Unspecified);
        Assert.Equal(2026, hijri.Year);
    }

    [Fact]
    public void The_social_bindings_only_log()
    {
        using var log = new LogCapture();

        new SocialEditorBindings().SomethingCompletelyDifferent("42");
        new SocialAndroidBindings().SomethingCompletelyDifferent("42");

        Assert.Equal("SomethingCompletelyDifferent: 42", Assert.Single(log.Of(LogType.Log)));
        Assert.Equal("Not implemented", Assert.Single(log.Of(LogType.Error)));
    }
}
