using System.Globalization;
using DUN.Art.UI;
using Stage;
using VARNE.Core;
using VARNEEngine;

/// <summary>
/// The city advisor: from the whole city's housing, happiness, jobs and free land it picks the most
/// pressing thing to do and one building of the open island that would cover the shortage, and offers
/// in the advice popup to start placing it. Nothing is stored; the advice is worked out each time.
/// </summary>
public partial class DUNCityAdvisor : SingletonComponent<DUNCityAdvisor>
{
    /// <summary>How much of a shortage one building covers.</summary>
    public delegate int GetProperty(DUNBuilding building);

    public Sprite? ExpandSprite;
    public Sprite? ThumbsUpSprite;

    DUNGameState? _gameState;
    global::Dunmere? _island;
    IsometricGrid? _grid;
    DUNExpansions? _land;
    AdviceProperties? _advice;

    /// <summary>The advice last worked out (by <see cref="Show"/> or <see cref="UpdateAdvise"/>); set, it stands until the next.</summary>
    public DUNEnums.AdviceType AdviceType
    {
        get => _advice?.type ?? DUNEnums.AdviceType.BuildDecorations;
        set => (_advice ??= new AdviceProperties()).type = value;
    }

    /// <summary>The advice last worked out, or none before the first.</summary>
    public AdviceProperties? Advice => _advice;

