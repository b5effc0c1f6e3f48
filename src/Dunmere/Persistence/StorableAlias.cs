namespace VARNE.Storage;

/// <summary>
/// Declares another full class name under which stored data is also rebuilt as the marked class, so a
/// class can be renamed without orphaning old saves. Read when the class is registered.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = true, Inherited = false)]
public sealed class StorableAlias : Attribute
{
    public StorableAlias(string fullName)
    {
        FullName = fullName;
    }

    public string FullName { get; }
}
