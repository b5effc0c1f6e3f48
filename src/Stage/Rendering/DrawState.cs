namespace Stage;

/// <summary>How a batch of triangles is drawn: the texture (null is plain white), the shader kind and its inputs.</summary>
public readonly record struct DrawState(Texture2D? Texture, ShaderKind Kind, Texture2D? ColorTable = null, int GridU = 1, int GridV = 1)
{
    /// <summary>Texture × colour.</summary>
    public static DrawState Plain(Texture2D? texture) => new(texture, ShaderKind.Default);
}
