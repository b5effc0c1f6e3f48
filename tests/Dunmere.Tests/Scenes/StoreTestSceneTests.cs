/*
 * Runs the store scene against a desktop store that keeps its data in the test's own folder, then
 * compares the store's history with what the scene should have bought. The device store is a
 * static property, so the earlier one is saved first and put back at the end.
 */
using Device.Store;
using DUN;
using DunmereTests.Persistence;
using Stage;
using Stage.Testing;

namespace DunmereTests.SceneContent;

public class StoreTestSceneTests
{
    [Fact]
    public void The_store_scene_buys_a_gold_pack_through_the_dialog_then_cancels_and_declines_without_errors()
    {
        using var folder = new StorageFolder();
        using var run = new DunmereTests.Core.HeadlessRun();
        GUIView.PopupCount = 0;
        IDeviceStore deviceWas = DUNStoreManager.DeviceStore;
        int width = Screen.Width, height = Screen.Height;
        Screen.SetSize(1280, 720);
        try
        {
            var device = new DesktopStore(new WindowStoreDialog(), folder.Root);
            // Set before the scene loads, so its purchases go to the store whose history is read
            // below.
            DUNStoreManager.DeviceStore = device;
            ShowcaseScenes.RegisterAll();
            Scenes.Load(StoreTestScene.SceneName);
            run.Step();
            TestSceneRunner runner = SceneObject.FindObjectsOfType<TestSceneRunner>().Single(r => r.SceneName == StoreTestScene.SceneName);
            run.StepUntil(() => runner.Finished, 2400);

            Assert.Null(runner.Failure);
            Assert.DoesNotContain(run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
            // Exactly one record is expected: the cancelled and declined purchases must leave none
            // behind.
            Assert.Equal([StorePaymentState.Consumed], device.History().Select(r => r.State));
        }
        finally
        {
            DUNStoreManager.DeviceStore = deviceWas;
            Screen.SetSize(width, height);
            GUIView.PopupCount = 0;
        }
    }
}
