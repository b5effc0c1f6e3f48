/*
 * Polls the animator's direction each update and rewrites the X scale only when it differs from
 * the cached one.
 */
using System.Numerics;
using Stage;

/// <summary>Mirrors an animated walker's sprite to its walking direction: directions 0 and 1 face the other way.</summary>
public class MirrorWalkAnimator : Component
{
    public const string DirectionParameter = "Direction";

    public Animator? animator;
    public int cachedDirection = -1;
    public float scale;

    /// <summary>
    /// Later changes to the X scale are lost at the next turn, which rebuilds it from this value.
    /// </summary>
    protected override void OnStarted() => scale = Transform.LocalScale.X;

    protected override void OnUpdate()
    {
        if (animator == null)
            return;
        int direction = animator.GetInteger(DirectionParameter);
        if (direction == cachedDirection)
            return;
        cachedDirection = direction;
        Vector3 s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(direction is 0 or 1 ? -scale : scale, s.Y, s.Z);
    }
}
