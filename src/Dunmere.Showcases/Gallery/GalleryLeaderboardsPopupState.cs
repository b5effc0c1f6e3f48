/*
 * Fills the leaderboards popup with made-up rows. Enter asks the view which board is current and
 * calls SwitchToCountry or SwitchToGlobal. Both build their entries through Rows and hand them to
 * the view's SetLeaderboard; when View is not a LeaderboardsPopupView, nothing is shown.
 */
using VARNE.Cloud;

namespace DUN;

/// <summary>
/// The gallery's leaderboards: sample boards for the view, the global board with the player ranked
/// below its top, the country board with the player not yet placed.
/// </summary>
public sealed class GalleryLeaderboardsPopupState : PopupBaseState, ILeaderboardsPopup
{
    /// <summary>
    /// Rows gives this id to the player's own entry, and the gallery scene has the view's
    /// InstallUuid return the same constant.
    /// </summary>
    public const string PlayerId = "gallery-player";

    static readonly string[] Names =
    [
        "Koralia", "Harbourmaster", "Lumi", "Sandpiper", "Captain Fern", "Odalys", "Marisol", "Tidewalker", "Bramble", "Nereo",
    ];

    public LeaderboardsPopupView? Board => View as LeaderboardsPopupView;

    /// <inheritdoc/>
    public override void Enter(global::State? oldState, bool openView)
    {
        base.Enter(oldState, openView);
        if (Board?.CurrentIsCountry == true)
            SwitchToCountry();
        else
            SwitchToGlobal();
    }

    public void SwitchToGlobal()
    {
        LeaderboardEntry[] top = Rows(0, 10, 64, null);
        // Index 2 of these five rows is the player's, so counting from 411 it stands at 413.
        LeaderboardEntry[] around = Rows(412, 5, 31, 2);
        Board?.SetLeaderboard(new LeaderboardRows(top, 1), new LeaderboardRows(around, 411));
    }

    public void SwitchToCountry() =>
        Board?.SetLeaderboard(new LeaderboardRows(Rows(0, 8, 58, null), 1), new LeaderboardRows([], 1));

    public void OpenLoginPopup() => Stage.Log.Info("The gallery's leaderboards have no login behind them.");

    /// <summary>
    /// Names follow offset + i and wrap round the list: offset 412 starts at 412 % 10 = 2, "Lumi".
    /// </summary>
    static LeaderboardEntry[] Rows(int offset, int count, int topLevel, int? self)
    {
        var rows = new LeaderboardEntry[count];
        for (int i = 0; i < count; i++)
        {
            // A null self equals no i, so such a board has no row for the player.
            bool own = i == self;
            rows[i] = new LeaderboardEntry
            {
                Vegid = own ? PlayerId : "gallery-" + (offset + i),
                Username = own ? "You" : Names[(offset + i) % Names.Length],
                PrimaryScore = topLevel - i,
                SecondaryScore = 48000 - ((offset + i) * 2100),
                TertiaryScore = Math.Max(1, 6 - (i / 3)),
                QuaternaryScore = (37 * (i + 3)) % 100,
                Votes = i == 0 ? 2400 : 999 - (i * 90),
            };
        }
        return rows;
    }
}
