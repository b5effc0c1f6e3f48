using Stage;
using VARNE.Core;
using VARNE.Scheduling;
using VARNEEngine;

/// <summary>
/// The set-up of "Welcome" that every later scene relies on: the scheduler service, the formatter in the
/// player's language, the persistent managers and the start of the saved game's storage.
/// </summary>
public class DUNFirst : Component
{
    /// <summary>The name of the scene this stands in, set by the scene.</summary>
    public string? _currentSceneName;

    sealed class RunState
    {
        public bool _managersMade;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref bool _managersMade => ref InScope._managersMade;

    /// <summary>Whether the persistent managers have been made in this process.</summary>
    public static bool ManagersMade => _managersMade;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ServiceLocator.WasRegistered<IScheduler>())
            ServiceLocator.RegistorServiceObject<IScheduler>(new EngineScheduler());
        Language language = DUNSettings.Instance.Language;
        Formatter.Instance.Reset(language.LocaleIdentifier);
        // Reached without the splash (a test, or the desktop's scene option), the texts follow the settings too.
        if (!Localization.IsLoaded || !string.Equals(Localization.Language, language.Name, StringComparison.Ordinal))
            Localization.Language = language.Name;
        MakePersistentManagers();
        StorageController.Initialize();
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        if (string.IsNullOrEmpty(_currentSceneName))
            Log.Error("[DUNFirst] Please define the current scene name!");
    }

    /// <summary>
    /// Makes the managers that live for the whole process, once. "Welcome" makes them on its first visit
    /// (made again on every return, each copy would be made and thrown away by the singletons' duplicate
    /// check); a start on a later scene makes them before that scene loads.
    /// </summary>
    public static void MakePersistentManagers()
    {
        if (_managersMade)
            return;
        _managersMade = true;
        if (PersistentManager.SceneWasLoaded)
            return;
        PersistentManager.SceneWasLoaded = true;
        Scenes.LoadAdditive(PersistentManager.SceneName);
    }

    /// <summary>As a new process starts; for tests.</summary>
    internal static void ResetProcess() => _managersMade = false;
}
