namespace Stage.Raylib;

/// <summary>What triangles must share to go to the GPU in one draw call: texture, shader and its inputs.</summary>
readonly record struct BatchKey(uint Texture, ShaderKind Kind, uint Colors, int GridU, int GridV);
