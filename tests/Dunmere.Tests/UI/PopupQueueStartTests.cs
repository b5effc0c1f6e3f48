/*
 * Checks how the popup queue treats a request made before the state machine has started, and how
 * the shop popup treats building names it cannot resolve. The first test works inside the rig's
 * beforeStart callback, the second on a rig that has already started.
 */
using DUN;
using Stage;

namespace DunmereTests.UI;

/// <summary>The queue with scenes set up before the state machine starts.</summary>
public sealed class PopupQueueStartTests
{
    readonly List<string> _opened = [];

    [Fact]
    public void A_request_made_before_the_states_are_ready_is_kept_and_opens_once_they_are()
    {
        // The rig runs this callback after building the interface but before its first step, so
        // the request has to survive until that step opens it.
        using var rig = new PopupRig(ui => ui.Popups.RequestFirstPopup<GalleryPopupState>(_ => _opened.Add("early")));
        Assert.Equal(["early"], _opened);
        Assert.Contains(rig.Log.Of(LogType.Log), m => m.Contains("before the UI states were ready", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shop_with_buildings_leaves_out_names_that_are_no_template()
    {
        // The game's interface has the shop.
        using var rig = new PopupRig();
        rig.Popups.OpenShopWithBuildings("shop_title", ["no such house", "nor this"]);
        ShopItemsPopupState opened = Assert.IsType<ShopItemsPopupState>(rig.Fsm.CurrentState);
        Assert.Equal((DUNEnums.ShopType.custom_list, "shop_title"), (opened.LastShopType, opened.CustomTitle));
        Assert.Empty(opened.CustomBuildings);
        // Each unknown name gets its own warning, and the popup still opens, with an empty list.
        Assert.Equal(2, rig.Log.Of(LogType.Warning).Count(m => m.Contains("names no building template", StringComparison.Ordinal)));
    }
}
