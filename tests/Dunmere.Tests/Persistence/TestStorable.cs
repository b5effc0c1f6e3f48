using VARNE.Storage;

namespace DunmereTests.Persistence;

/// <summary>A small stored class: one name and one count, and whether it was restored from a null state.</summary>
public sealed class TestStorable : IStorable
{
    public string Name { get; set; } = "";

    public int Count { get; set; }

    public bool RestoredFromNull { get; private set; }

    public void FromStorage(Dictionary<string, object?>? data)
    {
        RestoredFromNull = data == null;
        if (data == null)
            return;
        Name = (string)data["name"]!;
        Count = (int)data["count"]!;
    }

    public Dictionary<string, object?> ToStorage() => new() { ["name"] = Name, ["count"] = Count };

    public override bool Equals(object? obj) => obj is TestStorable other && other.Name == Name && other.Count == Count;

    public override int GetHashCode() => HashCode.Combine(Name, Count);
}
