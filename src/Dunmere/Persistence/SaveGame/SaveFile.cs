using Stage;
using VARNE.Storage;

namespace SaveGame;

/// <summary>
/// One file of a package holding one root <see cref="SaveObject"/>. The new content is written to the
/// name + "_temp" and renamed over the file in one step; a "_back" file left by an interrupted save of
/// an earlier version is restored when the file itself is missing. Load and save never throw.
/// </summary>
public class SaveFile
{
    public const string TempFileSuffix = "_temp";
    public const string BackupFileSuffix = "_back";

    SaveFile(string filePath, SaveObject? root)
    {
        FilePath = filePath;
        Root = root;
    }

    public string FilePath { get; }

    public SaveObject? Root { get; set; }

    public SaveError Error { get; private set; }

    public static SaveFile New(string path) => new(path, new SaveObject());

    /// <summary>A file with no root yet, loaded at once; after a failed load its root stays absent.</summary>
    public static SaveError TryLoad(string path, out SaveFile file)
    {
        file = new SaveFile(path, null);
        return file.Load();
    }

    public SaveError Load()
    {
        try
        {
            Root = new SaveObject(LoadDictionary(FilePath));
            Error = SaveError.None;
        }
        catch (Exception e)
        {
            Log.Warning("Unable to load " + FilePath + ": " + e);
            Error = GetStorageWarning(e);
        }
        return Error;
    }

    public SaveError Save()
    {
        try
        {
            SaveDictionary(Root?.Data!, FilePath);
            Error = SaveError.None;
        }
        catch (Exception e)
        {
            Log.Warning("Unable to save " + FilePath + ": " + e);
            Error = GetStorageWarning(e);
        }
        return Error;
    }

    /// <summary>The file's root map; a new empty map when there is no file.</summary>
    public static Dictionary<string, object?> LoadDictionary(string path)
    {
        ArgumentNullException.ThrowIfNull(path, "filePath");
        string backup = path + BackupFileSuffix;
        if (!File.Exists(path) && File.Exists(backup))
            RenameFile(backup, path);
        if (!File.Exists(path))
            return [];
        using Stream stream = OpenFileToRead(path);
        return SaveGameSerialization.Deserialize(stream);
    }

    /// <summary>Writes the map to path + "_temp", then renames it over the file in one step.</summary>
    public static void SaveDictionary(Dictionary<string, object?> dictionary, string filePath)
    {
        ArgumentNullException.ThrowIfNull(dictionary, nameof(dictionary));
        ArgumentNullException.ThrowIfNull(filePath, nameof(filePath));
        string? folder = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            Directory.CreateDirectory(folder);

        string temporary = filePath + TempFileSuffix;
        using (FileStream stream = OpenFileToWrite(temporary))
        {
            try
            {
                SaveGameSerialization.Serialize(stream, dictionary);
                stream.Flush(flushToDisk: true);
            }
            catch (Exception e)
            {
                throw new IOException("Failed while writing to file stream.", e);
            }
        }

        // Renamed over the old file in one step: at every moment one whole file is in place.
        RenameFile(temporary, filePath);
        string backup = filePath + BackupFileSuffix;
        if (File.Exists(backup))
            DeleteFile(backup);
    }

    public static SaveError GetStorageWarning(Exception error)
    {
        if (ExceptionMeansFullDisk(error))
            return SaveError.DiskFull;
        if (ExceptionMeansUnauthorizedAccess(error))
            return SaveError.CreateDirectoryUnauthorizedException;
        return SaveError.Unknown;
    }

    /// <summary>True when the error or any of its causes means the disk is full.</summary>
    public static bool ExceptionMeansFullDisk(Exception? error)
    {
        for (Exception? e = error; e != null; e = e.InnerException)
        {
            if (Storage.ExceptionMeansFullDisk(e))
                return true;
        }
        return false;
    }

    public static bool ExceptionMeansUnauthorizedAccess(Exception? error)
    {
        for (Exception? e = error; e != null; e = e.InnerException)
        {
            if (e is UnauthorizedAccessException)
                return true;
        }
        return false;
    }

    public static void DeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e)
        {
            throw new IOException("Failed to deleted '" + path + "'.", e);
        }
    }

    public static void RenameFile(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
        }
        catch (Exception e)
        {
            throw new IOException("Failed to rename '" + from + "' to '" + to + "'.", e);
        }
    }

    public static FileStream OpenFileToWrite(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096);
        }
        catch (Exception e)
        {
            throw new IOException("Failed to open '" + path + "' to write.", e);
        }
    }

    public static FileStream OpenFileToRead(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
        }
        catch (Exception e)
        {
            throw new IOException("Failed to open '" + path + "' to read.", e);
        }
    }
}
