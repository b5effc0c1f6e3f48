/*
 * Runs one endless routine that waits an interval and then has the controller serialize and save
 * its file. Configure must run first, because pause and quit do nothing while no controller is
 * set. A pause stops the routine and saves at once, and a resume starts it again with a full wait.
 */
using System.Collections;
using Stage;

namespace SaveGame;

/// <summary>Saves its controller's file every interval of real time, and at every pause and at quit.</summary>
public class AutoSaverBehaviour : Component
{
    IStorageController? storageController;
    float saveInterval;
    RoutineHandle? autoSaveRoutine;

    internal void Configure(IStorageController controller, float interval)
    {
        storageController = controller;
        saveInterval = interval;
        StartSaving();
    }

    protected override void OnCreated() => SceneObject.KeepAcrossLoads(SceneObject);

    protected override void OnApplicationPause(bool paused)
    {
        if (storageController == null)
            return;
        if (paused)
        {
            StopSaving();
            Save();
        }
        else
        {
            StartSaving();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (storageController == null)
            return;
        StopSaving();
        Save();
    }

    void StartSaving()
    {
        // Ends any earlier routine first, so a second Configure, or a resume with no pause before
        // it, leaves one loop running instead of two.
        StopSaving();
        autoSaveRoutine = StartRoutine(SaveRoutine());
    }

    void StopSaving()
    {
        if (autoSaveRoutine != null)
            StopRoutine(autoSaveRoutine);
        autoSaveRoutine = null;
    }

    IEnumerator SaveRoutine()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(saveInterval);
            Save();
        }
    }

    void Save() => storageController?.Serialize().Save();
}
