using Stage;
using VARNEEngine;

public partial class WorldMapController
{
    /// <summary>Starts visiting another player's islands: the buttons turn into theirs while their islands download.</summary>
    public void SetWorldMapInVisitingMode(VARNE.Cloud.LeaderboardEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _lastIslandLoaded = DUNIslandsManager.CurrentIsland;
        VisitingPlayer = entry;
        DUNVisitingIslandsManager.InstanceIfAvailable?.DownloadAllIslandsData(entry.Vegid);
        foreach (WorldMapIslandButton button in islandButtons)
            button?.InitButtonAsVisiting(entry.Vegid);
        if (SceneObject.FindObjectOfType<HUDState>(includeInactive: true) is { } hud)
            hud.StartVisiting(entry.Username, entry.PrimaryScore, entry.SecondaryScore, entry.TertiaryScore, entry.QuaternaryScore);
        _startVisiting = true;
        // Until the visited main island arrives the map cannot be left: there would be nothing of theirs to show.
        _first = true;
        if (DUNVisitingIslandsManager.InstanceIfAvailable?.VisitingIslandDataAvaible(Island.MainIsland, entry.Vegid) == true)
            LoadVisitingIsland(Island.MainIsland, entry.Vegid);
    }

    /// <summary>
    /// Ends a visit: the buttons are the player's own again and their last island loads. A visit that
    /// ends before any visited island arrived leaves the player where they are, with the spinner down.
    /// </summary>
    public void SetWorldMapInNormalMode()
    {
        VisitingPlayer = null;
        foreach (WorldMapIslandButton button in islandButtons)
            button?.InitButtonAsOwn();
        DUNIslandsManager? islands = DUNIslandsManager.InstanceIfAvailable;
        bool ownIslandShown = islands != null && !islands.VisitingIslandLoaded && !islands.IsLoading
            && DUNIslandsManager.CurrentIsland == _lastIslandLoaded && islands.CurrentIslandObject != null;
        _startVisiting = false;
        _first = false;
        if (ownIslandShown || islands == null)
        {
            VelmoraNativeBindings.NativeBindings.Instance?.HideSpinner();
            return;
        }
        VelmoraNativeBindings.NativeBindings.Instance?.ShowSpinner();
        Island back = _lastIslandLoaded.IsValid() ? _lastIslandLoaded : Island.MainIsland;
        if (!islands.LoadIsland(back))
            VelmoraNativeBindings.NativeBindings.Instance?.HideSpinner();
    }

    /// <summary>A visited island that has not arrived yet: "loading" under the island's name.</summary>
    public void ShowStillDownloading(Island island) =>
        PopupManager.InstanceIfAvailable?.ShowInfoPopup(island.GetDisplayName(), Localization.GetText("social_loading"));

    /// <summary>How to unlock a locked island: which buildings on which islands open it.</summary>
    public void ShowUnlockInfo(Island island)
    {
        string text = string.Empty;
        List<(string Building, Island On)> found = UnlockBuildingsFor(island);
        int islandsCount = found.Select(f => f.On).Distinct().Count();
        string name = island.GetDisplayName() ?? string.Empty;
        string Where(int i) => found[i].On.GetDisplayName() ?? string.Empty;
        switch (found.Count)
        {
            case 3:
                text = string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("island_unlock_instructions3"),
                    name, found[0].Building, Where(0), found[1].Building, Where(1), found[2].Building, Where(2));
                break;
            case 2:
                text = string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("island_unlock_instructions2"),
                    name, found[0].Building, Where(0), found[1].Building, Where(1));
                break;
            case 1:
                text = string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("island_unlock_instructions4"),
                    name, found[0].Building, Where(0));
                break;
            default:
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Unable to find enough unlock buildings to unlock {0} (have {1} islands, {2} buildings).", island, islandsCount, found.Count));
                break;
        }
        // The building's name alone does not say that it is the way across; the second line does.
        if (text.Length > 0)
            text += "\n" + Localization.GetText("island_unlock_opens");
        PopupManager.InstanceIfAvailable?.ShowInfoPopup(Localization.GetText("island_locked_title"), text);
    }

    // The scene's templates first; the game's islands keep their buildings in the catalogue instead.
    static List<(string Building, Island On)> UnlockBuildingsFor(Island island)
    {
        var found = new List<(string, Island)>();
        if (SceneObject.FindObjectOfType<SceneObjectManager>() is { } registry)
        {
            foreach (SceneObject template in registry.AllTemplates())
            {
                if (template?.GetComponent<DUNUnlockBuilding>() is { } unlock && unlock.unlocksIsland == island)
                    found.Add((unlock.LocalName, unlock.island));
            }
        }
        if (found.Count == 0)
        {
            foreach (CatalogueEntry entry in BuildingCatalogue.Entries)
            {
                if (entry.Opens == island && entry.Kind == "unlock")
                    found.Add((Localization.GetText(entry.Name), entry.Island));
            }
        }
        return found;
    }

    void OnIslandChanged(Island island, bool isVisiting)
    {
        // An own island's controller takes the spinner down once it stands; a visited copy has none.
        if (isVisiting)
            VelmoraNativeBindings.NativeBindings.Instance?.HideSpinner();
        if (_loading)
        {
            _loading = false;
            if (_startVisiting)
            {
                _startVisiting = false;
                // The visited island arrived under the map, which stays: its camera, enabled as every
                // island's is, would clear the screen over the map until a button hides it.
                if (_visible && !IsSwitching)
                    ShowInstant();
            }
            else
            {
                HideWorldMap(island, animated: true);
            }
        }
        else if (_first || !_persistent.TryGetValue(WorldMapShownKey, out object? shown) || shown is not true)
        {
            _persistent[WorldMapShownKey] = true;
            _first = false;
            ShowWorldMap(island, animated: false);
        }
    }

    void OnDataDownloaded(Island island, string installUuid)
    {
        if (!_startVisiting || island != Island.MainIsland)
            return;
        if (VisitingPlayer != null && installUuid == VisitingPlayer.Vegid)
        {
            _first = false;
            LoadVisitingIsland(Island.MainIsland, installUuid);
        }
    }
}
