using Stage;
using VARNE.Storage;

namespace DUN;

/// <summary>
/// The showcase island brought to life as every game island is (<see cref="IslandLife"/>), to be looked
/// at in the window: the unbought blocks get their scenery once, cars, taxis and walkers follow a ring of
/// roads, a herd roams unbought land, balloons rise over the traffic and pay when tapped (the scene taps
/// one by itself), chimneys smoke, and a heavy rain with lightning falls at once. Nothing of it is saved.
/// </summary>
public sealed class IslandLifeScene : FixtureIslandScene
{
    public const string LifeSuffix = ".Life";

    /// <summary>The middle three by three blocks, as block numbers (1 is block (0, 0), 12 is (0, 1)).</summary>
    public static readonly int[] BoughtBlocks = [.. from v in Enumerable.Range(4, 3) from u in Enumerable.Range(4, 3) select (v * DUNExpansions.BlocksU) + u + 1];

    public IslandLifeScene(Island island)
        : base(island)
    {
    }

    IslandLifeParts? _life;

    public override string Name => Island.GetSceneName() + LifeSuffix;

    protected override IslandOptions Options()
    {
        RoadTemplates.Register();
        BuildingCatalogue.Register(BuildingCatalogue.Entries.Where(e => e.IsScenery));
        IslandLife.Register();
        IslandLife.PaintAhead(Island);
        IslandOptions fixture = base.Options();
        return fixture with
        {
            // The life's templates first: their pictures are drawn first, so the dressing below waits for none.
            Templates = [.. IslandLife.TemplateNames(Island), .. fixture.Templates, .. RoadTemplates.Names, .. SceneryNames()],
            InitialBlocks = BoughtBlocks,
            // Nothing of the living island is saved, its land blocks neither.
            SaveBlocks = false,
            Managers = fixture.Managers | GameManagerSet.Timers | GameManagerSet.Plings | GameManagerSet.GameState,
        };
    }

    IEnumerable<string> SceneryNames() =>
        BuildingCatalogue.Entries.Where(e => e.IsScenery && (e.Island == Island.None || e.Island == Island)).Select(e => e.Name);

    protected override void Dress(AssembledIsland assembled)
    {
        base.Dress(assembled);
        string sceneryKey = Name + "Scenery";
        Storage.Get(StorageLifecycle.Session)!.Root.Remove(sceneryKey);
        // This island's climate: long heavy rains with lightning, short clear spells between them.
        IslandClimate climate = IslandClimates.For(Island) with
        {
            MinRainTime = 600,
            MaxRainTime = 900,
            MinClearTime = 10,
            MaxClearTime = 20,
            MinPrecipitation = 0.9f,
            MaxPrecipitation = 1f,
            LightningThreshold = 0.8f,
            SceneryPercentage = 4,
        };
        _life = IslandLife.Dress(assembled, Island, new IslandLifeSettings
        {
            // Planted once into the session lifecycle, so the player's save is never touched.
            SceneryLifecycle = StorageLifecycle.Session,
            SceneryKey = sceneryKey,
            Seed = 0,
            Climate = climate,
            BalloonKeyPrefix = "life",
        });

        // The window shows a balloon at once, not after the game's few minutes of play between two.
        foreach (DUNSpeechBalloon balloon in new DUNSpeechBalloon[] { _life.Feedback.CashBalloon, _life.Feedback.XPBalloon, _life.Feedback.AdvisorBalloon })
            balloon.coolDownAfterClickMinimum = balloon.coolDownAfterClickMaximum = 0;

        SceneObject root = assembled.Root;
        var dressing = root.AddComponent<IslandLifeDressing>();
        dressing.grid = assembled.Grid;
        dressing.builder = assembled.Island.builder;
        dressing.weather = _life.Weather;
        dressing.roadTemplate = assembled.Template(RoadTemplates.Road);
        dressing.walkwayTemplate = assembled.Template(RoadTemplates.Walkway);
        root.AddComponent<BalloonTapper>();
    }

    protected override void AddSteps(AssembledIsland island)
    {
        AddUntilStep("the unbought blocks get their scenery once", () => _life!.Scenery.InitialSceneryPlaced);
        AddUntilStep("the herd roams the unbought land", () => _life!.Animals.Animals.Count == _life.Animals.animalCount);
        AddUntilStep("traffic takes to the ring of roads", () => _life!.Traffic.Registrations.Any(r => r.Instances.Count > 0));
    }
}
