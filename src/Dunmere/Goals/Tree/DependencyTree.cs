/*
 * Builds and runs a tree of goal nodes and indexes the attached ones by identifier. OnCreated
 * loads the saved values, creates the root and parses the XML inside one mutation bracket;
 * OnStarted and OnDestroyed then walk the tree and pass each stage on to the nodes.
 * CreateDependency only makes a detached node: it becomes findable, and catches up with the tree's
 * stage, when OnSubTreeAttached runs. Creating, attaching and detaching all throw outside the
 * bracket, which also owns the factory cache that creation relies on.
 */
using Stage;
using VARNE.Core;
using VARNE.Storage;

namespace Engine.DependencyTree;

/// <summary>
/// The goals tree of the game scene: built from its XML text when the component is created, started with
/// the component (leaves then read their values and listen), found by identifier, and the source of the
/// tree-wide achieved, active and reward-claimed events. Each identified node keeps its saved values in a
/// dictionary of the saved game under <see cref="storageKey"/>. Structure changes only inside
/// <see cref="BeginMutating"/> and <see cref="EndMutating"/>.
/// </summary>
public partial class DependencyTree : SingletonComponent<DependencyTree>
{
    public const string RootIdentifier = "root";

    public event Dependency.AchievedChangedEventHandler? DependencyAchievedChangedEvent;

    public event Dependency.ActiveChangedEventHandler? DependencyActiveChangedEvent;

    public event Dependency.RewardClaimedEventHandler? DependencyRewardClaimedEvent;

    /// <summary>
    /// OnCreated reads this together with storageKey to fetch the saved values, so both must be set
    /// before the component is created.
    /// </summary>
    public StorageLifecycle storageLifecycle = StorageLifecycle.Game;
    public string storageKey = "DependencyTree";

    /// <summary>The text of the tree's XML asset; without it the tree holds only its root.</summary>
    public string? treeXML;

    /// <summary>
    /// Nesting depth of the mutation bracket: 0 means closed, and only the step from 0 to 1 and the
    /// step from 1 back to 0 notify the nodes.
    /// </summary>
    int _mutating;
    /// <summary>
    /// Factories already resolved by class name. It is non-null only while the bracket is open,
    /// which is why CreateDependency checks the bracket before using it.
    /// </summary>
    Dictionary<string, DependencyClasses.Factory>? _dependencyTypeCache;
    Dictionary<string, object?> _persistentState = new(StringComparer.Ordinal);
    DependencyState _treeState = DependencyState.Created;
    Communicator? _communicator;
    Dependency? _root;
    /// <summary>
    /// Attached nodes by identifier, compared ordinally, so case matters. Nodes without an
    /// identifier are in the tree but cannot be looked up here.
    /// </summary>
    readonly Dictionary<string, Dependency> _cache = new(StringComparer.Ordinal);
    readonly Dictionary<string, DependencyTemplate> _templates = new(StringComparer.Ordinal);

    public Dependency Root => _root ?? throw new InvalidOperationException("The dependency tree has not been built.");

    public DependencyState TreeState => _treeState;

    public bool IsMutating => _mutating > 0;

