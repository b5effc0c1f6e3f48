using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// What the build-flow scene does and reads as a player would: the town it starts from, where things
/// are on screen, and the balances it compares between its steps.
/// </summary>
public sealed class BuildFlowScript : Component
{
    public GameUIBuilder? Ui;
    public AssembledIsland? Island;

    decimal _cashBefore, _xpBefore;
    decimal _housePrice;
    int _houseXP;

    public DUNGameState State => DUNGameState.Instance!;

    public DUNBuilderManager Cranes => Island!.Cranes!;

    public Destroyer Destroyer => Island!.Destroyer!;

    public decimal Cash => State.Balance.GetValue(DUNGameState.CashCurrency);

    public decimal XP => State.Balance.GetValue(DUNGameState.XPCurrency);

    public decimal CashAfterBuild { get; private set; }

    /// <summary>Whether the island opens on a finished house with its menu open and one going up beside it.</summary>
    public bool ShowOff;

    /// <summary>With <see cref="ShowOff"/>: a second house being placed beside the first, on the confirm bar, instead of the menu.</summary>
    public bool ShowPlacing;

    /// <summary>With <see cref="ShowOff"/>: the city advisor's suggestion open over the two houses, instead of the menu.</summary>
    public bool ShowAdvisor;

    /// <summary>With <see cref="ShowOff"/>: OK on a third house while the only crane is busy, so the crane offer opens.</summary>
    public bool ShowCranes;

    /// <summary>With <see cref="ShowOff"/>: the island's build script fills the bought land, instead of the houses.</summary>
    public bool ShowScript;

    /// <summary>With <see cref="ShowOff"/>: the finished house waits for its activation, and its sign is tapped.</summary>
    public bool ShowActivation;

    int _frames;

    protected override void OnUpdate()
    {
        if (!ShowOff)
            return;
        _frames++;
        Builder builder = Island!.Builder;
        SceneObject house = Island.Template(BuildFlowScene.House)!;
        var beside = new GridIndex(BuildFlowScene.Target.u - 3, BuildFlowScene.Target.v + 3);
        if (ShowScript)
        {
            if (_frames == 10)
            {
                ZoomIn();
                IslandCamera.OrthographicSize = CloseView * 1.6f;
                ((global::Dunmere)Island.Controller!).StartBuildScript();
            }
            return;
        }
        switch (_frames)
        {
            case 10:
                ZoomIn();
                Seed();
                builder.BuildAt(house, BuildFlowScene.Target, false, false);
                break;
            case 20:
                Island.Grid.tiles[BuildFlowScene.Target].GetComponent<Building>()!.FinishConstruction();
                builder.BuildAt(house, beside, false, false);
                break;
            case 30 when ShowActivation:
                if (Island.Grid.tiles[BuildFlowScene.Target].GetComponent<DUNBuilding>() is { } waiting)
                {
                    waiting.activatable = true;
                    waiting.currentLevel = 0;
                    waiting.activationCost = new Currencies(DUNGameState.CashCurrency, 2500m);
                    waiting.activationTime = 120;
                    waiting.UpdateActivateHintIcon();
                }
                break;
            case 40 when ShowActivation:
                if (Island.Grid.tiles[BuildFlowScene.Target].GetComponent<GridTileIcon>()?.Icon is { } sign)
                    sign.GetComponent<Clickable>()?.OnClick(sign);
                break;
            case 30 when ShowCranes:
                // Enough for the third house and the crane's gold: the offer, not the shortfall, is shown.
                State.EarnCurrencies(new Currencies(DUNGameState.CashCurrency, 200000m, DUNGameState.GoldCurrency, 20m));
                // A house going up takes the only crane.
                builder.BuildAt(house, new GridIndex(34, 42), false, false);
                break;
            case 31 when ShowCranes:
                ((global::Dunmere)Island.Controller!).StartBuilding(house, false);
                break;
            case 33 when ShowCranes:
                Ui?.Fsm.GetState<HUDConfirmState>()?.OKClicked();
                break;
            case 30 when ShowAdvisor:
                Seed();
                OpenAdvisor();
                break;
            case 30 when ShowPlacing:
                ((global::Dunmere)Island.Controller!).StartBuilding(house, false);
                break;
            case 32 when ShowPlacing:
                builder.UpdateBuild(new GridIndex(BuildFlowScene.Target.u + 3, BuildFlowScene.Target.v));
                break;
            case 30:
                if (Island.Grid.tiles[BuildFlowScene.Target].GetComponent<OverlayController>() is { } menu)
                    VadoZeZadeZidudUvudeve.Instance?.OnClick(menu);
                break;
        }
    }

