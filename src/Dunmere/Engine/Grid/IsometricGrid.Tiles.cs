using System.Globalization;
using Stage;

namespace VARNEEngine;

public partial class IsometricGrid
{
    /// <summary>Registers a tile at its front cell; the builder has checked that the footprint fits.</summary>
    public void AddTileAt(GridTile tile, GridIndex index, bool serialize)
    {
        GridSize s = tile.CurrentSize;
        for (int v = index.v; v > index.v - s.v; v--)
        {
            for (int u = index.u; u > index.u - s.u; u--)
                elements[u, v].tile = tile;
        }
        Serializing? tileSerializing = serialize ? tile.GetComponent<Serializing>() : null;
        if (tileSerializing != null)
        {
            tileSerializing.StorageLifecycle = VARNE.Storage.StorageLifecycle.Game;
            tileSerializing.StorageKey = GetKeyForIndex(index);
        }
        tiles[index] = tile;
        TileChangedEvent?.Invoke(tile);
        if (serialize && !deserializing && serializing != null && CanSerialize(tile))
            serializing.Serialize();
    }

    public void RemoveAtIndex(GridIndex index, GridSize footprint, bool serialize)
    {
        if (!tiles.TryGetValue(index, out GridTile? tile))
        {
            Log.Warning(string.Format("Tile does not exist at {0}.", index));
            return;
        }
        for (int v = index.v; v > index.v - footprint.v; v--)
        {
            for (int u = index.u; u > index.u - footprint.u; u--)
            {
                if (IsWithinBounds(u, v))
                    elements[u, v].tile = null;
            }
        }
        if (serialize && tile != null && tile.GetComponent<Serializing>() is { } tileSerializing)
            tileSerializing.Delete();
        tiles.Remove(index);
        if (tile != null)
            TileChangedEvent?.Invoke(tile);
        // A save asked for while the grid's own dictionary is read is held back by Serializing until the read ends.
        if (serialize && serializing != null && tile != null && CanSerialize(tile))
            serializing.Serialize();
    }

    /// <summary>Moves a tile's registration; the tile's index already holds its new place.</summary>
    public void MoveTileFrom(GridTile tile, GridIndex oldIndex, bool serialize)
    {
        GridIndex newIndex = tile.Index;
        GridSize s = tile.CurrentSize;
        string name = tile.SceneObject.Name;
        if (tiles.ContainsKey(oldIndex))
        {
            int notMatchCount = 0;
            for (int v = oldIndex.v; v > oldIndex.v - s.v; v--)
            {
                for (int u = oldIndex.u; u > oldIndex.u - s.u; u--)
                {
                    if (!IsWithinBounds(u, v))
                        continue;
                    if (elements[u, v].tile != tile)
                        notMatchCount++;
                    elements[u, v].tile = null;
                }
            }
            tiles.Remove(oldIndex);
            if (notMatchCount > 0)
                Log.Warning(string.Format("While moving {0} from {1} to {2}, notMatchCount is {3}.", name, oldIndex, newIndex, notMatchCount));
        }
        for (int v = newIndex.v; v > newIndex.v - s.v; v--)
        {
            for (int u = newIndex.u; u > newIndex.u - s.u; u--)
            {
                if (!IsWithinBounds(u, v))
                {
                    Log.Warning(string.Format("While moving {0} from {1} to {2}, ({3},{4}) is oob.", name, oldIndex, newIndex, u, v));
                    continue;
                }
                elements[u, v].tile = tile;
            }
        }
        if (serialize && tile.GetComponent<Serializing>() is { } tileSerializing)
            tileSerializing.Rename(GetKeyForIndex(newIndex));
        if (tiles.ContainsKey(newIndex))
            Log.Warning(string.Format("While moving {0} from {1} to {2}, tile.index already exists in this.tiles.", name, oldIndex, newIndex));
        tiles[newIndex] = tile;
        TileChangedEvent?.Invoke(tile);
        if (serialize && !deserializing && serializing != null && CanSerialize(tile))
            serializing.Serialize();
    }

    public void StartImport() => deserializing = true;

