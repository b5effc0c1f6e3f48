/*
 * Moves state between an object's components and its stored map by sending messages. Deserialize
 * runs at start unless an earlier call has already done it, and Serialize forces it first if
 * needed. The two never overlap: a request for one that arrives while the other is sending
 * messages is remembered and run afterwards.
 */
using DUN;
using Stage;
using VARNE.Storage;

namespace VARNEEngine;

/// <summary>
/// Binds one scene object's state to one key of a storage lifecycle: its components write their state
/// on "OnSerialize" and read it back on "OnDeserialize", each given the stored map.
/// </summary>
public class Serializing : Component
{
    public string StorageKey = string.Empty;
    public StorageLifecycle lifecycle = StorageLifecycle.Game;

    /// <summary>
    /// Set by the first Deserialize, even when the key is empty or nothing is stored, so OnStarted
    /// does not read again.
    /// </summary>
    bool started;
    bool isDeserializing;
    bool isSerializing;
    bool pendingSerialize;
    bool pendingDeserialize;

    public void Serialize()
    {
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
            // Stored state must reach the components before they write, or their initial values
            // would replace it in the map.
            if (!started)
                Deserialize();
            isSerializing = true;
            try
            {
                Dictionary<string, object?> root = SimulationStorage.Root(lifecycle);
                // An existing map is reused, so entries that no component rewrites survive; a
                // missing or non-map value is replaced by an empty map.
                if (!root.TryGetValue(StorageKey, out object? stored) || stored is not Dictionary<string, object?> map)
                {
                    map = [];
                    root[StorageKey] = map;
                }
                SceneObject.SendMessage("OnSerialize", map);
                SceneObject.SendMessage("OnSerialized");
            }
            finally
            {
                isSerializing = false;
            }
        }
        // Runs after isSerializing is cleared; otherwise Deserialize would only postpone itself
        // again.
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
                if (SimulationStorage.Root(lifecycle).TryGetValue(StorageKey, out object? stored) && stored is Dictionary<string, object?> map)
                    SceneObject.SendMessage("OnDeserialize", map);
                // Sent even when no map was found, so components can finish their setup on a first
                // run.
                SceneObject.SendMessage("OnDeserialized");
            }
            finally
            {
                isDeserializing = false;
            }
        }
        // Components that asked to serialize while reading get one write here, however many times
        // they asked.
        if (pendingSerialize)
        {
            pendingSerialize = false;
            Serialize();
        }
    }

    protected override void OnStarted()
    {
        if (!started)
            Deserialize();
    }
}
