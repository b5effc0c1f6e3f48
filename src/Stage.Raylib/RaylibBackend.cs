namespace Stage.Raylib;

/// <summary>The window back-end over Raylib.</summary>
public sealed class RaylibBackend
{
}
