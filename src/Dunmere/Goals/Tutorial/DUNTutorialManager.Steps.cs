using System.Collections;
using Stage;

public partial class DUNTutorialManager
{
    /// <summary>Seconds after entering the island before the first check.</summary>
    public const float FirstCheckDelay = 5f;

    /// <summary>Seconds between two checks.</summary>
    public const float CheckInterval = 2f;

    /// <summary>Checks at which an unheeded hint stays away after it was closed, before it comes back.</summary>
    public const int RepeatAfterChecks = 9;

    /// <summary>Where the skip count starts when a hint opens, so that it stays below the repeat while the hint is up.</summary>
    public const int OpenHintSkipCount = -150;

    string? _lastShownText;
    bool _popupShown;
    int _textSkipCount;
    int _arrowIndex = -1;

    /// <summary>The text key of the last hint shown.</summary>
    public string? LastShownText => _lastShownText;

    /// <summary>Whether the current step's hint has been shown (the gate of every step forward).</summary>
    public bool PopupShown => _popupShown;

    /// <summary>One hint of a step: its picture, its text and the HUD button its arrow points at once it is closed.</summary>
    public readonly record struct Hint(string? Icon, string TextKey, DUNTutorialButton Arrow);

    /// <summary>The hint of each step that has one; the shop step's picture is a shop of the island instead.</summary>
    public static Hint? HintFor(DUNTutorialState step) => step switch
    {
        DUNTutorialState.Welcome => new Hint("icon_large", "tutorial_start", DUNTutorialButton.NoButton),
        DUNTutorialState.BuildHouse => new Hint("shop_residential", "tutorial_build_house", DUNTutorialButton.ShopButton),
        DUNTutorialState.SpeedupHouse => new Hint("reward_speedups", "tutorial_speedup_house", DUNTutorialButton.NoButton),
        DUNTutorialState.Road => new Hint("button_build_roads_default", "tutorial_build_road", DUNTutorialButton.RoadButton),
        DUNTutorialState.BuildFarm => new Hint(null, "tutorial_build_commercial", DUNTutorialButton.ShopButton),
        DUNTutorialState.CityAdvisor => new Hint("button_city_advisor_default", "tutorial_city_advisor", DUNTutorialButton.AdvisorButton),
        DUNTutorialState.SocialPopup => new Hint("button_social_default", "tutorial_social", DUNTutorialButton.SocialButton),
        DUNTutorialState.Success => new Hint("thumbsup", "tutorial_complete", DUNTutorialButton.NoButton),
        _ => null,
    };

    IEnumerator TutorialRoutine()
    {
        // Resumed after the world map, the routine checks at once.
        if (!_routineHasWaited)
        {
            _routineHasWaited = true;
            yield return new WaitForSeconds(FirstCheckDelay);
        }
        while (true)
        {
            CheckState();
            if (!RunStep())
            {
                _routine = null;
                yield break;
            }
            yield return new WaitForSeconds(CheckInterval);
        }
    }

    /// <summary>What the routine does in the current step; false when it ends.</summary>
    bool RunStep()
    {
        switch (_state)
        {
            case DUNTutorialState.Initial:
                DUN.Analytics.TutorialBegin();
                state = DUNTutorialState.Welcome;
                return true;
            case DUNTutorialState.Finished:
                TutorialFinishedEvent?.Invoke();
                return false;
            case DUNTutorialState.BuildFarm:
                ShowPopup(null, CommercialSprite(), "tutorial_build_commercial", DUNTutorialButton.ShopButton);
                return true;
            default:
                if (HintFor(_state) is not { } hint)
                {
                    Log.Warning("TutorialRoutine: Tutorial is in invalid state.");
                    return false;
                }
                ShowPopup(hint.Icon, null, hint.TextKey, hint.Arrow);
                return true;
        }
    }

