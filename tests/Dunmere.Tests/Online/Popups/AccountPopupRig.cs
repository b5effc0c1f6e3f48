using Device.KeyStore;
using Device.Links;
using Stage;
using VARNE.Cloud;

namespace DunmereTests.Online.Popups;

/// <summary>
/// The game's interface with the account popups over a web service rig: the web service (no pull loop),
/// the services facade with a player-name controller for the given server, a game state to earn in, and
/// links recorded instead of opened.
/// </summary>
public sealed class AccountPopupRig : IDisposable
{
    readonly IUrlOpener _openerBefore = OnlineLinks.Opener;

    public AccountPopupRig(string webServiceAddress, string? accountsAddress = null, int? timeoutSeconds = null)
    {
        GUIView.PopupCount = 0;
        // The popups' texts are read as keys: a language a test before left loaded must not translate them.
        Localization.Reset();
        Web = new WebServiceRig(webServiceAddress, timeoutSeconds);
        Service = Web.Start(load: false);
        // The gifts popup's day clock needs the timers the game scene always has.
        if (!VARNEEngine.TimerManager.IsAvailable)
            new SceneObject("Timers").AddComponent<VARNEEngine.TimerManager>();
        var stateObject = new SceneObject("GameState");
        stateObject.SetActive(false);
        DUNGameStats stats = stateObject.AddComponent<DUNGameStats>();
        GameState = stateObject.AddComponent<DUNGameState>();
        GameState.stats = stats;
        stateObject.SetActive(true);
        Velmo = new SceneObject("VelmoServices").AddComponent<DUNVelmoServices>();
        Controller = new PlayernameController("koralune-local", 93965, "vendor", accountsAddress ?? "http://127.0.0.1:9/accounts",
            new FileKeyStore(Path.Combine(DataFolders.ConfigPath, FileKeyStore.DefaultFileName)));
        Velmo.Playernames = Controller;
        OnlineLinks.Opener = Links;
        Ui = GameUIBuilder.Build();
        Web.Pass(2);
    }

    public WebServiceRig Web { get; }

    public DUNWebService Service { get; }

    public DUNGameState GameState { get; }

    public DUNVelmoServices Velmo { get; }

    public PlayernameController Controller { get; }

    public GameUIBuilder Ui { get; }

    public RecordingUrlOpener Links { get; } = new();

    public State? Current => Ui.Fsm.CurrentState;

    public T Popup<T>()
        where T : State => Ui.Fsm.GetState<T>()!;

    /// <summary>Opens a popup through the queue and lets it come in.</summary>
    public T Open<T>()
        where T : State
    {
        Ui.Popups.RequestPopup<T>();
        Web.Pass(2);
        Assert.IsType<T>(Current);
        return Popup<T>();
    }

    /// <summary>Steps until the HUD is current again, popups closed, then lets the queue open the next.</summary>
    public void Settle(int frames = 30) => Web.Settle(frames);

    public GenericPopupState Generic => Popup<GenericPopupState>();

    public void Dispose()
    {
        OnlineLinks.Opener = _openerBefore;
        Web.Dispose();
        GUIView.PopupCount = 0;
    }
}
