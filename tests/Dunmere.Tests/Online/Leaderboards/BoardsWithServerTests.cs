/*
 * Runs the services facade against a live server. The operator verb seeds players into the
 * server's database, the facade registers the install and reads the board over loopback, and the
 * rig steps the game until the rows arrive. The server is made first, because the rig and its
 * settings need the address it was given.
 */
using Stage;
using VARNE.Cloud;

namespace DunmereTests.Online.Leaderboards;

/// <summary>The services facade as the game makes it, against the real server in this process.</summary>
public sealed class BoardsWithServerTests : IDisposable
{
    readonly InProcessGameServer _server = new();
    readonly WebServiceRig _rig;

    public BoardsWithServerTests()
    {
        _rig = new WebServiceRig(_server.WebServiceAddress);
        _rig.UseSettings(_server.OnlineProperties);
    }

    public void Dispose()
    {
        // The client side goes first, so that nothing in the rig is left talking to a stopped
        // server.
        _rig.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// An empty device country becomes the board country "xx", while "AT" is taken over unchanged.
    /// </summary>
    [Theory]
    [InlineData("", "xx")]
    [InlineData("AT", "AT")]
    public void A_device_with_or_without_a_country_registers_and_reads_the_seeded_players(string deviceCountry, string boardCountry)
    {
        _server.Operator("seed-players", "30", "--islands", "none");
        _rig.Bindings.CountryCode = deviceCountry;
        DUNVelmoServices services = new SceneObject("Velmo").AddComponent<DUNVelmoServices>();

        services.StartLeaderboards();

        Assert.False(services.FailedToLoad);
        Assert.Equal(boardCountry, services.CountryCode);
        Assert.True(_rig.StepUntil(() => services.GetGlobalLeaderboard(1, 0, 1, 0).Count == 30), "the seeded players never arrived");
        Assert.True(_rig.StepUntil(services.IsRegisteredInstall), "the install was never registered");
        Leaderboard top = services.GetGlobalLeaderboard(1, 0, 1, 0);
        Assert.Equal(1, top.GetRank(top.Records[0]));
        Assert.DoesNotContain(_rig.Warnings, w => w.StartsWith(DUNVelmoServices.MissingSettingsWarning, StringComparison.Ordinal));
    }
}
