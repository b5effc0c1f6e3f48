using System.Numerics;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>The first scene: the maker's splash (the game's name rising in over the sea), and the start-up component.</summary>
public sealed class SplashScene : SceneDefinition
{
    public const string SceneName = "Splash";

    public override string Name => SceneName;

    protected override void Build(Scene scene)
    {
        ShellScreen screen = ShellScreen.Create();
        Label title = screen.Title(30, 120);
        Label maker = screen.Kit.Text(screen.Transform, "Velmora", 0, -70, UITheme.TitleSize, UITheme.TextLightColor, outline: UITheme.OutlineColor);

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
        makerFade.Delay = SplashAnimation.FadeSeconds / 2f;

        var start = new SceneObject("SplashVelmora");
        SplashVelmora splash = start.AddComponent<SplashVelmora>();
        start.AddComponent<SplashAnimation>().Splash = splash;
        fade.PlayForward();
        grow.PlayForward();
        makerFade.PlayForward();
    }
}
