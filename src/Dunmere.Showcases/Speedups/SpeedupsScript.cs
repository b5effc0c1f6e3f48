using System.Numerics;
using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DUN;

/// <summary>What the speed-ups showcase does as a player would, and where its taps land.</summary>
public sealed class SpeedupsScript : Component
{
    public GameUIBuilder? Ui;
    public AssembledIsland? Island;

    decimal _goldBefore;
    Building? _cancelled;

    public DUNGameState State => DUNGameState.Instance!;

    public DUNBuilderManager Cranes => Island!.Cranes!;

    public Destroyer Destroyer => Island!.Destroyer!;

    /// <summary>Gold spent since the seed.</summary>
    public decimal GoldSpent => _goldBefore - State.Balance.GetValue(DUNGameState.GoldCurrency);

    public CraneQueuePopupView? CraneQueue => Ui!.Fsm.CurrentState as CraneQueuePopupState is { } s ? s.View as CraneQueuePopupView : null;

    public BulldozerQueuePopupView? BulldozerQueue => Ui!.Fsm.CurrentState as BulldozerQueuePopupState is { } s ? s.View as BulldozerQueuePopupView : null;

    /// <summary>A view close to the bought land, and cash and gold for every build and speed-up.</summary>
    public void Seed()
    {
        IsometricGrid grid = Island!.Grid;
        Vector2 origin = grid[SpeedupsScene.Cells[1]].origin;
        Vector3 g = grid.Transform.Position;
        Camera camera = Island.Camera;
        camera.OrthographicSize = BuildFlowScript.CloseView;
        camera.Transform.Position = new Vector3(g.X + origin.X, g.Y + origin.Y - 60f, camera.Transform.Position.Z);
        State.EarnCurrencies(new Currencies(DUNGameState.CashCurrency, 500000m, DUNGameState.GoldCurrency, 200m));
        _goldBefore = State.Balance.GetValue(DUNGameState.GoldCurrency);
    }

    /// <summary>Places a building through the flow on one of the scene's cells (or the build flow's own) and taps OK.</summary>
    public void Build(int cell, bool demolishFirst = false)
    {
        GridIndex at = demolishFirst ? BuildFlowScene.Target : SpeedupsScene.Cells[cell];
        string name = cell == 1 && !demolishFirst ? BuildFlowScene.Shop : BuildFlowScene.House;
        var controller = (global::Dunmere)Island!.Controller!;
        controller.StartBuilding(Island.Template(name)!, false);
        Island.Builder.UpdateBuild(at);
        Ui!.Fsm.GetState<HUDConfirmState>()?.OKClicked();
    }

    public DUNBuilding? BuiltAt(GridIndex at) =>
        Island!.Grid.tiles.TryGetValue(at, out GridTile? tile) && tile ? tile.GetComponent<DUNBuilding>() : null;

    /// <summary>Experience up to the next level, as finished buildings would bring it.</summary>
    public void LevelUp()
    {
        int level = State.Level;
        for (int i = 0; i < 1000 && State.Level == level; i++)
            State.EarnCurrencies(new Currencies(DUNGameState.XPCurrency, 50m));
    }

    public bool RewardPaid() => State.LevelUpReward.IsEmpty();

    /// <summary>The first two builds go to the bulldozer through the flow: the first is demolished, the second waits.</summary>
    public void DemolishTwo()
    {
        var controller = (global::Dunmere)Island!.Controller!;
        controller.StartDestroying();
        Destroyer.ClickedBuilding(BuiltAt(SpeedupsScene.Cells[0])!);
        Destroyer.ClickedBuilding(BuiltAt(SpeedupsScene.Cells[2])!);
        Ui!.Fsm.GetState<HUDConfirmState>()?.OKClicked();
    }

    /// <summary>The cancel button of the row of the building that waits.</summary>
    public Vector2? CancelPoint()
    {
        if (BulldozerQueue?.demolishRecycleView is not { } list)
            return null;
        foreach (RecycleItem item in list.VisibleItems)
        {
            if (item.go.GetComponent<BuildDemolishItem>() is { Building: { state: DUNEnums.BuildingState.WaitingForDemolishing } b, cancelButton: { } cancel })
            {
                _cancelled = b;
                return WidgetPoint(cancel);
            }
        }
        return null;
    }

    public bool CancelledStands() => _cancelled is { state: DUNEnums.BuildingState.Normal } b && !Destroyer.DestroyQueue.Contains(b);

    public Vector2? HudPoint(string name) => Find(Ui!.Hud.View!.Transform, name) is { } o && o.GetComponent<Widget>() is { } w ? WidgetPoint(w) : null;

    /// <summary>The widget of that name in the view of the open popup of that state.</summary>
    public Vector2? PopupPoint<T>(string name)
        where T : State =>
        Ui!.Fsm.CurrentState is T state && state.View != null && Find(state.View.Transform, name) is { } o && o.GetComponent<Widget>() is { } w ? WidgetPoint(w) : null;

    public Vector2? CellPoint(GridIndex index)
    {
        IsometricGrid grid = Island!.Grid;
        Vector2 origin = grid[index].origin;
        Vector3 g = grid.Transform.Position;
        Vector3 s = Island.Camera.WorldToScreenPoint(new Vector3(g.X + origin.X, g.Y + origin.Y + (grid.elementSize.Y * 0.5f), 0f));
        return new Vector2(s.X, s.Y);
    }

    Vector2? WidgetPoint(Widget w)
    {
        if (!w.SceneObject.ActiveInHierarchy)
            return null;
        Span<Vector3> c = stackalloc Vector3[4];
        w.GetWorldCorners(c);
        Vector3 s = Ui!.Root.Camera.WorldToScreenPoint((c[0] + c[2]) * 0.5f);
        return new Vector2(s.X, s.Y);
    }

    static SceneObject? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform c = t.GetChild(i);
            if (c.SceneObject.Name == name && c.SceneObject.ActiveInHierarchy)
                return c.SceneObject;
            if (Find(c, name) is { } found)
                return found;
        }
        return null;
    }
}
