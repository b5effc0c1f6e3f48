/// <summary>The store that keeps the one cloud copy of the game.</summary>
public interface ICloudStorage
{
    bool Authenticated { get; }

    /// <summary>Signs in; answers whether the store can be used now.</summary>
    void Authenticate(Action<bool> callback);

    /// <summary>Reads the cloud copy's bytes; answers null when nothing was read.</summary>
    void LoadFromCloud(Action<byte[]?> callback);

    /// <summary>Replaces the cloud copy; failures are logged, nobody is called back.</summary>
    void SaveToCloud(byte[] data);
}
