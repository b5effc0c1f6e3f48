using SaveGame;

namespace ACDT;

/// <summary>
/// "progress.dat" through the save-object package: one root holding the four keys of the record, written
/// through a temporary file so that a crash mid-write leaves the previous file whole.
/// </summary>
public sealed class ProgressFile : IProgressStore
{
    const string LastConfirmedDateTimeKey = "LastConfirmedDateTime";
    const string LastConfirmedSystemDateTimeKey = "LastConfirmedSystemDateTime";
    const string LastConfirmedDeviceUptimeKey = "LastConfirmedDeviceUptime";
    const string LastConfirmedPlayTimeKey = "LastConfirmedPlayTime";

    SaveFile? _saveFile;

    public ProgressFile(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = filePath;
    }

    public string FilePath { get; }

    public ProgressRecord Load()
    {
        // The package has logged why a file could not be read; the clock then starts unconfirmed.
        if (SaveFile.TryLoad(FilePath, out SaveFile loaded) != SaveError.None || loaded.Root is not { } root)
        {
            _saveFile = SaveFile.New(FilePath);
            return ProgressRecord.Empty;
        }

        try
        {
            var record = new ProgressRecord(
                root.Get(LastConfirmedDateTimeKey, DateTime.MinValue),
                root.Get(LastConfirmedSystemDateTimeKey, DateTime.MinValue),
                root.Get(LastConfirmedDeviceUptimeKey, 0L),
                root.Get(LastConfirmedPlayTimeKey, 0f));
            _saveFile = loaded;
            return record;
        }
        catch (Exception e) when (e is InvalidCastException or ArgumentException)
        {
            // A readable file with a value of the wrong kind is as good as none.
            Stage.Log.Warning("Unable to load " + FilePath + ": " + e.Message);
            _saveFile = SaveFile.New(FilePath);
            return ProgressRecord.Empty;
        }
    }

    public void Save(ProgressRecord record)
    {
        _saveFile ??= SaveFile.New(FilePath);
        SaveObject root = _saveFile.Root ??= new SaveObject();
        root.Set(LastConfirmedDateTimeKey, record.LastConfirmedDateTime);
        root.Set(LastConfirmedSystemDateTimeKey, record.LastConfirmedSystemDateTime);
        root.Set(LastConfirmedDeviceUptimeKey, record.LastConfirmedDeviceUptime);
        root.Set(LastConfirmedPlayTimeKey, record.LastConfirmedPlayTime);
        _saveFile.Save();
    }
}
