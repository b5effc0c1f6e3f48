using System.Globalization;
using System.Numerics;
using Stage;

/// <summary>
/// Turns an animal's walking direction into its frame animation: the nearest of its direction
/// definitions picks the "Direction" parameter, and "Moving" says whether it walks. Animals that hide when
/// they stand still do so here; the playback speed wanders a little so a herd does not move in step.
/// </summary>
public class DUNAnimatedCreature : Component
{
    public const float StillnessEpsilon = 0.00001f;

    /// <summary>One walking direction on the grid and the animation's direction value for it.</summary>
    public class DirectionDefinition
    {
        public Vector2 vectorDir;
        public ROVA.Direction directionEnum;
    }

    public DirectionDefinition[] directions = [];
    public bool randomizeSpeed = true;
    public bool disappearWhenStill;
    public SpriteRenderer? spriteRenderer;
    public Animator? animator;
    Vector2 _currentVector;
    bool _moving = true;
    DirectionDefinition? _currentAnimation;

    public DirectionDefinition? CurrentAnimation => _currentAnimation;

    public bool Moving => _moving;

    protected override void OnCreated()
    {
        spriteRenderer ??= SceneObject.GetComponent<SpriteRenderer>();
        animator ??= SceneObject.GetComponent<Animator>();
    }

    protected override void OnStarted()
    {
        if (randomizeSpeed)
            InvokeRepeating(nameof(RandomizeSpeed), 0.5f, 1f);
    }

    public void SetDirection(Vector2 direction, bool moving)
    {
        float length = direction.Length();
        _currentVector = length <= StillnessEpsilon ? Vector2.Zero : direction / length;
        _moving = moving;
        FitDirection();
        if (_currentAnimation == null)
        {
            Log.Error("_currentAnimation is null after SelectAnimation()");
            return;
        }
        if (animator != null)
        {
            animator.SetInteger("Direction", (int)_currentAnimation.directionEnum);
            animator.SetBool("Moving", _moving);
        }
        ApplyVisibility();
    }

    public void SetMoving(bool moving)
    {
        _moving = moving;
        FitDirection();
        if (animator != null)
            animator.SetBool("Moving", _moving);
        ApplyVisibility();
    }

    public void FitDirection()
    {
        DirectionDefinition? best = null;
        float bestDot = -2f;
        foreach (DirectionDefinition d in directions)
        {
            float length = d.vectorDir.Length();
            Vector2 n = length > 0f ? d.vectorDir / length : Vector2.Zero;
            float dot = Vector2.Dot(n, _currentVector);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = d;
            }
        }
        if (best == null)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not find best fit for direction {0}.", _currentVector));
        _currentAnimation = best;
    }

    public void RandomizeSpeed()
    {
        if (animator == null)
            return;
        animator.Speed = _moving ? RandomSource.Shared.Range(0.5f, 0.65f) : RandomSource.Shared.Range(0.05f, 0.15f);
    }

    void ApplyVisibility()
    {
        if (disappearWhenStill && spriteRenderer != null)
            spriteRenderer.Enabled = _moving;
    }
}
