/*
 * Builds the splash from two texts that tween into view and one object holding both the start-up
 * component and its clock. The tweens and the clock do not wait on each other; only the constants
 * of SplashAnimation keep them in step, so the tweens must fit within LengthSeconds.
 */
using System.Numerics;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>The first scene: the maker's splash (the game's name rising in over the sea), and the start-up component.</summary>
public sealed class SplashScene : SceneDefinition
{
    public const string SceneName = "Splash";

    public const string MakerName = "Velmora";

    /// <summary>
    /// Shared by LayOutTexts and Build, so the title is measured ahead at the size it is shown in.
    /// </summary>
    const int TitleSize = 120;

    public override string Name => SceneName;

    /// <summary>Lays out the splash's texts, so their glyphs are shaped and drawn before the splash is built.</summary>
    public static void LayOutTexts(FontSet fonts)
    {
        TextLayout.Measure("[b]" + GameStartup.ApplicationName + "[/b]", new TextLayoutSettings(fonts, TitleSize));
        TextLayout.Measure(MakerName, new TextLayoutSettings(fonts, UITheme.TitleSize));
    }

    protected override void Build(Scene scene)
    {
        ShellScreen screen = ShellScreen.Create();
        Label title = screen.Title(30, TitleSize);
        Label maker = screen.Kit.Text(screen.Transform, MakerName, 0, -70, UITheme.TitleSize, UITheme.TextLightColor, outline: UITheme.OutlineColor);

        TweenAlpha fade = title.SceneObject.AddComponent<TweenAlpha>();
        fade.FromAlpha = 0f;
        fade.ToAlpha = 1f;
        fade.Duration = SplashAnimation.FadeSeconds;
        TweenScale grow = title.SceneObject.AddComponent<TweenScale>();
        grow.From = new Vector3(0.85f, 0.85f, 1f);
        grow.To = Vector3.One;
        grow.Duration = SplashAnimation.FadeSeconds;
        TweenAlpha makerFade = maker.SceneObject.AddComponent<TweenAlpha>();
        makerFade.FromAlpha = 0f;
        makerFade.ToAlpha = 1f;
        makerFade.Duration = SplashAnimation.FadeSeconds;
        // Runs from 0.15 s to 0.45 s (0.3 / 2, then 0.3 more), inside the clock's 0.6 s.
        makerFade.Delay = SplashAnimation.FadeSeconds / 2f;

        var start = new SceneObject("SplashVelmora");
        SplashVelmora splash = start.AddComponent<SplashVelmora>();
        // The clock reports its end through this reference; left null, FinishedPlaying would be
        // skipped silently.
        start.AddComponent<SplashAnimation>().Splash = splash;
        fade.PlayForward();
        grow.PlayForward();
        makerFade.PlayForward();
    }
}
