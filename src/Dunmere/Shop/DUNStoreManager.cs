using Device.Store;
using DUN;
using Stage;
using VARNE.Core;

/// <summary>
/// Sets the store up when the game scene starts: the store over the device's store with its catalogue,
/// the product consumer, the purchase handler and the price-tier switch; then hands on the payments the
/// store still holds from an earlier run.
/// </summary>
public class DUNStoreManager : SingletonComponent<DUNStoreManager>
{
    sealed class RunState
    {
        public IDeviceStore? _deviceStore;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref IDeviceStore? _deviceStore => ref InScope._deviceStore;

    public PurchaseHandler? _purchaseHandler;
    public StaffelPingPongManager? _staffelPingPongManager;

    /// <summary>The device's store; the desktop store with its window dialog unless one was set (tests, scripted runs).</summary>
    public static IDeviceStore DeviceStore
    {
        get => _deviceStore ??= new DesktopStore(new WindowStoreDialog());
        set => _deviceStore = value;
    }

    public IAPStore? Store { get; private set; }

    public IAPShopProductConsumer? IAPShopProductConsumer { get; private set; }

    /// <summary>
    /// Makes the store manager with its purchase handler and price-tier switch on one object kept for the
    /// whole process, the switch's state under "StaffelPingPong" in the game's storage.
    /// </summary>
    public static DUNStoreManager Create()
    {
        var o = new SceneObject(nameof(DUNStoreManager));
        o.SetActive(false);
        SceneObject.KeepAcrossLoads(o);
        VARNEEngine.Serializing serializing = o.AddComponent<VARNEEngine.Serializing>();
        serializing.StorageKey = "StaffelPingPong";
        DUNStoreManager manager = o.AddComponent<DUNStoreManager>();
        manager._purchaseHandler = o.AddComponent<PurchaseHandler>();
        StaffelPingPongManager staffel = o.AddComponent<StaffelPingPongManager>();
        staffel._serializing = serializing;
        manager._staffelPingPongManager = staffel;
        o.SetActive(true);
        return manager;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        if (!ReferenceEquals(InstanceIfAvailable, this))
            return;
        DUNWebService? webService = DUNWebService.InstanceIfAvailable;
        if (webService == null)
        {
            Log.Error("DUNWebService is null, cannot init IAPStore!");
            return;
        }
        Store = new IAPStore(webService, d => new KORALStoreProduct(d), DeviceStore);
        StartRoutine(Store.LoadProducts());
        IAPShopProductConsumer = new IAPShopProductConsumer();
        _purchaseHandler?.Init(Store);
        _staffelPingPongManager?.Init(Store);
        Store.DeliverPendingPurchases();
    }
}
