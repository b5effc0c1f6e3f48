using VARNE.Storage;

public partial class DUNBuilderManager
{
    /// <summary>The stored list of time-limited cranes.</summary>
    public class ExpirableCranes : StorableList<ExpirableCrane>
    {
    }
}
