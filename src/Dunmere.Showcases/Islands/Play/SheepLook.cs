using Stage;

namespace DUN;

/// <summary>
/// Shows a sheep the way it walks: mirrored for the directions that go left on screen, and stepping
/// between its two frames while it moves.
/// </summary>
public sealed class SheepLook : Component
{
    const float StepSeconds = 0.18f;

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
            _renderer.Sprite = PlayArt.SheepStanding;
            return;
        }
        _clock += Time.DeltaTime;
        _renderer.Sprite = (int)(_clock / StepSeconds) % 2 == 0 ? PlayArt.SheepStanding : PlayArt.SheepStepping;
    }
}
