using System.Globalization;
using Stage;
using VARNE.Core;

namespace VARNEEngine;

/// <summary>
/// The registry of the templates an island can build, found by lower-cased name, with a pool of
/// inactive copies per template. Saved islands store template names and rely on it to rebuild them.
/// </summary>
public class SceneObjectManager : SingletonComponent<SceneObjectManager>
{
    public List<SceneObject> additionalTemplates = new();
    public Dictionary<string, SceneObjectStore> stores = new(StringComparer.Ordinal);
    public bool templatesCollected;

    // How many entries of additionalTemplates are registered: code that builds a scene may add templates
    // after the registry was created, and those are registered at the next lookup, each once.
    int _collectedCount;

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
                Register(template);
        }
    }

    public void Register(SceneObject template)
    {
        string key = Key(template.Name);
        if (stores.ContainsKey(key))
        {
            Log.Error(string.Format("Template with name {0} registered more than once.", template.Name));
            return;
        }
        stores[key] = new SceneObjectStore(template);
    }

    public bool HaveTemplateWithName(string? name)
    {
        CollectTemplates();
        return name is not null && stores.ContainsKey(Key(name));
    }

    public SceneObject? GetTemplateWithName(string? name)
    {
        CollectTemplates();
        return name is not null && stores.TryGetValue(Key(name), out SceneObjectStore? store) ? store.template : null;
    }

    /// <summary>A pooled copy of the template, active again, or a fresh one named like the template.</summary>
    public SceneObject? GetOrCreate(string? name)
    {
        CollectTemplates();
        if (name is null || !stores.TryGetValue(Key(name), out SceneObjectStore? store))
        {
            Log.Error(string.Format("Template with name {0} NOT registered.", name));
            return null;
        }
        // Pooled objects destroyed meanwhile (with their scene) are no longer reusable.
        store.objects.RemoveAll(o => o == null);
        if (store.objects.Count == 0)
            return TemplateObjects.Copy(store.template);
        SceneObject pooled = store.objects[^1];
        store.objects.RemoveAt(store.objects.Count - 1);
        pooled.SetActive(true);
        return pooled;
    }

    public void ReturnToStore(SceneObject item)
    {
        CollectTemplates();
        if (!stores.TryGetValue(Key(item.Name), out SceneObjectStore? store))
        {
            Log.Error(string.Format("Object {0} disabled which is not registered, object will be destroyed instead.", item.Name));
            SceneObject.Destroy(item);
            return;
        }
        item.SetActive(false);
        store.objects.Add(item);
    }

    static string Key(string name) => name.ToLower(CultureInfo.InvariantCulture);
}
