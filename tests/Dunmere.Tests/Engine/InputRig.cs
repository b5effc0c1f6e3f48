using System.Numerics;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

/// <summary>
/// An island of 30 by 30 grass elements at 50 dpi with its island input and the frame-rate limiter,
/// driven by scripted mouse and keys (the mouse plays touches unless told otherwise). Disposing restores
/// the screen's density.
/// </summary>
public sealed class InputRig : IDisposable
{
    public const float Dpi = 50f;

    readonly float _dpiWas = Screen.Dpi;
    readonly FormFactor _formWas = Screen.FormFactor;
    readonly int _widthWas = Screen.Width;
    readonly int _heightWas = Screen.Height;

    public InputRig()
    {
        Screen.SetDevice(Dpi, FormFactor.Desktop);
        Screen.SetSize(1280, 720);
        Island = new IslandRig(IslandRig.Uniform(30, 30, 2), 30, 30);
        Limiter = new SceneObject("FPS").AddComponent<FPSLimiter>();
        Input = Island.IslandObject.AddComponent<IslandInput>();
        Camera = Island.Island.islandCamera!;
    }

    public IslandRig Island { get; }

    public IslandInput Input { get; }

    public Camera Camera { get; }

    public FPSLimiter Limiter { get; }

    public ScriptedInputSource Script => Island.Run.Backend.Input;

    public Vector2 CameraXY => new(Camera.Transform.Position.X, Camera.Transform.Position.Y);

    public void Step(int frames = 1) => Island.Run.Step(frames);

    /// <summary>Runs one frame with the pointer at a screen point.</summary>
    public void MoveTo(float x, float y)
    {
        Script.MoveMouse(x, y);
        Step();
    }

    public void Press(float x, float y)
    {
        Script.MoveMouse(x, y).PressMouse();
        Step();
    }

    public void Release()
    {
        Script.ReleaseMouse();
        Step();
    }

    public void Tap(Vector2 screen)
    {
        Press(screen.X, screen.Y);
        Release();
    }

    public Vector2 ScreenOf(Vector2 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    public Vector2 WorldUnder(Vector2 screen)
    {
        Vector3 w = Camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The camera size at which one inch of screen shows the given sprite pixels.</summary>
    public float SizeFor(float ppi) => ppi * Camera.PixelRect.Height / (Island.Island.pixelsPerUnit * 2f * Dpi);

    public void Dispose()
    {
        try
        {
            Island.Dispose();
        }
        finally
        {
            Screen.SetDevice(_dpiWas, _formWas);
            Screen.SetSize(_widthWas, _heightWas);
            Stage.Input.Reset();
        }
    }
}
