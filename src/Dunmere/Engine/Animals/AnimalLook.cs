using Stage;

namespace DUN;

/// <summary>
/// Shows an animal the way it walks: mirrored for the directions that go left on screen, and stepping
/// between its two frames while it moves.
/// </summary>
public sealed class AnimalLook : Component
{
    const float StepSeconds = 0.18f;

    /// <summary>The kind whose pictures it shows (one of <see cref="AnimalTemplates.Names"/>).</summary>
    public string kind = AnimalTemplates.Sheep;

    DUNAnimatedCreature? _creature;
    SpriteRenderer? _renderer;
    float _clock;

    protected override void OnCreated()
    {
        _creature = GetComponent<DUNAnimatedCreature>();
        _renderer = GetComponent<SpriteRenderer>();
    }

    protected override void OnLateUpdate()
    {
        if (_creature == null || _renderer == null)
            return;
        if (_creature.CurrentAnimation is { } way)
            _renderer.FlipX = way.directionEnum is ROVA.Direction.SW or ROVA.Direction.NW;
        if (!_creature.Moving)
        {
            _renderer.Sprite = AnimalArt.Of(kind, 0);
            return;
        }
        _clock += Time.DeltaTime;
        _renderer.Sprite = AnimalArt.Of(kind, (int)(_clock / StepSeconds) % 2);
    }
}
