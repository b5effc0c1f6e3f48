using System.Collections;
using Stage;
using VARNE.Core;
using VARNEEngine;

/// <summary>
/// The controller of an island scene while it is open: it becomes the current island when it wakes,
/// sorts the island's building templates by kind for the shop, the advisor and the tutorial, sets up
/// the island's music, saves the game every minute and on pause, and provides the island's local
/// notification.
/// </summary>
public partial class Dunmere : Component, VelmoraNotifications.INotificationProvider
{
    /// <summary>Real seconds between two autosaves.</summary>
    public const float AutoSaveInterval = 60f;

    static Dunmere? _current;

    public Island island = Island.None;
    public IsometricIsland? isometricIsland;
    public DUNExpansions? expansions;
    public DUNIslandState? islandState;
    public Transform? UI3D;
    public AudioClip? music;
    public string dlcMusicName = string.Empty;
    public SceneObject[] roads = [];

    public FiniteStateMachine? fsm;

    public List<SceneObject> residentialTemplates = [];
    public List<SceneObject> commercialTemplates = [];
    public List<SceneObject> communityTemplates = [];
    public List<SceneObject> decorationTemplates = [];
    public List<SceneObject> unlockTemplates = [];

    float _lastAutoSaveTime;
    bool _registeredForNotifications;

    /// <summary>How the game is saved; the storage controller's save unless a test says otherwise.</summary>
    internal static Action SaveAllAction { get; set; } = StorageController.SaveAll;

    /// <summary>
    /// The open island's controller; none once it is destroyed, so nothing (plings, popups) reaches an
    /// island that has gone between two islands.
    /// </summary>
    public static Dunmere? Current
    {
        get => _current != null ? _current : null;
        private set => _current = value;
    }

    public event Action? GridDeserializedEvent;

    public bool HasGridDeserialized { get; set; }

    /// <summary>The island's building templates: residential, commercial, community, decoration and unlock, in that order.</summary>
    public IEnumerable<SceneObject> Buildings =>
        residentialTemplates.Concat(commercialTemplates).Concat(communityTemplates).Concat(decorationTemplates).Concat(unlockTemplates);

    /// <summary>"1.8.2 (Build 93965)", with "Debug " before "Build" in debug builds.</summary>
    public static string VersionString =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1}Build {2})", DUN.GameVersion.Version, DebugWord, DUN.GameVersion.BuildNumber);

    /// <summary>The version line as the player reads it: version and build, a debug build marked as such, all in the player's language.</summary>
    public static string LocalizedVersionString =>
        string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText(DebugWord.Length > 0 ? "game_version_debug_build" : "game_version_build"),
            DUN.GameVersion.Version, DUN.GameVersion.BuildNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));

#if DEBUG
    const string DebugWord = "Debug ";
#else
    const string DebugWord = "";
