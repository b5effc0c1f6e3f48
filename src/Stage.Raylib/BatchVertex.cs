using System.Runtime.InteropServices;

namespace Stage.Raylib;

/// <summary>One corner as the GPU reads it: position, texture coordinate (rows top-first) and packed RGBA bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
readonly record struct BatchVertex(float X, float Y, float U, float V, uint Color);
