/*
 * Checks that DesktopMailOpener turns down links that are not mail links, and that a mail link it
 * cannot hand to a program gives false and a logged error.
 */
using Device.Links;
using DunmereTests.Core;
using Stage;

namespace DunmereTests.Platform;

public class MailOpenerTests
{
    [Theory]
    [InlineData("https://www.velmora.example/terms-of-service/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("")]
    public void Only_mail_links_reach_the_mail_handler(string url)
    {
        using var log = new LogCapture();
        Assert.False(new DesktopMailOpener("/nonexistent/opener").Open(url));
        // The program is missing too, so false alone would not tell a refusal from a failed start;
        // the message does.
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("not a mail link", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mail_link_without_a_mail_program_is_logged_and_reported_as_not_opened()
    {
        using var log = new LogCapture();
        Assert.False(new DesktopMailOpener("/nonexistent/opener").Open(DUNGameConstants.GetSupportEmailString("Ann", "AB12", "u-1")));
        Assert.Contains(log.Of(LogType.Error), m => m.StartsWith("Cannot open the mail link", StringComparison.Ordinal));
    }
}