#endif

    /// <summary>True for null when no island is open; otherwise whether the controller is of the open island.</summary>
    public static bool IsCurrent(Dunmere? controller)
    {
        Dunmere? current = Current;
        if (controller == null)
            return current == null;
        return current != null && current.island == controller.island;
    }

    /// <summary>With no open island true for None only; otherwise whether the island is the open one.</summary>
    public static bool IsCurrent(Island island)
    {
        Dunmere? current = Current;
        return current == null ? island == Island.None : current.island == island;
    }

    /// <summary>The controller on the component's object or one of its parents, or none.</summary>
    public static Dunmere? GetParent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.SceneObject.GetComponentInParent<Dunmere>();
    }

    /// <summary>Every game building under the island's grid (active ones only).</summary>
    public DUNBuilding[] BuiltBuildings =>
        SceneObject.GetComponentInChildren<IsometricGrid>()?.SceneObject.GetComponentsInChildren<DUNBuilding>() ?? [];

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (expansions == null)
            Log.Warning("Cannot find DUNExpansions component");
        IsometricIsland? previous = Current?.isometricIsland;
        if (SceneObject.FindObjectOfType<HUDState>(includeInactive: true) is { } hud)
            hud.OnIslandChange(previous, isometricIsland);
        Current = this;
        if (isometricIsland == null)
            Log.Error("Cannot find IsometricIsland component to set Current!");
        else
            IsometricIsland.Current = isometricIsland;
        SortTemplates();
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        fsm = SceneObject.FindObjectOfType<FiniteStateMachine>();
        if (DUNAudioManager.InstanceIfAvailable is { } audio)
        {
            audio.EnableMusic(DUNSettings.Instance.MusicEnabled);
            audio.EnableSFX(DUNSettings.Instance.SoundEffectsEnabled);
        }
        StartRoutine(HideSpinnerNextFrame());
        SetupMusic();
        DUNLocalNotificationManager.Instance?.HasNotification(this);
        _registeredForNotifications = true;
        SubscribePullResults();
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => EndTimeWarp();

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        EndTimeWarp();
        UnsubscribePullResults();
        if (_registeredForNotifications && DUNLocalNotificationManager.IsAvailable)
            DUNLocalNotificationManager.Instance!.NoLongerHasNotification(this);
        _registeredForNotifications = false;
        if (ReferenceEquals(_current, this))
            _current = null;
    }

    // The loading screen's Play and the world map's travel show the native spinner; the island that opens takes it down.
    static IEnumerator HideSpinnerNextFrame()
    {
        yield return null;
        VelmoraNativeBindings.NativeBindings.Instance?.HideSpinner();
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        float now = Time.RealtimeSinceStartup;
        if (now - _lastAutoSaveTime >= AutoSaveInterval)
        {
            _lastAutoSaveTime = now;
            SaveAllAction();
        }
    }

    /// <inheritdoc/>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            SaveAllAction();
    }

    /// <inheritdoc/>
    protected override void OnApplicationQuit() => SaveAllAction();

    /// <summary>The grid's broadcast once its saved tiles are back: recount the island and tell the listeners.</summary>
    public void OnGridDeserialized()
    {
        islandState?.LoadValuesFromBuildings();
        HasGridDeserialized = true;
        FireGridDeserializedEvent();
    }

    public virtual void FireGridDeserializedEvent() => GridDeserializedEvent?.Invoke();

    /// <summary>The island's music: the downloaded file when there is one, else the built-in clip.</summary>
    public void SetupMusic()
    {
        AudioClip? clip = music;
        if (dlcMusicName.Length > 0 && island != Island.MainIsland)
        {
            Pell.DLC.DLCManager? dlc = ServiceLocator.Find<Pell.DLC.DLCManager>();
            if (dlc == null || !dlc.IsEnabled)
                Log.Warning("No DLC manager");
            else if (dlc.GetGroup(island.ToString()).GetFileWithName(dlcMusicName) is { Exists: true } file)
                clip = DownloadedMusic(file) ?? clip;
        }
        if (clip != null && DUNAudioManager.InstanceIfAvailable is { } audio)
            audio.SetMusic(clip);
    }

    // A stored file that is damaged (deleted then, to be downloaded again) or does not read as music
    // leaves the island on its built-in clip.
    static AudioClip? DownloadedMusic(Pell.DLC.DLCFile file)
    {
        if (file.ReadChecked() is not { } bytes)
            return null;
        AudioClip? clip = AudioClip.FromBytes(file.Name, bytes);
        if (clip == null)
            Log.Error($"The downloaded music {file.Name} does not play; the built-in music stays");
        return clip;
    }

    /// <summary>A downloadable file has arrived; the island's own music file sets the music up again.</summary>
    public void DownloadCompleted(string group, string name)
    {
        if (group == island.ToString() && name == dlcMusicName)
            SetupMusic();
    }

    public void OnNativeMessage(string message) => Log.Info("Unknown native message: " + message);

    VelmoraNotifications.INotificationData[]? VelmoraNotifications.INotificationProvider.GetNotifications() => GetNotifications();

    /// <summary>
    /// One reminder when more than four shops are working, for when the slowest has its profit ready. It
    /// goes under its own id, so it neither replaces nor cancels the construction reminders.
    /// </summary>
    public virtual DUN.NotificationData[] GetNotifications()
    {
        IsometricGrid? grid = isometricIsland?.grid ?? SceneObject.GetComponentInChildren<IsometricGrid>();
        if (grid == null)
            return [];
        var profitTimesLeft = new List<int>();
        foreach (GridTile tile in grid.Tiles.Distinct())
        {
            if (tile != null && tile.GetComponent<DUNCommercialBuilding>() is { } shop)
                profitTimesLeft.Add(shop.ProfitTimeLeft);
        }
        return CommercialBuildingsNotifications(profitTimesLeft);
    }

    /// <summary>The shops' reminder for these seconds left to their profits: none for four shops or fewer, or none working.</summary>
    public static DUN.NotificationData[] CommercialBuildingsNotifications(IReadOnlyCollection<int> profitTimesLeft)
    {
        ArgumentNullException.ThrowIfNull(profitTimesLeft);
        int largest = profitTimesLeft.Count > 0 ? profitTimesLeft.Max() : 0;
        if (largest <= 0 || profitTimesLeft.Count <= 4)
            return [];
        return
        [
            new DUN.NotificationData(
                DUNEnums.NotificationId.CommercialBuildingsReady,
                DUNEnums.NotificationChannelId.General,
                Math.Max(300, largest + 60),
                Localization.GetText("notification_commercial_buildings_ready"),
                sound: true),
        ];
    }
}