    /// <summary>The tile being placed, while the builder places one.</summary>
    public GridTile? Placing => Island!.Builder.IsBuilding ? Island.Builder.CurrentTile : null;

    /// <summary>The house standing on the grid, once built.</summary>
    public DUNBuilding? House =>
        Island!.Grid.Tiles.Select(t => t != null ? t.GetComponent<DUNResidentialBuilding>() : null).FirstOrDefault(b => b != null && b.tile?.CurrentStatus == DUNEnums.Status.Created);

    Camera IslandCamera => Island!.Camera;

    /// <summary>Half the view's height in world units once zoomed in: a house fills a good part of the view.</summary>
    public const float CloseView = 520f;

    public void ZoomIn()
    {
        IsometricGrid grid = Island!.Grid;
        Vector2 origin = grid[BuildFlowScene.Target].origin;
        Vector3 g = grid.Transform.Position;
        IslandCamera.OrthographicSize = CloseView;
        IslandCamera.Transform.Position = new Vector3(g.X + origin.X, g.Y + origin.Y - 20f, IslandCamera.Transform.Position.Z);
    }

    /// <summary>A town whose shops want more workers than it houses, happy enough, with cash for a house.</summary>
    public void Seed()
    {
        State.GlobalHousing = 0;
        State.GlobalJobs = 20;
        State.GlobalHappiness = 10;
        DUNBuilding house = Island!.Template(BuildFlowScene.House)!.GetComponent<DUNBuilding>()!;
        // A player who has built houses before pays more for the next one.
        _housePrice = house.PurchasePrice.GetValue(DUNGameState.CashCurrency);
        decimal wanted = Math.Max(5000m, 2m * _housePrice);
        if (Cash < wanted)
            State.EarnCurrencies(new Currencies(DUNGameState.CashCurrency, wanted - Cash));
        _cashBefore = Cash;
        _xpBefore = XP;
        _houseXP = (int)house.constructionXP.GetValue(DUNGameState.XPCurrency);
    }

    /// <summary>The HUD's advisor button when the HUD has one; otherwise the advisor as that button asks it.</summary>
    public void OpenAdvisor() => DUNCityAdvisor.Instance!.Show();

    public bool NothingSpent() => Cash == _cashBefore;

    public bool PaidAndBusy()
    {
        CashAfterBuild = Cash;
        return Cash == _cashBefore - _housePrice && XP == _xpBefore + _houseXP && Cranes.CurrentBuildCount == 1;
    }

    public bool OverlayCountsDown() =>
        House?.overlayController is { HasOverlay: true } c && c.Overlay is { Visible: true, ProgressBarShown: true } o && o.ProgressText.Length > 0;

    public bool BulldozerHasHouse() =>
        House is { } h && (h.state is DUNEnums.BuildingState.WaitingForDemolishing or DUNEnums.BuildingState.Demolishing)
        && (ReferenceEquals(Destroyer.CurrentlyDestroying, h) || Destroyer.DestroyQueue.Contains(h));

    public int MenuOptions() =>
        VadoZeZadeZidudUvudeve.Instance is { IsUnemiMenuOpen: true, UnemiUIElement: { } menu } ? menu.ButtonsUsed : 0;

    public Vector2? CellScreenPoint(GridIndex index)
    {
        IsometricGrid grid = Island!.Grid;
        Vector2 origin = grid[index].origin;
        Vector3 g = grid.Transform.Position;
        return Screen(new Vector3(g.X + origin.X, g.Y + origin.Y + (grid.elementSize.Y * 0.5f), 0f));
    }

    public Vector2? PlacingScreenPoint() => Placing is { } tile ? CellScreenPoint(tile.Index) : null;

    public Vector2? HouseScreenPoint() => House?.tile is { } tile ? CellScreenPoint(tile.Index) : null;

    /// <summary>The menu slot showing the option's picture.</summary>
    public Vector2? OptionScreenPoint(string image)
    {
        if (VadoZeZadeZidudUvudeve.Instance?.UnemiUIElement is not { } menu)
            return null;
        for (int i = 0; i < menu.ButtonsUsed; i++)
        {
            if (menu.buttons[i] is { } slot && slot.GetComponent<SpriteRenderer>()?.Sprite?.Name == image)
                return Screen(slot.Transform.Position);
        }
        return null;
    }

    Vector2 Screen(Vector3 world)
    {
        Vector3 s = IslandCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
