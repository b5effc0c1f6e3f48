namespace Stage;

/// <summary>A state of an animator: a clip played at a speed.</summary>
public sealed record AnimatorState(string Name, SpriteClip? Clip, float Speed = 1f);