    /// <summary>How often the advisor was asked to show its advice.</summary>
    public int ShownCount { get; private set; }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        ExpandSprite ??= UIAtlas.Has("button_city_advisor_default") ? UIAtlas.Get("button_city_advisor_default") : null;
        ThumbsUpSprite ??= UIAtlas.Has("thumbsup") ? UIAtlas.Get("thumbsup") : null;
    }

    /// <summary>Works the advice out afresh and asks for its popup first in the queue.</summary>
    public void Show()
    {
        ShownCount++;
        if (RetrieveComponents())
            ConstructAdvice();
    }

    /// <summary>Renews the advice's type and deficiency only, without showing anything.</summary>
    public void UpdateAdvise()
    {
        RetrieveComponents();
        _advice ??= new AdviceProperties();
        DetermineAdviceType();
    }

    /// <summary>Starts placing the suggested building.</summary>
    public void Build()
    {
        if (_advice?.advicedBuilding is { } building && _island != null)
            _island.StartBuilding(building.Template, false);
    }

    public void Cancel()
    {
    }

    public static int GetHappiness(DUNBuilding b) => b?.baseHappinessValue ?? 0;

    public static int GetJobs(DUNBuilding b) => (b as DUNCommercialBuilding)?.maxEmployeesBaseValue ?? 0;

    public static int GetHousing(DUNBuilding b) => (b as DUNResidentialBuilding)?.maxPeopleBaseValue ?? 0;

    bool RetrieveComponents()
    {
        _island = global::Dunmere.Current;
        if (_island == null)
        {
            Log.Error("Cannot find Dunmere component");
            return false;
        }
        _grid = _island.isometricIsland?.grid;
        _land = _island.expansions;
        if (_gameState == null)
        {
            _gameState = DUNGameState.InstanceIfAvailable;
            if (_gameState == null)
            {
                Log.Error("Cannot find DUNGameState component");
                return false;
            }
        }
        return true;
    }

    void DetermineAdviceType()
    {
        if (_gameState == null || _advice == null)
            return;
        DUNGameStats? stats = DUNGameStats.InstanceIfAvailable ?? _gameState.stats;
        (DUNEnums.AdviceType type, int? deficiency) = ChooseType(
            _gameState.GlobalHousing, _gameState.GlobalHappiness, _gameState.GlobalJobs,
            stats?.NumberOfUsedElements ?? 0, stats?.NumberOfUnlockedElements ?? 0, _land?.HaveExpansionsLeft ?? false);
        _advice.type = type;
        if (deficiency is { } d)
            _advice.deficiency = d;
    }

    /// <summary>
    /// The advice for the city's housing H, happiness P and jobs J, used and unlocked elements and whether
    /// land is left to buy; the deficiency is null where the advice keeps the one it had.
    /// </summary>
    public static (DUNEnums.AdviceType Type, int? Deficiency) ChooseType(int housing, int happiness, int jobs, int usedElements, int unlockedElements, bool expansionsLeft)
    {
        float free = (1f - ((float)usedElements / unlockedElements)) * 100f;
        if (0.95 * housing >= happiness)
            return (DUNEnums.AdviceType.BuildDecorations, housing - happiness);
        if (free <= 5f && expansionsLeft)
            return (DUNEnums.AdviceType.BuyLand, null);
        if (jobs < housing)
            return (DUNEnums.AdviceType.CreateJobs, housing - jobs);
        if (jobs > housing)
            return (DUNEnums.AdviceType.BuildHouses, jobs - housing);
        if (housing != 0 && happiness <= housing)
            return (free <= 15f && expansionsLeft ? DUNEnums.AdviceType.BuyLand : DUNEnums.AdviceType.ContinueBuilding, null);
        return (DUNEnums.AdviceType.AttractPeople, happiness - housing);
    }

    /// <summary>The advice text's key for a type, from the open island's population, jobs and housing.</summary>
    public static string? TextKey(DUNEnums.AdviceType type, int deficiency, int population, int jobs, int housing) => type switch
    {
        DUNEnums.AdviceType.BuildDecorations => population != 0 ? "city_advisor_not_happy" : "city_advisor_build_decorations",
        DUNEnums.AdviceType.BuyLand => "city_advisor_expand",
        DUNEnums.AdviceType.CreateJobs => jobs != 0 ? DUNUtilities.QuantityKey(deficiency, "city_advisor_jobs_needed") : "city_advisor_make_money",
        DUNEnums.AdviceType.BuildHouses => housing != 0 ? DUNUtilities.QuantityKey(deficiency, "city_advisor_more_people_needed") : "city_advisor_people_needed",
        DUNEnums.AdviceType.AttractPeople => housing != 0 ? "city_advisor_atttract_more_people" : "city_advisor_atttract_people",
        DUNEnums.AdviceType.ContinueBuilding => "city_advisor_balanced",
        _ => null,
    };

    void DetermineAdviceText()
    {
        if (_advice == null)
            return;
        DUNIslandState? state = _island?.islandState ?? SceneObject.FindObjectOfType<DUNIslandState>();
        string? key = TextKey(_advice.type, _advice.deficiency, state?.Population ?? 0, state?.Jobs ?? 0, state?.Housing ?? 0);
        if (key == null)
            Log.Error("Unknown advice type encountered");
        else
            _advice.textKey = key;
    }

    void DetermineParameters()
    {
        if (_advice == null || _island == null)
            return;
        switch (_advice.type)
        {
            case DUNEnums.AdviceType.BuildDecorations:
                _advice.buildings.AddRange(_island.Decoration);
                _advice.buildings.AddRange(_island.Community);
                _advice.getter = GetHappiness;
                break;
            case DUNEnums.AdviceType.BuyLand:
                _advice.image = ExpandSprite;
                break;
            case DUNEnums.AdviceType.CreateJobs:
                _advice.buildings.AddRange(_island.Commercial);
                _advice.getter = GetJobs;
                break;
            case DUNEnums.AdviceType.BuildHouses:
            case DUNEnums.AdviceType.AttractPeople:
                _advice.buildings.AddRange(_island.Residential);
                _advice.getter = GetHousing;
                break;
            case DUNEnums.AdviceType.ContinueBuilding:
                _advice.image = ThumbsUpSprite;
                break;
            default:
                Log.Error("Unknown advice type encountered");
                break;
        }
    }

    void ChooseBuilding()
    {
        if (_advice == null || _island == null)
            return;
        _advice.advicedBuilding = Choose(_advice.buildings, _advice.getter, _advice.deficiency, _island.island, _grid?.AvailableElementTypes ?? []);
        if (_advice.advicedBuilding?.SceneObject.GetComponent<SpriteRenderer>()?.Sprite is { } sprite)
            _advice.image = sprite;
    }

    /// <summary>
    /// The building to suggest: among those allowed on the island, unlocked, not to be activated and on
    /// ground the island has, the smallest that covers the deficiency, else the greatest.
    /// </summary>
    public static DUNBuilding? Choose(IEnumerable<DUNBuilding> buildings, GetProperty? getter, int deficiency, Island island, bool[] availableTypes)
    {
        ArgumentNullException.ThrowIfNull(buildings);
        ArgumentNullException.ThrowIfNull(availableTypes);
        if (getter == null)
            return null;
        List<DUNBuilding> candidates = [.. buildings.Where(b =>
            b != null
            && (!b.island.IsValid() || b.island == island)
            && !b.activatable
            && b.IsUnlocked
            && b.tile is { } tile && GroundAvailable(tile.requiredGridType, availableTypes))];
        candidates.Sort((a, b) => getter(a) - getter(b));
        return candidates.FirstOrDefault(b => getter(b) >= deficiency) ?? candidates.LastOrDefault();
    }

    /// <summary>
    /// Whether the island has the ground a building asks for. Most of the catalogue stands on any land,
    /// which is no type of the island's table: it is there when any land type is.
    /// </summary>
    public static bool GroundAvailable(int required, bool[] availableTypes)
    {
        ArgumentNullException.ThrowIfNull(availableTypes);
        if (required == (int)DUNEnums.ElementType.AnyTypeOfLand)
            return availableTypes.Select((available, type) => available && DUNBuilder.IsLand(type)).Any(land => land);
        return required >= 0 && required < availableTypes.Length && availableTypes[required];
    }

    /// <summary>The advice text: "{1}" takes the deficiency and the name, "{0}" alone the name.</summary>
    public static string Localize(string format, int deficiency, string name)
    {
        ArgumentNullException.ThrowIfNull(format);
        if (format.Contains("{1}", StringComparison.Ordinal))
            return string.Format(CultureInfo.CurrentCulture, format, deficiency, name);
        if (format.Contains("{0}", StringComparison.Ordinal))
            return string.Format(CultureInfo.CurrentCulture, format, name);
        return format;
    }

    void ConstructAdvice()
    {
        _advice = new AdviceProperties();
        DetermineAdviceType();
        DetermineAdviceText();
        DetermineParameters();
        ChooseBuilding();
        _advice.text = Localize(Localization.GetText(_advice.textKey), _advice.deficiency, _advice.advicedBuilding?.LocalName ?? string.Empty);
        _advice.title = Localization.GetText("city_advisor");
        if (_advice.advicedBuilding != null)
        {
            _advice.okButtonText = Localization.GetText("build");
            _advice.cancelButtonText = Localization.GetText("perhaps_later");
        }
        else
        {
            _advice.okButtonText = Localization.GetText("thank_you");
        }
        PopupManager.InstanceIfAvailable?.RequestFirstAdvicePopup(_advice.image, _advice.title, _advice.text, _advice.okButtonText,
            _advice.cancelButtonText.Length > 0 ? _advice.cancelButtonText : null, Build, Cancel, null, _advice.advicedBuilding, true);
    }
}
