/*
 * Builds and wires the parts of the analytics client around one save file and one routine runner.
 * The constructor loads or creates the file, gives each stored part its own sub-dictionary of the
 * root, then sets the default user properties and starts engagement tracking. Serialize gathers
 * the parts back into that root for saving, and Release stops the tracker and the runner.
 */
using Routines;
using SaveGame;

namespace FennickAnalyticsPackage.Internal;

/// <summary>The package's client: owns the save file, the routine runner, the settings, the queue and the property sets.</summary>
public sealed class Analytics : IStorageController
{
    const string FennickIdKey = "FennickId";

    readonly SaveFile _saveFile;
    readonly SaveObject _root;
    readonly RoutineRunner _runner;
    readonly string _fennickId;

    public Analytics()
        : this(new WebAnalyticsTransport(), FennickAnalyticsSettings.LoadFromResources())
    {
    }

    public Analytics(IAnalyticsTransport transport, FennickAnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(transport);
        ArgumentNullException.ThrowIfNull(settings);
        string path = Utilities.SaveFilePath;
        // A file that fails to load or has no root is replaced by an empty one at the same path,
        // so bad data costs the saved state but not the start.
        if (SaveFile.TryLoad(path, out SaveFile loaded) != SaveError.None || loaded.Root == null)
            loaded = SaveFile.New(path);
        _saveFile = loaded;
        _root = loaded.Root!;
        EndPoint.Address = settings.CollectorAddress ?? DUN.OnlineSettings.Get(DUN.OnlineSettings.AnalyticsCollectorKey);
        // Validated before anything starts, so that a game without a table prefix leaves no runner behind.
        EventQueueHandlerProperties.ValidateValue("tablePrefix", settings.TablePrefix);
        _runner = RoutineRunner.CreateRuntime("FennickAnalytics");
        // A missing or empty id gets a new GUID, which reaches the root only in Serialize; without
        // a save the next start makes another.
        _fennickId = _root.TryGet(FennickIdKey, out string? id) && !string.IsNullOrEmpty(id) ? id : Guid.NewGuid().ToString("D");
        Properties = new Properties(_root.GetStorageDict("Properties"), _runner, settings, transport);
        UserProperties = new UserProperties(_root.GetStorageDict("UserProperties"));
        // Needs UserProperties and Properties, so both must be built first.
        EventQueue = new EventQueue(_root.GetStorageDict("EventQueue"), _runner, UserProperties, Properties.EventQueueHandlerProperties, transport);
        SpecialEventLogger = new SpecialEventLogger(_root.GetStorageDict("SpecialEventLogger"), EventQueue);
        SpecialUserProperties = new SpecialUserProperties(UserProperties, _fennickId);
        // The callback reads the properties when it runs, not here, and writes the whole file.
        EngagementTracker = new EngagementTracker(_runner, SpecialEventLogger, () => Serialize().Save());
        SpecialUserProperties.SetDefaultUserProperties();
        EngagementTracker.StartEngagementRoutine();
    }

    public string FennickId => _fennickId;

    public Properties Properties { get; }

    public UserProperties UserProperties { get; }

    public EventQueue EventQueue { get; }

    public SpecialEventLogger SpecialEventLogger { get; }

    public SpecialUserProperties SpecialUserProperties { get; }

    internal EngagementTracker EngagementTracker { get; }

    public void Release()
    {
        EngagementTracker.Release();
        _runner.Release();
    }

    /// <summary>
    /// Updates the root in memory only; the caller must call Save on the returned file to write it.
    /// </summary>
    public SaveFile Serialize()
    {
        _root.Set(FennickIdKey, _fennickId);
        _root.Set("Properties", Properties);
        _root.Set("UserProperties", UserProperties);
        _root.Set("EventQueue", EventQueue);
        _root.Set("SpecialEventLogger", SpecialEventLogger);
        return _saveFile;
    }
}
