/*
 * Checks the crane manager's transfers between islands: the countdown and price of a running
 * transfer, and the refusal of a move from an island that is not open.
 */
namespace DunmereTests.Simulation.Cranes;

public sealed class CraneTransferTests : IDisposable
{
    readonly CityFixture _city = new();

    public void Dispose() => _city.Dispose();

    [Fact]
    public void A_transfer_takes_the_travel_distance_in_game_seconds_and_leaves_the_list_when_it_arrives()
    {
        _city.AddGameState();
        CraneManager manager = _city.Rig.Clocks.Add<CraneManager>("Cranes");

        manager.StartTransfer(Island.MainIsland, Island.Snow);
        CraneTransfer transfer = Assert.Single(manager.TransfersInProgress);
        Assert.Equal((40, 20000), (transfer.InitialSpeedUpCostGold, transfer.InitialSpeedUpCostCash));
        _city.AdvanceSeconds(5);
        // The whole trip takes 20 seconds, so 15 remain. The gold price falls in step, at 2 gold a
        // second: 40 at the start, 30 now.
        Assert.Equal(15, transfer.TimeLeft, 3);
        Assert.Equal(30, transfer.SpeedUpCostGold);

        // Brings the total to 21 seconds, past the 20 of the trip; the pass then clears the list.
        _city.AdvanceSeconds(16);
        _city.Pass();

        Assert.Empty(manager.TransfersInProgress);
        Assert.Equal(0, manager.GetCraneCount(Island.MainIsland));
    }

    [Fact]
    public void Moving_a_crane_never_moves_one_and_complains_about_another_island_than_the_open_one()
    {
        CraneManager manager = _city.Rig.Clocks.Add<CraneManager>("Cranes");

        // The refusal is logged as an exception instead of being thrown, so the caller just gets
        // false.
        Assert.False(manager.MoveCrane(Island.Snow, Island.MainIsland));

        Assert.Contains(_city.Log.Entries, e => e.Type == Stage.LogType.Exception && e.Message.Contains("You can only transfer from the currently opened island", StringComparison.Ordinal));
    }
}