    public void FinishImport()
    {
        deserializing = false;
        if (serializing != null)
            serializing.Serialize();
    }

    /// <summary>Writes the map of placed tiles: "u,v" to the template name, "!" in front when mirrored.</summary>
    public void OnSerialize(Dictionary<string, object?> dictionary)
    {
        if (readOnlyGrid)
            return;
        SceneObjectManager? manager = SceneObjectManager.InstanceIfAvailable;
        if (manager == null)
        {
            Log.Error("Cannot serialize grid without SceneObjectManager.");
            return;
        }
        dictionary.Clear();
        foreach (KeyValuePair<GridIndex, GridTile> entry in tiles)
        {
            GridTile tile = entry.Value;
            if (tile == null)
                continue;
            string name = tile.SceneObject.Name;
            if (!manager.HaveTemplateWithName(name))
                continue;
            string key = string.Format(CultureInfo.InvariantCulture, "{0},{1}", tile.Index.u, tile.Index.v);
            dictionary[key] = tile.Mirrored ? "!" + name : name;
        }
    }

    /// <summary>Builds every saved tile again through the builder, forced, and hands each its own state.</summary>
    public void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        SceneObjectManager? manager = SceneObjectManager.InstanceIfAvailable;
        if (manager == null)
        {
            Log.Error("Cannot deserialize grid without SceneObjectManager.");
            return;
        }
        deserializing = true;
        Builder? builder = island != null ? island.builder : null;
        // The builder adds and removes tiles while the entries are read; walk a copy.
        foreach (KeyValuePair<string, object?> entry in dictionary.ToArray())
        {
            // Every tile is written as its template's name. Components that share the grid's object share
            // its storage too (the island's land blocks keep their price figures beside the map): their
            // values are no tiles, and not faults of the map either.
            if (entry.Value is not string stored)
                continue;
            string name = stored;
            bool mirrored = false;
            if (name.StartsWith('!'))
            {
                mirrored = true;
                name = name[1..];
            }
            if (!manager.HaveTemplateWithName(name))
            {
                if (!RetiredTemplateNames.Contains(name))
                    Log.Warning(string.Format("SceneObjectManager does not have template with name {0}.", name));
                continue;
            }
            if (!TryParseKey(entry.Key, out GridIndex index))
            {
                Log.Warning(string.Format("Grid entry {0} => {1} has invalid index.", entry.Key, entry.Value));
                continue;
            }
            SceneObject? template = manager.GetTemplateWithName(name);
            if (template == null)
                continue;
            if (readOnlyGrid)
                template = CreateReadOnlyTemplate(template);
            if (builder == null)
            {
                Log.Error("Cannot rebuild " + name + " at " + index + " without a builder.");
                continue;
            }
            if (builder.BuildAt(template, index, mirrored, true)
                && tiles.TryGetValue(index, out GridTile? built)
                && built != null
                && built.GetComponent<Serializing>() is { } tileSerializing)
            {
                tileSerializing.Deserialize();
            }
        }
        deserializing = false;
        HasGridDeserialized = true;
        FireGridDeserializedEvent(this);
    }

    static bool TryParseKey(string key, out GridIndex index)
    {
        index = GridIndex.invalid;
        string[] parts = key.Split(',');
        if (parts.Length < 2 || !ParsingUtils.TryParseInt(parts[0], out int u) || !ParsingUtils.TryParseInt(parts[1], out int v))
            return false;
        if (u < 0 || v < 0)
            return false;
        index = new GridIndex(u, v);
        return true;
    }

    /// <summary>Roads stand as they are on a visited island; anything else becomes a copy of the read-only wrapper.</summary>
    SceneObject CreateReadOnlyTemplate(SceneObject template)
    {
        if (template.GetComponent<ROVA.Road>() != null || readOnlyWapper == null)
            return template;
        readOnlyWapper.WrapAround(template);
        return readOnlyWapper.SceneObject;
    }

    /// <summary>After every read of the grid's storage: tells the island and everything under it.</summary>
    public void OnDeserialized()
    {
        if (island != null)
            island.SceneObject.BroadcastMessage("OnGridDeserialized");
    }
}
