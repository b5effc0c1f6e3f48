using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>Answers a tap on a building of the playable island: the building glows for a moment.</summary>
public sealed class TapFlash : Component
{
    const float Seconds = 3f;
    static readonly Color Glow = new(1f, 0.95f, 0.2f, 1f);

    SpriteRenderer? _renderer;
    float _left;

    public int Taps { get; private set; }

    protected override void OnStarted()
    {
        _renderer = GetComponent<GridTile>()?.spriteRenderer ?? GetComponent<SpriteRenderer>();
        Clickable.Instance(SceneObject).OnClickEvent += OnTapped;
    }

    void OnTapped(SceneObject target)
    {
        Taps++;
        _left = Seconds;
        Log.Info("Tapped " + target.Name);
    }

    protected override void OnUpdate()
    {
        if (_renderer == null || _left <= 0f)
            return;
        _left = MathF.Max(0f, _left - Time.DeltaTime);
        float t = _left / Seconds;
        _renderer.Color = new Color(1f + ((Glow.R - 1f) * t), 1f + ((Glow.G - 1f) * t), 1f + ((Glow.B - 1f) * t), 1f);
    }
}
