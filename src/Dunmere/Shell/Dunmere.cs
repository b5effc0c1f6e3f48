using Stage;

/// <summary>
/// The controller of an island scene, on the island's root object beside its destroyer: it names the
/// loaded island. Driving the builder and the destroyer from the UI comes with the game shell.
/// </summary>
public partial class Dunmere : Component
{
    public Island island = Island.None;

    public List<SceneObject> residentialTemplates = [];
    public List<SceneObject> commercialTemplates = [];
    public List<SceneObject> communityTemplates = [];
    public List<SceneObject> decorationTemplates = [];
    public List<SceneObject> unlockTemplates = [];

    /// <summary>The island's building templates: residential, commercial, community, decoration and unlock, in that order.</summary>
    public IEnumerable<SceneObject> Buildings =>
        residentialTemplates.Concat(commercialTemplates).Concat(communityTemplates).Concat(decorationTemplates).Concat(unlockTemplates);

    /// <summary>"1.8.2 (Build 93965)", with "Debug " before "Build" in debug builds.</summary>
    public static string VersionString =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1}Build {2})", DUN.GameVersion.Version, DebugWord, DUN.GameVersion.BuildNumber);

#if DEBUG
    const string DebugWord = "Debug ";
#else
    const string DebugWord = "";
#endif

    /// <remarks>The loading screen's Play shows the native spinner; the island that opens takes it down.</remarks>
    protected override void OnStarted()
    {
        VelmoraNativeBindings.NativeBindings.Instance?.HideSpinner();
        SubscribePullResults();
        AnnounceToHud();
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => EndTimeWarp();

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        EndTimeWarp();
        UnsubscribePullResults();
    }

    /// <summary>The controller on the component's object or one of its parents, or none.</summary>
    public static Dunmere? GetParent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.SceneObject.GetComponentInParent<Dunmere>();
    }
}
