using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNEEngine;

namespace DunmereTests.Shell.Flows;

/// <summary>
/// The build-flow island without its steps, on the headless host over a fresh data folder: the game's
/// builder, bulldozer, bought land, cranes, the interface with its confirm bar and the catalogue's house,
/// shop and flower bed. The wall clock moves with each step.
/// </summary>
public sealed class FlowRig : IDisposable
{
    readonly StorageFolder _folder = new();
    readonly DunmereTests.Core.HeadlessRun _run = new();

    public FlowRig()
    {
        GUIView.PopupCount = 0;
        ShowcaseScenes.RegisterAll();
        Scenes.Load(BuildFlowScene.PlaySceneName);
        Step();
        // The bare island: nothing built for the looks.
        SceneObject.FindObjectOfType<BuildFlowScript>()!.ShowOff = false;
        Step(4);
    }

    public global::Dunmere Controller => global::Dunmere.Current!;

    public Builder Builder => Controller.isometricIsland!.builder!;

    public Destroyer Destroyer => Controller.isometricIsland!.destroyer!;

    public IsometricGrid Grid => Controller.isometricIsland!.grid!;

    public FiniteStateMachine Fsm => PopupManager.Instance!.Fsm!;

    public PopupManager Popups => PopupManager.Instance!;

    public DUNGameState State => DUNGameState.Instance!;

    public DUNBuilderManager Cranes => SceneObject.FindObjectOfType<DUNBuilderManager>()!;

    public LogCapture Log => _run.Log;

    public SceneObject Template(string name) => Controller.Buildings.First(t => t.Name == name);

    public decimal Balance(string currency) => State.Balance.GetValue(currency);

    public void Give(string currency, decimal amount) => State.EarnCurrencies(new Currencies(currency, amount));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _folder.Clock.Advance(TimeSpan.FromSeconds(1.0 / 30.0));
            _run.Step();
        }
    }

    /// <summary>Starts placing the template and moves it to the cell.</summary>
    public GridTile Place(string name, GridIndex at, bool instant = false)
    {
        Controller.StartBuilding(Template(name), instant);
        Builder.UpdateBuild(at);
        return Builder.CurrentTile!;
    }

    /// <summary>The confirm bar's OK, as the player taps it, and the frames back to the HUD.</summary>
    public void Confirm()
    {
        Assert.IsType<HUDConfirmState>(Fsm.CurrentState).OKClicked();
        Step(2);
    }

    /// <summary>A building standing at the cell, built through the flow and finished.</summary>
    public DUNBuilding Built(string name, GridIndex at)
    {
        Give(DUNGameState.CashCurrency, 100000m);
        Place(name, at);
        Assert.True(Controller.FinishRegular());
        Step(2);
        DUNBuilding b = Grid.tiles[at].GetComponent<DUNBuilding>()!;
        b.FinishConstruction();
        Step(2);
        return b;
    }

    /// <summary>Houses going up along one row until every crane is busy.</summary>
    public void BusyCranes()
    {
        Give(DUNGameState.CashCurrency, 100000m);
        for (int u = 34; Cranes.CurrentBuildCount < Cranes.MaxBuildCount; u += 3)
        {
            Place(BuildFlowScene.House, new GridIndex(u, 42));
            Assert.True(Controller.FinishRegular());
            Step();
        }
    }

    public void Dispose()
    {
        _run.Dispose();
        _folder.Dispose();
        GUIView.PopupCount = 0;
    }
}
