using Stage;

namespace DUN;

/// <summary>The gallery's list of other games: three sample entries, filled when the popup opens.</summary>
public sealed class GalleryOtherGamesPopupState : PopupBaseState
{
    bool _filled;

    /// <inheritdoc/>
    public override void Enter(global::State? oldState, bool openView)
    {
        base.Enter(oldState, openView);
        if (View is not OtherGamesPopupView list || _filled)
            return;
        _filled = true;
        foreach ((string icon, string title) in new[] { ("icon_worldmap", "Harbour Lights"), ("icon_trophy", "Reef Keepers"), ("icon_star", "Lantern Bay") })
            PromoPopupsBuilder.AddGame(list, icon, title, () => Log.Info("The gallery's games have no store pages."));
        list.ResetScrollBar();
    }
}
