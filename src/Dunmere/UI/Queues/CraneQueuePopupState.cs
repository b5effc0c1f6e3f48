/// <summary>The crane queue: every running construction and upgrade with its time left, one gold price to finish them all, and more cranes from the shop.</summary>
public class CraneQueuePopupState : PopupBaseState
{
    /// <inheritdoc/>
    public override void Enter(State? oldState)
    {
        bool fresh = !IsInState;
        base.Enter(oldState);
        if (!fresh)
            return;
        List<DUNBuilderManager.BuildInfo> list = Builds();
        list.Sort((a, b) => a.finishTime.CompareTo(b.finishTime));
        (View as CraneQueuePopupView)?.SetupView(list);
    }

    /// <summary>The running builds, neither sped up nor finished.</summary>
    protected virtual List<DUNBuilderManager.BuildInfo> Builds() => DUNBuilderManager.InstanceIfAvailable?.BuildList ?? [];

    /// <summary>The shop's crane tab over this popup, which stays open underneath.</summary>
    public void OpenCraneShop()
    {
        PopupManager? popups = PopupManager.InstanceIfAvailable;
        if (popups?.HasPopupState<ShopItemsPopupState>() == true && Fsm?.SwitchState<ShopItemsPopupState>() is { } shop)
            shop.EnterShopType(DUNEnums.ShopType.shop_cranes);
        else
            popups?.OpenShopMenu(DUNEnums.ShopType.shop_cranes);
    }
}
