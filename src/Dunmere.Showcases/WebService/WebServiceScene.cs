using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The game web service on its own, to be looked at in the window against the game server: the friend
/// code and user id the server gives, the balance into which undelivered currencies from the server are
/// paid after each pull, and the crane count. The busy spinner covers the window until the first pull
/// has answered. F5 asks for a pull at once, as the game's interface can. The service's state and the
/// balance are kept in the saved game, so a second start with the same data folder is a later session.
/// </summary>
public sealed class WebServiceScene : SceneDefinition
{
    public const string SceneName = "WebService";

    public override string Name => SceneName;

    protected override void Build(Scene scene)
    {
        GameManagers.EnsureClocks();
        GameManagers.Ensure<TimerManager>("Timers");
        if (!DUNBuilderManager.IsAvailable)
        {
            var cranesObject = new SceneObject("Cranes");
            cranesObject.SetActive(false);
            Serializing cranesState = cranesObject.AddComponent<Serializing>();
            cranesState.StorageKey = "BuilderManager";
            cranesObject.AddComponent<DUNBuilderManager>().serializing = cranesState;
            cranesObject.SetActive(true);
        }
        if (!DUNGameState.IsAvailable)
        {
            var stateObject = new SceneObject("GameState");
            stateObject.SetActive(false);
            DUNGameStats stats = stateObject.AddComponent<DUNGameStats>();
            DUNGameState state = stateObject.AddComponent<DUNGameState>();
            GameStateContent.Apply(state);
            state.stats = stats;
            stateObject.SetActive(true);
        }

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.BackgroundColor = new Color(PlaceholderTitle.Sea.R / 255f, PlaceholderTitle.Sea.G / 255f, PlaceholderTitle.Sea.B / 255f, 1f);
        camera.SceneObject.AddComponent<FitCameraToScreen>();

        var serviceObject = new SceneObject("WebService");
        serviceObject.SetActive(false);
        Serializing serializing = serviceObject.AddComponent<Serializing>();
        serializing.StorageKey = "WebService";
        serviceObject.AddComponent<DUNWebService>().serializing = serializing;
        serviceObject.AddComponent<WebServicePanel>();
        serviceObject.SetActive(true);
    }
}
