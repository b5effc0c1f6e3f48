using Stage;

namespace SaveGame;

/// <summary>Keeps a package's file saved: every interval of real time, at each pause and at quit.</summary>
public class AutoSaver
{
    readonly SceneObject autoSaverObject;

    public AutoSaver(IStorageController controller, string name, float saveInterval)
    {
        ArgumentNullException.ThrowIfNull(controller);
        autoSaverObject = new SceneObject(name);
        autoSaverObject.AddComponent<AutoSaverBehaviour>().Configure(controller, saveInterval);
    }

    /// <summary>Ends the saving: the scene object goes, and its routine with it.</summary>
    public void Release() => SceneObject.Destroy(autoSaverObject);
}
