using DunmereTests.Core;
using DunmereTests.Simulation;
using HUDNotifications;
using Stage;

namespace DunmereTests.UI;

/// <summary>
/// The game's interface over a running headless game: game state, one island's state, the HUD's
/// notifications and the world map, with the HUD current.
/// </summary>
public sealed class HUDRig : IDisposable
{
    public HUDRig(Action<HUDRig>? beforeStart = null)
    {
        GUIView.PopupCount = 0;
        City = new CityFixture();
        try
        {
            Game = City.AddGameState();
            Island = City.AddIsland(global::Island.MainIsland);
            Notifications = new SceneObject("Notifications").AddComponent<HUDNotificationManager>();
            Map = new SceneObject("WorldMap").AddComponent<WorldMapController>();
            beforeStart?.Invoke(this);
            Ui = GameUIBuilder.Build();
            Pass();
            // The session opens on the world map; the tests start on the island.
            Map.HideWorldMap(null, false);
            Pass();
        }
        catch
        {
            City.Dispose();
            throw;
        }
    }

    public CityFixture City { get; }

    public DUNGameState Game { get; }

    public DUNIslandState Island { get; }

    public HUDNotificationManager Notifications { get; }

    public WorldMapController Map { get; }

    public GameUIBuilder Ui { get; } = null!;

    public HUDState Hud => Ui.Hud;

    public HUDView View => (HUDView)Ui.Hud.View!;

    public FiniteStateMachine Fsm => Ui.Fsm;

    public GenericPopupState Generic => Fsm.GetState<GenericPopupState>()!;

    public LogCapture Log => City.Log;

    public void Pass(int frames = 1) => City.Pass(frames);

    /// <summary>The text a label shows, without the markup of a bold label.</summary>
    public static string Text(Stage.Widgets.Label? label) => (label?.Text ?? string.Empty).Replace("[b]", string.Empty, StringComparison.Ordinal).Replace("[/b]", string.Empty, StringComparison.Ordinal);

    /// <summary>The HUD's object of that name, shown or hidden.</summary>
    public SceneObject Part(string name) => Find(View.Transform, name) ?? throw new InvalidOperationException("The HUD has no " + name);

    static SceneObject? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform c = t.GetChild(i);
            if (c.SceneObject.Name == name)
                return c.SceneObject;
            if (Find(c, name) is { } found)
                return found;
        }
        return null;
    }

    public void Dispose()
    {
        City.Dispose();
        Stage.Time.TimeScale = 1;
        GUIView.PopupCount = 0;
    }
}
