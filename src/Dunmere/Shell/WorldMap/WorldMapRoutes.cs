using System.Numerics;
using Stage;
using Stage.Widgets;

/// <summary>
/// The sea routes drawn between islands whose connection the player has unlocked: a dotted line from
/// one island's button to the other's, redrawn when a connection or an island is unlocked.
/// </summary>
public class WorldMapRoutes : Component
{
    const float DotSpacing = 22f;
    const int DotSize = 9;

    public WorldMapIslandButton[] buttons = [];

    readonly List<SceneObject> _dots = [];
    DUNGameState? _gameState;

    /// <summary>The pairs of islands a route is drawn between now.</summary>
    public IReadOnlyList<(Island A, Island B)> Routes => _routes;

    readonly List<(Island A, Island B)> _routes = [];

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        _gameState = DUNGameState.InstanceIfAvailable;
        if (_gameState != null)
            _gameState.ValueChangedEvent += OnValueChanged;
        Redraw();
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (_gameState != null && DUNGameState.IsAvailable)
            _gameState.ValueChangedEvent -= OnValueChanged;
        _gameState = null;
    }

    void OnValueChanged(string key, object? oldValue, object? newValue)
    {
        if (key == DUNGameState.IslandConnectionsKey || key.StartsWith(DUNGameState.UnlockedIslandKey, StringComparison.Ordinal))
            Redraw();
    }

    public void Redraw()
    {
        foreach (SceneObject dot in _dots)
            SceneObject.Destroy(dot);
        _dots.Clear();
        _routes.Clear();
        DUNGameState? game = DUNGameState.InstanceIfAvailable;
        if (game == null)
            return;
        for (int i = 0; i < buttons.Length; i++)
        {
            for (int j = i + 1; j < buttons.Length; j++)
            {
                Island a = buttons[i].targetIsland, b = buttons[j].targetIsland;
                if (!a.IsValid() || !b.IsValid() || !game.IsConnectionUnlocked(a, b)
                    || !game.IsIslandUnlocked(a) || !game.IsIslandUnlocked(b))
                {
                    continue;
                }
                _routes.Add((a, b));
                DrawRoute(buttons[i].Transform.LocalPosition, buttons[j].Transform.LocalPosition);
            }
        }
    }

    void DrawRoute(Vector3 from, Vector3 to)
    {
        Vector3 delta = to - from;
        float length = delta.Length();
        int count = Math.Max(1, (int)(length / DotSpacing));
        for (int k = 1; k < count; k++)
        {
            // Leave the ends free, under the pictures, so the line runs from shore to shore.
            float f = k / (float)count;
            if (f < 0.22f || f > 0.78f)
                continue;
            var dot = new SceneObject("RouteDot", Transform);
            dot.Transform.LocalPosition = from + (delta * f);
            SpriteWidget w = dot.AddComponent<SpriteWidget>();
            w.Sprite = Sprite.FromTexture(WhiteTexture.Instance);
            w.Color = new Color(1f, 1f, 1f, 0.85f);
            w.SetSize(DotSize, DotSize);
            w.Depth = 0;
            _dots.Add(dot);
        }
    }
}
