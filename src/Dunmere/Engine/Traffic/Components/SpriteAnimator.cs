/*
 * Turns elapsed time into a frame index and puts that frame's sprite in a renderer. OnUpdate feeds
 * the frame time to Advance, which draws the frame for currentTime, then moves the time on and
 * applies the clip's play mode at its end. Play sets the clip and flips and starts playback
 * without rewinding, so a clip swapped in midway goes on from the same time. Stop rewinds
 * currentTime and raises the stopped event, while Pause only halts.
 */
using System.Numerics;
using Stage;

namespace ROVA.Components;

/// <summary>
/// Plays a <see cref="SpriteAnimation"/> in the object's sprite renderer on the engine's frame time: once,
/// looping, forwards and backwards, or holding the last frame.
/// </summary>
public class SpriteAnimator : Component
{
    public SpriteAnimation? clip;
    public bool playOnStart = true;
    public float currentTime;
    public float timeFromStart;
    public int currentFrame;
    public bool isPlaying;
    public SpriteRenderer? spriteRenderer;

    public event Action<SpriteAnimator>? SpriteAnimatorStoppedEvent;

    public SpriteAnimation? Clip
    {
        get => clip;
        set => clip = value;
    }

    public SpriteRenderer? Renderer => spriteRenderer;

    public bool IsVisible
    {
        get => spriteRenderer != null && spriteRenderer.Enabled;
        set
        {
            if (spriteRenderer != null)
                spriteRenderer.Enabled = value;
        }
    }

    protected override void OnCreated()
    {
        // A renderer assigned beforehand is kept, so it may belong to another object.
        if (spriteRenderer == null)
            spriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void OnStarted()
    {
        if (clip == null)
            return;
        // Gives the object its picture even when playOnStart is off.
        ShowFrame(currentFrame);
        if (playOnStart)
            Play(clip);
    }

    protected override void OnUpdate() => Advance(Time.DeltaTime);

    /// <summary>One frame of playback over <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        Sprite?[]? frames = clip?.frames;
        if (clip == null || frames == null || frames.Length == 0)
        {
            // A clip that is missing or has no frames ends running playback, with the stopped
            // event.
            if (isPlaying)
                Stop();
            return;
        }
        if (!isPlaying)
            return;
        int n = frames.Length;
        float spf = 1f / clip.fps;
        // At 4 frames per second a currentTime of 0.6 gives floor(2.4), frame 2; the remainder
        // keeps the index within the clip.
        int frame = (int)MathF.Floor(currentTime / spf) % n;
        frame = Math.Clamp(frame, 0, n - 1);
        if (frame != currentFrame)
        {
            currentFrame = frame;
            Render(frames[frame]);
        }
        currentTime += dt;
        timeFromStart += dt;
        switch (clip.playMode)
        {
            case SpriteAnimation.PingPong:
                {
                    // Folds the total time into a there-and-back cycle. With 4 frames at 4 per
                    // second the period is 1, so 1.5 seconds gives a currentTime of 0.5, frame 2
                    // on the way back.
                    float period = spf * n;
                    float t = timeFromStart - (MathF.Floor(timeFromStart / (2f * period)) * 2f * period);
                    t = Math.Clamp(t, 0f, 2f * period);
                    currentTime = period - MathF.Abs(t - period);
                    break;
                }
            default:
                if (currentTime < spf * n)
                    break;
                // Loop keeps the overshoot within a frame: 1.1 seconds at 0.25 per frame becomes
                // 0.1. HoldLast pins the time to the last frame and stays playing; the play-once
                // modes stop and leave the last picture up.
                if (clip.playMode == SpriteAnimation.Loop)
                    currentTime %= spf;
                else if (clip.playMode == SpriteAnimation.HoldLast)
                    currentTime = spf * (n - 1);
                else if (clip.playMode is SpriteAnimation.PlayOnce or SpriteAnimation.PlayOnceToo)
                    Stop();
                break;
        }
    }

    public void Play() => Play(clip);

    public void Play(SpriteAnimation? animation)
    {
        clip = animation;
        // Only the clip is cleared here; if playback was running, the next Advance stops it.
        if (animation == null)
            return;
        if (spriteRenderer != null)
        {
            Vector3 s = spriteRenderer.Transform.LocalScale;
            // The sign is set from the absolute value, so repeated calls do not flip the sprite
            // back and forth.
            float x = animation.flipHorizontal ? -MathF.Abs(s.X) : MathF.Abs(s.X);
            float y = animation.flipVertical ? -MathF.Abs(s.Y) : MathF.Abs(s.Y);
            spriteRenderer.Transform.LocalScale = new Vector3(x, y, s.Z);
        }
        if (animation.frames != null && animation.frames.Length > 0)
        {
            isPlaying = true;
            ShowFrame(currentFrame);
        }
    }

    public void Stop()
    {
        isPlaying = false;
        currentTime = 0f;
        SpriteAnimatorStoppedEvent?.Invoke(this);
    }

    public void Pause() => isPlaying = false;

    public void Show() => IsVisible = true;

    public void Hide() => IsVisible = false;

    /// <summary>
    /// Ignores an index outside the clip, since currentFrame may come from a longer one.
    /// </summary>
    void ShowFrame(int frame)
    {
        Sprite?[]? frames = clip?.frames;
        if (frames != null && frame >= 0 && frame < frames.Length)
            Render(frames[frame]);
    }

    public void Render(Sprite? sprite)
    {
        if (spriteRenderer != null && spriteRenderer.Sprite != sprite)
            spriteRenderer.Sprite = sprite;
    }
}
