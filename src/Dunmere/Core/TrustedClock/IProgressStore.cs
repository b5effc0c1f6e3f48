namespace ACDT;

/// <summary>Where the trusted clock keeps its confirmation between runs (the file "progress.dat").</summary>
public interface IProgressStore
{
    /// <summary>The full path of the file.</summary>
    string FilePath { get; }

    /// <summary>The stored record; <see cref="ProgressRecord.Empty"/> when the file is missing, and with a warning when it is unreadable.</summary>
    ProgressRecord Load();

    /// <summary>Writes the record; a failure is logged and the previous file stays whole.</summary>
    void Save(ProgressRecord record);
}
