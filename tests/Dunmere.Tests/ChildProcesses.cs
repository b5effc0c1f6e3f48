namespace DunmereTests;

/// <summary>
/// Names of the collections whose tests spend their time in child processes (the headless game, the
/// crash children): each runs beside the in-process test classes, in a scope of its own.
/// </summary>
public static class ChildProcesses
{
    public const string EveryTestScene = "Child processes: every test scene";
    public const string PlayThrough = "Child processes: the play-through";
    public const string PurchaseCrash = "Child processes: purchases killed";
    public const string StorageCrash = "Child processes: saves killed";
    public const string QuitSignal = "Child processes: quit signals";
}
