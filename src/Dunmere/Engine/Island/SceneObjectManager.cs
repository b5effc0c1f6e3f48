using System.Globalization;
using Stage;
using VARNE.Core;

namespace VARNEEngine;

/// <summary>
/// The registry of the templates an island can build, found by lower-cased name, with a pool of
/// inactive copies per template. Saved islands store template names and rely on it to rebuild them.
/// A template may be registered before it is made (<see cref="AddLater"/>): it is made the first time
/// it is asked for by name, or when every template is asked for (<see cref="AllTemplates"/>).
/// </summary>
public class SceneObjectManager : SingletonComponent<SceneObjectManager>
{
    public List<SceneObject> additionalTemplates = new();
    public Dictionary<string, SceneObjectStore> stores = new(StringComparer.Ordinal);
    public bool templatesCollected;

    // How many entries of additionalTemplates are registered: code that builds a scene may add templates
    // after the registry was created, and those are registered at the next lookup, each once.
    int _collectedCount;

    // Templates named but not made yet, by key, in the order they were added, each with its place in
    // that order among all templates: one made early by name goes back to its place when the whole
    // list is asked for, so the list reads as it would had every template been made at once.
    readonly Dictionary<string, (int Place, string Name, Func<SceneObject?> Make)> _later = new(StringComparer.Ordinal);
    readonly Dictionary<SceneObject, int> _places = new(ReferenceEqualityComparer.Instance);
    int _nextPlace;
    int _lastPlaceListed = -1;
    bool _madeOutOfPlace;

    protected override void OnCreated()
    {
        base.OnCreated();
        CollectTemplates();
    }

    public void CollectTemplates()
    {
        templatesCollected = true;
        while (_collectedCount < additionalTemplates.Count)
        {
            SceneObject template = additionalTemplates[_collectedCount++];
            if (template != null)
            {
                if (_places.TryAdd(template, _nextPlace))
                    _nextPlace++;
                _lastPlaceListed = Math.Max(_lastPlaceListed, _places[template]);
                Register(template);
            }
        }
    }

    public void Register(SceneObject template)
    {
        string key = Key(template.Name);
        if (stores.ContainsKey(key) || _later.ContainsKey(key))
        {
            Log.Error(string.Format("Template with name {0} registered more than once.", template.Name));
            return;
        }
        stores[key] = new SceneObjectStore(template);
    }

    /// <summary>
    /// Registers the template <paramref name="name"/>, made by <paramref name="make"/> only when it is
    /// first asked for. A make that gives nothing is logged; the template is then missing, as one never
    /// registered is, and the rest of the island goes on.
    /// </summary>
    public void AddLater(string name, Func<SceneObject?> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        CollectTemplates();
        string key = Key(name);
        if (stores.ContainsKey(key) || _later.ContainsKey(key))
        {
            Log.Error(string.Format("Template with name {0} registered more than once.", name));
            return;
        }
        _later[key] = (_nextPlace++, name, make);
    }

    /// <summary>How many templates are registered but not made yet.</summary>
    public int WaitingTemplates => _later.Count;

    /// <summary>
    /// Every template, each still waiting made first, in the order they were registered (what
    /// <see cref="additionalTemplates"/> holds once nothing waits).
    /// </summary>
    public List<SceneObject> AllTemplates()
    {
        CollectTemplates();
        foreach (string key in _later.OrderBy(l => l.Value.Place).Select(l => l.Key).ToArray())
            MakeLater(key);
        CollectTemplates();
        if (_madeOutOfPlace)
        {
            _madeOutOfPlace = false;
            // A stable sort: null entries, which have no place, go last in the order they stood.
            List<SceneObject> ordered = [.. additionalTemplates.OrderBy(t => t != null && _places.TryGetValue(t, out int place) ? place : int.MaxValue)];
            additionalTemplates.Clear();
            additionalTemplates.AddRange(ordered);
        }
        return additionalTemplates;
    }

    // Makes a waiting template of that key, if one waits, and registers it.
    void MakeLater(string key)
    {
        if (!_later.Remove(key, out var later))
            return;
        SceneObject? made = later.Make();
        if (made == null)
        {
            Log.Error("The template " + later.Name + " could not be made; the island goes on without it.");
            return;
        }
        CollectTemplates();
        _places[made] = later.Place;
        if (later.Place < _lastPlaceListed)
            _madeOutOfPlace = true;
        _lastPlaceListed = Math.Max(_lastPlaceListed, later.Place);
        additionalTemplates.Add(made);
        _collectedCount++;
        stores[key] = new SceneObjectStore(made);
    }

    // The template of that name made now if it waits; true when the registry holds it afterwards.
    bool Find(string? name, out SceneObjectStore? store)
    {
        CollectTemplates();
        store = null;
        if (name is null)
            return false;
        string key = Key(name);
        if (stores.TryGetValue(key, out store))
            return true;
        MakeLater(key);
        return stores.TryGetValue(key, out store);
    }

    public bool HaveTemplateWithName(string? name) => Find(name, out _);

    public SceneObject? GetTemplateWithName(string? name) => Find(name, out SceneObjectStore? store) ? store!.template : null;

    /// <summary>A pooled copy of the template, active again, or a fresh one named like the template.</summary>
    public SceneObject? GetOrCreate(string? name)
    {
        if (!Find(name, out SceneObjectStore? store))
        {
            Log.Error(string.Format("Template with name {0} NOT registered.", name));
            return null;
        }
        // Pooled objects destroyed meanwhile (with their scene) are no longer reusable.
        store!.objects.RemoveAll(o => o == null);
        if (store.objects.Count == 0)
            return TemplateObjects.Copy(store.template);
        SceneObject pooled = store.objects[^1];
        store.objects.RemoveAt(store.objects.Count - 1);
        pooled.SetActive(true);
        return pooled;
    }

    public void ReturnToStore(SceneObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!Find(item.Name, out SceneObjectStore? store))
        {
            Log.Error(string.Format("Object {0} disabled which is not registered, object will be destroyed instead.", item.Name));
            SceneObject.Destroy(item);
            return;
        }
        item.SetActive(false);
        store!.objects.Add(item);
    }

    static string Key(string name) => name.ToLower(CultureInfo.InvariantCulture);
}
