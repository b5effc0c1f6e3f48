using VARNE.Storage;

namespace SaveGame;

/// <summary>
/// The encoder of the packages' own save files: the storage encoding without stored objects, and with
/// a map as the root of every file.
/// </summary>
public static class SaveGameSerialization
{
    /// <summary>A failure while writing a value, naming the value that could not be written.</summary>
    public sealed class CaughtException : Exception
    {
        public CaughtException(string message, Exception inner)
            : base(message, inner)
        {
        }
    }

    /// <summary>Encodes a map with a fresh scratch buffer and string table.</summary>
    public static void Serialize(Stream stream, Dictionary<string, object?> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        SerializeObject(stream, map, new byte[Storage.SerializationBufferLength], []);
    }

    /// <summary>Decodes one value, which must be a map.</summary>
    /// <exception cref="InvalidDataException">Not a valid encoding, or a root that is not a map.</exception>
    public static Dictionary<string, object?> Deserialize(Stream stream) =>
        DeserializeObject(stream, new byte[Storage.SerializationBufferLength], []) as Dictionary<string, object?>
        ?? throw new InvalidDataException("Stream doesn't start with root dictionary.");

    public static void SerializeObject(Stream stream, object? value, byte[] buffer, Dictionary<string, uint> stringTable)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(stringTable);
        new StorageWriter(stream, stringTable, storedObjects: false).WriteRoot(value);
    }

    public static object? DeserializeObject(Stream stream, byte[] buffer, List<string> stringTable) =>
        Storage.Decode(stream, buffer, stringTable, storedObjects: false);

    public static void WriteLength(Stream stream, uint length, byte[] buffer) => Storage.WriteLength(stream, length, buffer);

    public static uint ReadLength(Stream stream) => Storage.ReadLength(stream);

    public static void WriteInt(Stream stream, uint value, byte[] buffer) => Storage.WriteInt(stream, value, buffer);

    public static uint ReadInt(Stream stream, byte[] buffer) => Storage.ReadInt(stream, buffer);
}
