using Stage;

namespace DUN;

/// <summary>
/// The loading screen held at about half of its load, in the language the device's settings pick: the
/// screen as a player sees it while "Game" loads. A test scene: open it with <c>--scene WelcomeHalfway</c>.
/// </summary>
public sealed class WelcomeHalfwayScene : WelcomeScene
{
    public new const string SceneName = "WelcomeHalfway";

    /// <summary>The engine's progress held: 0.45 of its 0.9 is half of the load.</summary>
    public const float HeldProgress = 0.45f;

    public override string Name => SceneName;

    protected override void Build(Scene scene)
    {
        base.Build(scene);
        new SceneObject("held load").AddComponent<HeldLoad>();
    }

    /// <summary>Puts a load that stays at <see cref="HeldProgress"/> in place of the loading screen's own.</summary>
    sealed class HeldLoad : Component
    {
        readonly HeldOperation _held = new();

        protected override void OnLateUpdate()
        {
            if (SceneObject.FindObjectOfType<DUNLoadingScreen>() is { } screen && screen.loadOperation is { } load && load != _held)
                screen.loadOperation = _held;
        }
    }

    sealed class HeldOperation : AsyncOperation
    {
        public HeldOperation() => ReportProgress(HeldProgress);
    }
}
