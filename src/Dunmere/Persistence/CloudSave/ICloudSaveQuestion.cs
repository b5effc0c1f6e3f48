/// <summary>
/// The loading screen's question which game to keep, shown by the interface over the screen; the
/// loading screen's resolver only decides when to put it.
/// </summary>
public interface ICloudSaveQuestion
{
    /// <summary>True once the question can open (its screen's interface has started).</summary>
    bool CanOpen { get; }

    /// <summary>True while the question is open.</summary>
    bool IsOpen { get; }

    /// <summary>Opens the question with the two games' levels and what each answer does.</summary>
    void Open(Action keepCloud, Action keepLocal, int localLevel, int cloudLevel);
}
