using System.Text;
using Stage;
using VARNE.Storage;

namespace VARNEEngine;

/// <summary>
/// Binds one object's state to one key of one storage lifecycle: on request it hands the object's
/// components the dictionary stored under the key, to write ("OnSerialize", then "OnSerialized") or to
/// read ("OnDeserialize" when something is stored, then "OnDeserialized"). A write asked for during a
/// read, or a read asked for during a write, runs right after the other has finished.
/// </summary>
public class Serializing : Component
{
    public StorageLifecycle StorageLifecycle = StorageLifecycle.Game;
    public string StorageKey = string.Empty;
    public bool readOnly;

    public bool started;
    public bool isDeserializing;
    public bool isSerializing;
    public bool pendingSerialize;
    public bool pendingDeserialize;

    protected override void OnStarted()
    {
        if (!started)
            Deserialize();
    }

    /// <summary>
    /// Counts the object as read without reading: a new copy, such as the builder's preview, has nothing
    /// stored yet and no key until the grid gives it one where it is placed; from then on it writes there.
    /// </summary>
    public void StartAsNew() => started = true;

    public void Serialize()
    {
        if (readOnly)
            return;
        if (isDeserializing)
        {
            pendingSerialize = true;
            return;
        }
        if (string.IsNullOrEmpty(StorageKey))
        {
            Log.Warning(string.Format("Serializing with empty StorageKey in {0}.", SceneObject.Name));
        }
        else
        {
            // Handlers must see their stored values before they write over them.
            if (!started)
                Deserialize();
            Dictionary<string, object?>? root = Root;
            if (root != null)
            {
                isSerializing = true;
                try
                {
                    if (root.GetValueOrDefault(StorageKey) is not Dictionary<string, object?> dictionary)
                    {
                        dictionary = new Dictionary<string, object?>();
                        root[StorageKey] = dictionary;
                    }
                    SendMessage("OnSerialize", dictionary);
                    SendMessage("OnSerialized");
                }
                finally
                {
                    isSerializing = false;
                }
            }
        }
        if (pendingDeserialize)
        {
            pendingDeserialize = false;
            Deserialize();
        }
    }

    public void Deserialize()
    {
        if (isSerializing)
        {
            pendingDeserialize = true;
            return;
        }
        started = true;
        if (string.IsNullOrEmpty(StorageKey))
        {
            Log.Warning(string.Format("Deserializing with empty StorageKey in {0}.", SceneObject.Name));
        }
        else
        {
            isDeserializing = true;
            try
            {
                if (Root?.GetValueOrDefault(StorageKey) is Dictionary<string, object?> dictionary)
                    SendMessage("OnDeserialize", dictionary);
                SendMessage("OnDeserialized");
            }
            finally
            {
                isDeserializing = false;
            }
        }
        if (pendingSerialize)
        {
            pendingSerialize = false;
            Serialize();
        }
    }

    public void Delete()
    {
        if (!string.IsNullOrEmpty(StorageKey))
            Root?.Remove(StorageKey);
    }

    /// <summary>Moves the stored dictionary to another key (an empty one when nothing was stored).</summary>
    public void Rename(string newKey)
    {
        Dictionary<string, object?>? root = Root;
        Dictionary<string, object?>? dictionary = null;
        if (!string.IsNullOrEmpty(StorageKey) && root != null && root.TryGetValue(StorageKey, out object? stored))
        {
            dictionary = stored as Dictionary<string, object?>;
            root.Remove(StorageKey);
        }
        StorageKey = newKey;
        if (root != null)
            root[newKey] = dictionary ?? new Dictionary<string, object?>();
    }

    public void Import(Dictionary<string, object?> dictionary)
    {
        if (string.IsNullOrEmpty(StorageKey))
        {
            Log.Warning(string.Format("Importing with empty StorageKey in {0}.", SceneObject.Name));
            return;
        }
        Dictionary<string, object?>? root = Root;
        if (root != null)
            root[StorageKey] = dictionary;
        Deserialize();
    }

    /// <summary>A debugging text of a dictionary: { "key" => "value", ... }.</summary>
    public static string DictToString(IDictionary<string, object?> dictionary)
    {
        var text = new StringBuilder();
        bool first = true;
        foreach (KeyValuePair<string, object?> entry in dictionary)
        {
            text.Append(first ? "{ " : ", ");
            first = false;
            text.Append('"').Append(entry.Key).Append("\" => \"").Append(entry.Value).Append('"');
        }
        text.Append(" }");
        return text.ToString();
    }

    Dictionary<string, object?>? Root => Storage.Get(StorageLifecycle)?.Root;
}
