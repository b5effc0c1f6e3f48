namespace VARNE.Storage;

/// <summary>A stored object as it stands in the bytes, not rebuilt: its class name and its map.</summary>
internal sealed record StoredObjectRecord(string QualifiedName, Dictionary<string, object?>? State);
