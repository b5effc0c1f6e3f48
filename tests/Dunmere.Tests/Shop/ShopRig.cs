using Device.Store;
using DUN;
using DunmereTests.Simulation;
using Stage;

namespace DunmereTests.Shop;

/// <summary>
/// A running game with its interface, game state and cranes, and the store over a desktop store whose
/// dialog answers from a script; the catalogue holds the shipped price points.
/// </summary>
public sealed class ShopRig : IDisposable
{
    public ShopRig(params StoreDialogAnswer[] answers)
    {
        City = new CityFixture();
        GUIView.PopupCount = 0;
        Ui = GameUIBuilder.Build();
        State = City.AddGameState();
        Cranes = City.AddCranes();
        Restarter = City.Rig.Clocks.Add<DUNSessionRestarter>("Restarter");
        Dialog = new ScriptedStoreDialog(answers);
        Device = new DesktopStore(Dialog, City.DataFolder);
        Store = new IAPStore(null, d => new KORALStoreProduct(d), Device);
        Handler = new SceneObject("Purchases").AddComponent<PurchaseHandler>();
        Handler.Consumer = Consumer;
        Handler.Init(Store);
        City.Pass(2);
    }

    public CityFixture City { get; }

    public GameUIBuilder Ui { get; }

    public DUNGameState State { get; }

    public DUNBuilderManager Cranes { get; }

    public DUNSessionRestarter Restarter { get; }

    public ScriptedStoreDialog Dialog { get; }

    public DesktopStore Device { get; }

    public IAPStore Store { get; }

    public IAPShopProductConsumer Consumer { get; } = new();

    public PurchaseHandler Handler { get; }

    public GenericPopupState? Popup => Ui.Fsm.CurrentState as GenericPopupState;

    public decimal Gold => State.Balance.GetValue("Gold");

    public KORALStoreProduct Product(string identifier) => (KORALStoreProduct)Store.FindProduct(identifier)!;

    /// <summary>Lets frames pass until the popups have settled.</summary>
    public void Settle() => City.Pass(30);

    /// <summary>Presses the success popup's button and lets the popup close.</summary>
    public void Confirm()
    {
        Assert.NotNull(Popup);
        Popup!.GreenButton();
        Settle();
    }

    public void Dispose()
    {
        City.Dispose();
        GUIView.PopupCount = 0;
    }
}