    /// <summary>Moves on past every step that is done, once the current step's hint has been shown.</summary>
    public void CheckState()
    {
        if (!_popupShown)
            return;
        DUNTutorialState before = _state;
        bool go = true;
        while (go)
        {
            switch (_state)
            {
                case DUNTutorialState.Initial:
                    state = DUNTutorialState.Welcome;
                    go = false;
                    break;
                case DUNTutorialState.Welcome:
                    state = DUNTutorialState.BuildHouse;
                    break;
                case DUNTutorialState.BuildHouse:
                    go = IsBuilt<DUNResidentialBuilding>();
                    if (go)
                    {
                        state = DUNTutorialState.SpeedupHouse;
                        state = DUNTutorialState.Road;
                    }
                    break;
                case DUNTutorialState.SpeedupHouse:
                    state = DUNTutorialState.Road;
                    break;
                case DUNTutorialState.Road:
                    go = IsHouseConnected();
                    if (go)
                        state = DUNTutorialState.BuildFarm;
                    break;
                case DUNTutorialState.BuildFarm:
                    go = IsBuilt<DUNCommercialBuilding>();
                    if (go)
                        state = DUNTutorialState.CityAdvisor;
                    break;
                case DUNTutorialState.CityAdvisor:
                    go = GameState?.GetValue<bool>(CityAdvisorOpenedKey, false) == true;
                    if (go)
                        state = DUNTutorialState.SocialPopup;
                    break;
                case DUNTutorialState.SocialPopup:
                    if (GameState?.GetValue<bool>(SocialPopupOpenedKey, false) == true)
                        state = DUNTutorialState.Success;
                    go = false;
                    break;
                case DUNTutorialState.Success:
                    TutorialEnd();
                    DUN.Analytics.TutorialComplete();
                    go = false;
                    break;
                case DUNTutorialState.Finished:
                    go = false;
                    break;
                default:
                    Log.Warning("CheckState: Tutorial is in invalid state.");
                    go = false;
                    break;
            }
        }
        if (_state != before && _state != DUNTutorialState.Finished)
            DUN.Analytics.TutorialStepChanged((int)_state);
    }

    /// <summary>A placed building of the kind stands (its construction may still run); one waiting for activation does not count.</summary>
    static bool IsBuilt<T>()
        where T : DUNBuilding =>
        SceneObject.FindObjectsOfType<T>().Any(b => b.tile?.CurrentStatus == DUNEnums.Status.Created && b.Activated);

    /// <summary>A placed house that needs no road or touches one.</summary>
    static bool IsHouseConnected() =>
        SceneObject.FindObjectsOfType<DUNResidentialBuilding>().Any(b =>
            b.tile?.CurrentStatus == DUNEnums.Status.Created && !b.activatable && (!b.checkForRoad || b.CheckForRoad()));

    /// <summary>The picture of the first shop of the open island that the player can build now.</summary>
    static Sprite? CommercialSprite()
    {
        if (global::Dunmere.Current is not { } island)
            return null;
        foreach (DUNCommercialBuilding shop in island.Commercial)
        {
            if ((!shop.island.IsValid() || shop.island == island.island) && shop.IsUnlocked && !shop.activatable
                && shop.GetComponent<SpriteRenderer>() is { Sprite: { } sprite })
                return sprite;
        }
        return null;
    }

    void ShowPopup(string? icon, Sprite? sprite, string textKey, DUNTutorialButton arrow)
    {
        if (!PreShowPopupCheck(textKey))
            return;
        _arrowIndex = (int)arrow;
        if (PopupManager.InstanceIfAvailable is not { } popups)
            return;
        string title = Localization.GetText("tutorial"), body = Localization.GetText(textKey), green = Localization.GetText("continue_message");
        void Closed() => PopupClosed(textKey);
        if (sprite != null || icon == null)
            popups.RequestGenericPopup(sprite, title, body, green, null, Closed, null, Closed, true);
        else
            popups.RequestGenericPopup(icon, title, body, green, null, Closed, null, Closed, true);
        DUN.Analytics.ScreenView("tutorial_dialog");
        _lastShownText = textKey;
        _textSkipCount = OpenHintSkipCount;
        _popupShown = true;
    }

    bool PreShowPopupCheck(string textKey)
    {
        if (textKey == _lastShownText)
        {
            _textSkipCount++;
            if (_textSkipCount <= RepeatAfterChecks)
                return false;
        }
        else
        {
            _popupShown = false;
        }
        return Fsm?.CurrentState is HUDState && PopupManager.InstanceIfAvailable?.PopupsMayOpen == true;
    }

    void PopupClosed(string textKey)
    {
        if (textKey is "tutorial_start" or "tutorial_build_house" or "tutorial_build_road" or "tutorial_complete" or "tutorial_build_commercial")
            DUN.Analytics.ScreenView("tutorial_dialog");
        _textSkipCount = Math.Max(0, _textSkipCount);
        if (_arrowIndex >= 0 && Fsm?.CurrentState is HUDState hud)
            hud.ShowArrowAboveButtonIndex(_arrowIndex, 0);
    }
}
