namespace DUN;

public static partial class Analytics
{
    /// <summary>Raised with the action name of every building action recorded.</summary>
    public static event Action<string>? BuildingActionRecorded;

    /// <summary>Records the building action ("construction", "demolish", "activate" or "upgrade").</summary>
    public static void BuildingAction(string actionName) => BuildingActionRecorded?.Invoke(actionName);
}
