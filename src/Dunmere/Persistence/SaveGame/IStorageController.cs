namespace SaveGame;

/// <summary>A package's store: fills a <see cref="SaveFile"/> with its current state.</summary>
public interface IStorageController
{
    SaveFile Serialize();
}