    /// <summary>The attached node with this identifier.</summary>
    public Dependency Item(string identifier)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        return _cache.TryGetValue(identifier, out Dependency? dependency)
            ? dependency
            : throw new KeyNotFoundException("No dependency with identifier " + identifier + " exists.");
    }

    public bool ContainsDependency(string identifier)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        return _cache.ContainsKey(identifier);
    }

    public bool TryGetDependency(string identifier, out Dependency? dependency)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        return _cache.TryGetValue(identifier, out dependency);
    }

    public bool ContainsTemplate(string identifier)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        return _templates.ContainsKey(identifier);
    }

    public DependencyTemplate GetTemplate(string identifier)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        return _templates.TryGetValue(identifier, out DependencyTemplate? template)
            ? template
            : throw new KeyNotFoundException("No template with identifier " + identifier + " exists.");
    }

    public bool TryGetTemplate(string identifier, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out DependencyTemplate? template)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        return _templates.TryGetValue(identifier, out template);
    }

    // ---- Life cycle ----

    protected override void OnCreated()
    {
        base.OnCreated();
        // An instance that is not the current singleton stops here with no root, and the null
        // checks in OnStarted and OnDestroyed then make it do nothing.
        if (!IsAvailable || !ReferenceEquals(Instance, this))
            return;
        _mutating = 0;
        // The saved values and the communicator must be in place before the first CreateDependency
        // call, because both are handed to each new node's factory.
        _persistentState = Storage.Get(storageLifecycle)!.GetDictionary(storageKey);
        _communicator = new CommunicatorInstance(this);
        _cache.Clear();
        _templates.Clear();
        _treeState = DependencyState.Created;
        BeginMutating();
        try
        {
            _root = CreateDependency(RootIdentifier, null)!;
            // The root has no parent and so is not attached to anything; it has to be indexed by
            // hand.
            _cache[RootIdentifier] = _root;
            if (!string.IsNullOrEmpty(treeXML))
                ParseTreeXML(treeXML);
        }
        finally
        {
            EndMutating();
        }
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        if (_root == null)
            return;
        // The stage is set before the walk, so a subtree attached from within a node's start is
        // started by OnSubTreeAttached.
        _treeState = DependencyState.Started;
        Traverse(node => node.StartFromTree());
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_root == null)
            return;
        _treeState = DependencyState.Destroyed;
        Traverse(node => node.DestroyFromTree());
    }

    // ---- Mutation bracket ----

    public void BeginMutating()
    {
        _mutating++;
        if (_mutating == 1)
        {
            _dependencyTypeCache = new Dictionary<string, DependencyClasses.Factory>(StringComparer.Ordinal);
            // On the first build there is no root yet, so nobody is notified.
            _root?.Traverse(node => node.OnBeginMutating());
        }
    }

    public void EndMutating()
    {
        if (_mutating <= 0)
            throw new InvalidOperationException("EndMutating() was called without a matching BeginMutating().");
        try
        {
            // The nodes are told while the depth is still 1, so their handlers may still change
            // the tree. A nested bracket opened there goes from 1 to 2 and back, and does not
            // notify again.
            if (_mutating == 1)
                _root?.Traverse(node => node.OnEndMutating());
        }
        finally
        {
            // Runs even when a handler throws, so a failing node cannot leave the bracket open.
            if (_mutating == 1)
                _dependencyTypeCache = null;
            _mutating--;
        }
    }

    void EnsureMutating()
    {
        if (_mutating <= 0)
            throw new InvalidOperationException("Can't mutate DependencyTree outside of calls to BeginMutate() and EndMutate().");
    }

    public void Traverse(Dependency.Traverser traverser) => Root.Traverse(traverser);

    // ---- Events ----

    public void FireDependencyAchievedChangedEvent(Dependency dependency, bool achieved) =>
        DependencyAchievedChangedEvent?.Invoke(dependency, achieved);

    public void FireDependencyActiveChangedEvent(Dependency dependency, bool active) =>
        DependencyActiveChangedEvent?.Invoke(dependency, active);

    public void FireDependencyRewardClaimedEvent(Dependency dependency, bool claimed) =>
        DependencyRewardClaimedEvent?.Invoke(dependency, claimed);

    void OnSubTreeAchievedChanged(Dependency subTree, bool achieved) => FireDependencyAchievedChangedEvent(subTree, achieved);

    void OnDependencyActiveChanged(Dependency dependency, bool active) => FireDependencyActiveChangedEvent(dependency, active);

    void OnDependencyRewardClaimed(Dependency dependency, bool claimed) => FireDependencyRewardClaimedEvent(dependency, claimed);

    void OnSubTreeAttached(Dependency parent, Dependency child)
    {
        EnsureMutating();
        // Identifiers are checked in a first pass and indexed in a second, so a duplicate throws
        // before the index has changed. The set catches duplicates inside the new subtree itself:
        // two nodes both called "a" fail even if the tree has no "a".
        var identified = new List<Dependency>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        child.Traverse(node =>
        {
            if (node.Identifier == null)
                return;
            if (_cache.ContainsKey(node.Identifier) || !seen.Add(node.Identifier))
#pragma warning disable CA2208 // the message names the attached tree as the tree's callers have always read it
                throw new ArgumentException("A dependency with identifier '" + node.Identifier + "' already exists.", "dep");
#pragma warning restore CA2208
            identified.Add(node);
        });
        foreach (Dependency node in identified)
            _cache[node.Identifier!] = node;
        // A subtree attached late catches up with the tree here. In the Created stage nothing is
        // needed, since OnStarted will reach it.
        if (_treeState == DependencyState.Started)
            child.Traverse(node => node.StartFromTree());
        else if (_treeState == DependencyState.Destroyed)
            child.Traverse(node => node.DestroyFromTree());
    }

    void OnSubTreeDetached(Dependency parent, Dependency child)
    {
        EnsureMutating();
        child.Traverse(node =>
        {
            // The entry is removed only if it points to this very node, so detaching one node
            // cannot drop another that holds the same identifier.
            if (node.Identifier != null && _cache.TryGetValue(node.Identifier, out Dependency? cached) && ReferenceEquals(cached, node))
                _cache.Remove(node.Identifier);
        });
    }

    // ---- Creating nodes ----

    public Dependency? CreateDependency(string? identifier, Dictionary<string, string>? properties) =>
        CreateDependency(identifier, properties, null);

    /// <summary>A new, detached node of the named class (the base class when none); null when the class is unknown.</summary>
    public Dependency? CreateDependency(string? identifier, Dictionary<string, string>? properties, string? className)
    {
        EnsureMutating();
        className ??= DependencyClasses.BaseClassName;
        Dictionary<string, DependencyClasses.Factory> cache = _dependencyTypeCache!;
        if (!cache.TryGetValue(className, out DependencyClasses.Factory? factory))
        {
            if (!DependencyClasses.TryGet(className, out factory))
            {
                // An unknown class is logged and yields null rather than an exception, so callers
                // must check the result. The failure is not cached.
                Log.Error("Could not resolve type from string '" + className + "'. This is probably a big error.");
                return null;
            }
            cache[className] = factory;
        }
        // The saved dictionary is looked up, or made, before the node exists. Two nodes created
        // with the same identifier therefore receive the same dictionary, even if only one can be
        // attached.
        return factory(identifier, GetDependencyPersistentState(identifier), properties, _communicator!);
    }

    /// <summary>The saved dictionary of the node with this identifier, made (or replaced when it is not a dictionary) on first use.</summary>
    public Dictionary<string, object?>? GetDependencyPersistentState(string? identifier)
    {
        // A node without an identifier gets no dictionary, as there is no key to save it under.
        if (identifier == null)
            return null;
        if (_persistentState.TryGetValue(identifier, out object? stored) && stored is Dictionary<string, object?> state)
            return state;
        state = new Dictionary<string, object?>(StringComparer.Ordinal);
        // The instance stored is the one returned, so what a node writes to it shows up in the
        // tree's saved values without copying back.
        _persistentState[identifier] = state;
        return state;
    }
}
