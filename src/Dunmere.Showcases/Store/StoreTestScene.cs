using System.Numerics;
using Device.Store;
using Stage;
using Stage.Testing;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// Buying through the desktop store as a new player would, over the main island: a gold pack bought in
/// the store's dialog, the waiting and success popups and the balance after closing; then a purchase
/// cancelled and one declined in the dialog, each leaving the balance as it was. Its steps tap the
/// screen. <c>StoreTest.Play</c> is the same scene without steps, to buy by hand (or with a tool that
/// clicks) and to quit with the success popup open.
/// </summary>
public sealed class StoreTestScene : TestScene
{
    public const string SceneName = "StoreTest";
    public const string PlaySceneName = SceneName + ".Play";

    readonly bool _play;

    public StoreTestScene(bool play = false) => _play = play;

    public override string Name => _play ? PlaySceneName : SceneName;

    protected override void BuildScene(Scene scene)
    {
        Label.DefaultFonts ??= PopupKit.Fonts;
        GUIView.PopupCount = 0;
        GameUIBuilder ui = GameUIBuilder.Build();
        var o = new SceneObject("Store Test");
        o.SetActive(false);
        StoreTestScript script = o.AddComponent<StoreTestScript>();
        script.Ui = ui;
        o.AddComponent<IslandBehind>();
        o.SetActive(true);
        if (_play)
            return;

        decimal before = 0;
        AddUntilStep("the HUD is current", () => ui.Fsm.CurrentState is HUDState);
        AddStep("note the gold", () => before = script.Gold);
        AddTap("tap the gold pack", () => ScreenPoint(ui, "buy gold"));
        AddUntilStep("the store's dialog is open", () => SceneObject.Find(WindowStoreDialog.ObjectName) != null);
        AddAssert("the waiting popup stands behind it", () => script.Handler!.IsPurchasing && ui.Fsm.CurrentState is GenericPopupState);
        AddTap("tap Buy in the store's dialog", () => ScreenPoint(ui, WindowStoreDialog.BuyButtonName));
        AddUntilStep("the success popup is open", () => script.Handler!.Confirming != null && ui.Fsm.CurrentState is GenericPopupState);
        AddWaitSeconds("let it come in", PopupAnimation.Duration);
        AddAssert("nothing is granted before the popup closes", () => script.Gold == before);
        AddTap("tap OK", () => ScreenPoint(ui, "green"));
        AddUntilStep("the gold pack is granted", () => script.Gold == before + 50 && script.LastCollected == true);
        AddUntilStep("back on the HUD", () => ui.Fsm.CurrentState is HUDState);
        foreach ((string answer, string button) in new[] { ("cancel", WindowStoreDialog.CancelButtonName), ("decline", WindowStoreDialog.DeclineButtonName) })
        {
            AddTap("tap the gold pack to " + answer, () => ScreenPoint(ui, "buy gold"));
            AddUntilStep("the dialog is open to " + answer, () => SceneObject.Find(WindowStoreDialog.ObjectName) != null);
            AddTap(answer + " in the store's dialog", () => ScreenPoint(ui, button));
            AddUntilStep("the caller hears that the purchase ended without a grant", () => script.LastCollected == false && !script.Handler!.IsPurchasing);
            AddUntilStep("back on the HUD after " + answer, () => ui.Fsm.CurrentState is HUDState);
            AddAssert("the gold stays after " + answer, () => script.Gold == before + 50);
        }
    }

    static Vector2? ScreenPoint(GameUIBuilder ui, string objectName)
    {
        if (SceneObject.Find(objectName)?.GetComponent<Widget>() is not { } w || !w.SceneObject.ActiveInHierarchy)
            return null;
        Span<Vector3> c = stackalloc Vector3[4];
        w.GetWorldCorners(c);
        Vector3 s = ui.Root.Camera.WorldToScreenPoint((c[0] + c[2]) * 0.5f);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Loads the fixture island behind the interface.</summary>
    sealed class IslandBehind : Component
    {
        protected override void OnStarted()
        {
            if (Scenes.IsInBuild(PopupGalleryScene.IslandSceneName))
                Scenes.LoadAdditive(PopupGalleryScene.IslandSceneName);
        }
    }
}
