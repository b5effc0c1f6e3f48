/*
 * Pins the version string and build number to literals, so changing either constant fails here.
 */
namespace DunmereTests;

public class GameVersionTests
{
    [Fact]
    public void Version_is_the_one_the_backend_and_cloud_rules_compare_against()
    {
        Assert.Equal("1.8.2", DUN.GameVersion.Version);
        Assert.Equal(93965, DUN.GameVersion.BuildNumber);
    }
}
