using System.Text;

namespace ACDT;

/// <summary>
/// "progress.dat" as a small file of its own: the four keys of the record, each with its type, written
/// aside and then moved into place so that a crash mid-write leaves the previous file whole.
/// </summary>
public sealed class ProgressFile : IProgressStore
{
    const string TempFileSuffix = "_temp";
    static readonly byte[] _magic = "ACDT"u8.ToArray();
    const byte FormatVersion = 1;
    const byte KindInt64 = 1;
    const byte KindFloat32 = 2;

    const string LastConfirmedDateTimeKey = "LastConfirmedDateTime";
    const string LastConfirmedSystemDateTimeKey = "LastConfirmedSystemDateTime";
    const string LastConfirmedDeviceUptimeKey = "LastConfirmedDeviceUptime";
    const string LastConfirmedPlayTimeKey = "LastConfirmedPlayTime";

    public ProgressFile(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = filePath;
    }

    public string FilePath { get; }

    public ProgressRecord Load()
    {
        if (!File.Exists(FilePath))
            return ProgressRecord.Empty;
        try
        {
            using var reader = new BinaryReader(File.OpenRead(FilePath), Encoding.UTF8);
            if (!reader.ReadBytes(_magic.Length).AsSpan().SequenceEqual(_magic) || reader.ReadByte() != FormatVersion)
                throw new InvalidDataException("The file does not start with the progress header.");
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            int count = reader.ReadInt32();
            if (count is < 0 or > 64)
                throw new InvalidDataException($"The file claims {count} entries.");
            for (int i = 0; i < count; i++)
            {
                string key = reader.ReadString();
                values[key] = reader.ReadByte() switch
                {
                    KindInt64 => (object)reader.ReadInt64(),
                    KindFloat32 => reader.ReadSingle(),
                    byte kind => throw new InvalidDataException($"Unknown value kind {kind} under '{key}'."),
                };
            }

            return new ProgressRecord(
                ReadDate(values, LastConfirmedDateTimeKey),
                ReadDate(values, LastConfirmedSystemDateTimeKey),
                values.TryGetValue(LastConfirmedDeviceUptimeKey, out object? uptime) && uptime is long u ? u : 0,
                values.TryGetValue(LastConfirmedPlayTimeKey, out object? playTime) && playTime is float p ? p : 0f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Stage.Log.Warning($"Unable to load {FilePath}: {e.Message}");
            return ProgressRecord.Empty;
        }
    }

    public void Save(ProgressRecord record)
    {
        string temporary = FilePath + TempFileSuffix;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using (var writer = new BinaryWriter(File.Create(temporary), Encoding.UTF8))
            {
                writer.Write(_magic);
                writer.Write(FormatVersion);
                writer.Write(4);
                WriteInt64(writer, LastConfirmedDateTimeKey, record.LastConfirmedDateTime.ToBinary());
                WriteInt64(writer, LastConfirmedSystemDateTimeKey, record.LastConfirmedSystemDateTime.ToBinary());
                WriteInt64(writer, LastConfirmedDeviceUptimeKey, record.LastConfirmedDeviceUptime);
                writer.Write(LastConfirmedPlayTimeKey);
                writer.Write(KindFloat32);
                writer.Write(record.LastConfirmedPlayTime);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stage.Log.Warning($"Unable to save {FilePath}: {e.Message}");
        }
    }

    static void WriteInt64(BinaryWriter writer, string key, long value)
    {
        writer.Write(key);
        writer.Write(KindInt64);
        writer.Write(value);
    }

    /// <summary>Dates are kept in their 64-bit binary form (ticks and kind), as the save files keep them.</summary>
    static DateTime ReadDate(Dictionary<string, object> values, string key) =>
        values.TryGetValue(key, out object? value) && value is long binary ? DateTime.FromBinary(binary) : DateTime.MinValue;
}
