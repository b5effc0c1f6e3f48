using VARNE.Storage;

/// <summary>A stored map from text to text: the JSON last sent for each island.</summary>
public class StorableStringDict : StorableDictionary<string>
{
}
