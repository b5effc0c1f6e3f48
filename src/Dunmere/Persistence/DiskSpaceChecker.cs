using System.Security.Cryptography;
using Stage;

namespace VARNE.Storage;

/// <summary>Tells whether a file of a given size can still be written to the data folder.</summary>
public static class DiskSpaceChecker
{
    public const string ProbeFileName = "checkdiskspacefile.tmp";

    /// <summary>
    /// Writes a probe file of <paramref name="kilobytes"/> KiB into the data folder and removes it again.
    /// True only when the whole write succeeded; a full disk gives false quietly, any other failure is
    /// logged and also gives false. Never throws.
    /// </summary>
    public static bool CanSaveFileOfSize(int kilobytes)
    {
        string path = Path.Combine(Storage.StoragePath, ProbeFileName);
        try
        {
            Directory.CreateDirectory(Storage.StoragePath);
            byte[] bytes = new byte[Math.Max(0, kilobytes) * 1024L];
            // The bytes only occupy space; random ones keep a compressing file system from cheating.
            RandomNumberGenerator.Fill(bytes);
            using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            return true;
        }
        catch (IOException e) when (Storage.ExceptionMeansFullDisk(e))
        {
            return false;
        }
        catch (Exception e)
        {
            Log.Error("Unable to write the disk-space probe " + path + ": " + e);
            return false;
        }
        finally
        {
            RemoveProbe(path);
        }
    }

    static void RemoveProbe(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Unable to remove the disk-space probe " + path + ": " + e.Message);
        }
    }
}
