namespace SaveGame;

/// <summary>A model that writes itself into a new <see cref="SaveObject"/>.</summary>
public interface ICanSerialize
{
    SaveObject Serialize();
}
