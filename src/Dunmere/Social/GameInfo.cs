/*
 * Holds one game's name and data, and stores them under the same two keys that
 * FriendsController.ReadFriend looks up.
 */
using VARNE.Storage;

namespace VARNE.Cloud;

/// <summary>A friend's published data for one game, kept with the friends lists.</summary>
public sealed class GameInfo : IGameInfo, IStorable
{
    public GameInfo()
    {
    }

    public GameInfo(string name, Dictionary<string, object?>? data)
    {
        Name = name ?? string.Empty;
        Data = data;
    }

    public Dictionary<string, object?>? Data { get; private set; }

    public string Name { get; private set; } = string.Empty;

    public Dictionary<string, object?> ToStorage() => new() { ["gameName"] = Name, ["gameData"] = Data };

    /// <summary>
    /// Null leaves both values untouched; in a given dictionary, a missing or wrongly typed entry
    /// resets the name to empty or the data to null.
    /// </summary>
    public void FromStorage(Dictionary<string, object?>? dictionary)
    {
        if (dictionary == null)
            return;
        Name = dictionary.GetValueOrDefault("gameName") as string ?? string.Empty;
        Data = dictionary.GetValueOrDefault("gameData") as Dictionary<string, object?>;
    }
}
