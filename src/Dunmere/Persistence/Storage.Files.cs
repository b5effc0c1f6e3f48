using Stage;

namespace VARNE.Storage;

// Reading and writing one save file, deep copies and the text form of a map.
public partial class Storage
{
    /// <summary>Raised when a save failed because the disk is full; the disk-full poller shows its popup then.</summary>
    public static bool ShouldShowDiskFullWarning { get; private set; }

    public static void ShowDiskFullWarning() => ShouldShowDiskFullWarning = true;

    /// <summary>
    /// Reads one save file. A missing file, an unreadable or malformed one, one whose check
    /// (<see cref="SaveTrailer"/>) does not match, one with bytes after its data, or a root that is not a
    /// map gives none (logged as an error for anything but a missing file).
    /// </summary>
    public static Dictionary<string, object?>? LoadDictionary(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            int length = SaveTrailer.DataLength(bytes);
            var data = new MemoryStream(bytes, 0, length, writable: false, publiclyVisible: true);
            object? root = Decode(data, new byte[SerializationBufferLength], [], storedObjects: true);
            // The writer leaves nothing after the value but the check: more is damage, not data.
            if (data.Position != length)
                throw new InvalidDataException((length - data.Position) + " bytes follow the saved data.");
            if (root is Dictionary<string, object?> map)
                return map;
            if (root != null)
                throw new InvalidDataException("The root value is a " + root.GetType().Name + ", not a map.");
            return null;
        }
        catch (Exception e)
        {
            Log.Error("Unable to load dictionary to " + path + ": " + e);
            return null;
        }
    }

    /// <summary>
    /// Writes a map to <paramref name="path"/> with its check after it (<see cref="SaveTrailer"/>): into
    /// "tmp_" + name in the same folder first, forced to the disk, then renamed over the target in one
    /// step, so at every moment the target is either the old file or the new one, whole.
    /// </summary>
    public static bool SaveDictionary(Dictionary<string, object?>? map, string? path, out Exception? error) =>
        SaveDictionary(map, path, out error, out _);

    /// <summary>As <see cref="SaveDictionary(Dictionary{string, object?}?, string?, out Exception?)"/>; <paramref name="targetRefused"/> tells that the target itself could not be replaced.</summary>
    static bool SaveDictionary(Dictionary<string, object?>? map, string? path, out Exception? error, out bool targetRefused)
    {
        error = null;
        targetRefused = false;
        if (map == null || string.IsNullOrEmpty(path))
            return false;
        if (Directory.Exists(path))
        {
            targetRefused = true;
            error = new IOException("Temporary file renaming failed.", new IOException("A folder stands where the file " + path + " should be."));
            return false;
        }

        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            error = new IOException("Directory creation failed.", e);
            return false;
        }

        string temporary = Path.Combine(folder, TemporaryPrefix + Path.GetFileName(path));
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            using (var data = new SaveTrailer.HashingStream(stream))
            {
                SerializeObject(data, map, new byte[SerializationBufferLength], []);
                SaveTrailer.Append(stream, data);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e)
        {
            if (ExceptionMeansFullDisk(e) || ExceptionMeansFullDisk(e.InnerException))
                ShowDiskFullWarning();
            error = new IOException("Stream opening & writing failed.", e);
            return false;
        }

        try
        {
            // One rename replaces the target; there is no moment without a readable file.
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e)
        {
            error = new IOException("Temporary file renaming failed.", e);
            targetRefused = true;
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left behind, it is overwritten by the next save of that name.
            }
            return false;
        }
        return true;
    }

    /// <summary>
    /// True when an error means the disk is full: by the operating system's error code (no space left on
    /// the device, or the disk or handle full) or by a message that mentions "disk full". Only the error
    /// itself is examined, not its causes.
    /// </summary>
    public static bool ExceptionMeansFullDisk(Exception? error)
    {
        if (error == null)
            return false;
        if (error is IOException && IsDiskFullCode(error.HResult))
            return true;
        return !string.IsNullOrEmpty(error.Message) && error.Message.ToLowerInvariant().Contains("disk full", StringComparison.Ordinal);
    }

    static bool IsDiskFullCode(int hresult)
    {
        const int WindowsDiskFull = unchecked((int)0x80070070); // ERROR_DISK_FULL
        const int WindowsHandleDiskFull = unchecked((int)0x80070027); // ERROR_HANDLE_DISK_FULL
        const int NoSpaceLeftOnDevice = 28; // ENOSPC, as .NET reports it on Linux and macOS
        if (OperatingSystem.IsWindows())
            return hresult is WindowsDiskFull or WindowsHandleDiskFull;
        return hresult == NoSpaceLeftOnDevice;
    }

    /// <summary>A deep copy of a storage value; stored objects are copied through their map.</summary>
    public static object? CloneObject(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case Dictionary<string, object?> map:
                {
                    var copy = new Dictionary<string, object?>(map.Count);
                    foreach (KeyValuePair<string, object?> entry in map)
                        copy.Add(entry.Key, CloneObject(entry.Value));
                    return copy;
                }
            case List<object?> list:
                {
                    var copy = new List<object?>(list.Capacity);
                    foreach (object? element in list)
                        copy.Add(CloneObject(element));
                    return copy;
                }
            case object?[] array:
                {
                    var copy = new object?[array.Length];
                    for (int i = 0; i < array.Length; i++)
                        copy[i] = CloneObject(array[i]);
                    return copy;
                }
            case string:
                // Strings never change, so the same instance is a faithful copy.
                return value;
            case IStorable storable:
                {
                    Dictionary<string, object?> state = storable.ToStorage();
                    Type type = storable.GetType();
                    if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null)
                        throw new FormatException("Type " + StorableRegistry.QualifiedName(type) + " does not have an empty constructor.");
                    var copy = (IStorable)Activator.CreateInstance(type)!;
                    copy.FromStorage(state);
                    return copy;
                }
            case ValueType:
                return value;
            default:
                Log.Error("\"Cloning\" type " + value.GetType());
                return value;
        }
    }

    /// <summary>The Base64 text of a map's encoding, as the cloud copy carries it.</summary>
    public static string DictToString(Dictionary<string, object?> map)
    {
        using var stream = new MemoryStream();
        SerializeObject(stream, map, new byte[SerializationBufferLength], []);
        return Convert.ToBase64String(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>Reads the text form back; errors (bad Base64, bad encoding, a root that is no map) go to the caller.</summary>
    public static Dictionary<string, object?>? StringToDict(string text)
    {
        byte[] bytes = Convert.FromBase64String(text);
        object? value = DeserializeObject(new MemoryStream(bytes, 0, bytes.Length, false, true), new byte[SerializationBufferLength], []);
        return value switch
        {
            null => null,
            Dictionary<string, object?> map => map,
            _ => throw new InvalidDataException("The text does not hold a map but a " + value.GetType().Name + "."),
        };
    }
}
