/*
 * Runs tween components on real scene objects and checks what they write to the transform or
 * sprite colour. A host with a fixed 0.1 s frame drives them, so a step count converts directly to
 * seconds. xUnit builds a new instance of the class per test, which gives each test its own host.
 */
using System.Numerics;

namespace Stage.Tests.Tweens;

public sealed class TweenComponentTests : IDisposable
{
    readonly TestHost _host = new(frameStep: 0.1);

    public void Dispose()
    {
        // The time scale is static and would carry over into later tests if left at 0.
        Time.TimeScale = 1f;
        _host.Dispose();
    }

    [Fact]
    public void A_position_tween_reaches_its_end_calls_back_once_and_disables_itself()
    {
        var o = new SceneObject("sign");
        var tween = o.AddComponent<TweenPosition>();
        tween.From = Vector3.Zero;
        tween.To = new Vector3(10, 20, 0);
        tween.Duration = 1f;
        int finished = 0;
        tween.Finished += _ => finished++;

        _host.Step(5);
        Assert.Equal(5f, o.Transform.LocalPosition.X, 3);
        // Brings the total to 1.5 s, past the 1 s duration, so the checks below cover clamping to
        // the exact target and a single callback.
        _host.Step(10);
        Assert.Equal(new Vector3(10, 20, 0), o.Transform.LocalPosition);
        Assert.Equal(1, finished);
        Assert.False(tween.Enabled);

        // The tween has disabled itself by now, so the movement below also shows that PlayReverse
        // starts it again. From 10, 0.3 s of a 1 s pass gives 7.
        tween.PlayReverse();
        _host.Step(3);
        Assert.Equal(7f, o.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Scaled_tweens_stop_with_time_and_unscaled_ones_go_on()
    {
        var scaled = new SceneObject("scaled").AddComponent<TweenScale>();
        var unscaled = new SceneObject("unscaled").AddComponent<TweenScale>();
        foreach (TweenScale t in new[] { scaled, unscaled })
        {
            t.From = Vector3.One;
            t.To = new Vector3(3, 3, 1);
            t.Duration = 1f;
        }
        unscaled.IgnoreTimeScale = true;
        Time.TimeScale = 0f;
        _host.Step(5);
        Assert.Equal(1f, scaled.Transform.LocalScale.X, 3);
        // Half the duration has passed in unscaled time: halfway from 1 to 3 is 2.
        Assert.Equal(2f, unscaled.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void An_alpha_tween_keeps_the_colour_and_a_ping_pong_never_finishes()
    {
        var o = new SceneObject("fade");
        var r = o.AddComponent<SpriteRenderer>();
        r.Color = new Color(1f, 0.5f, 0.25f, 1f);
        var fade = o.AddComponent<TweenAlpha>();
        fade.FromAlpha = 1f;
        fade.ToAlpha = 0f;
        fade.Duration = 1f;
        fade.Style = TweenStyle.PingPong;
        _host.Step(15); // 1.5 s: on the way back
        // Only alpha is rounded, as it builds up over 15 float steps; red, green and blue must
        // match exactly.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), r.Color with { A = MathF.Round(r.Color.A, 3) });
        Assert.True(fade.Enabled);
    }
}
