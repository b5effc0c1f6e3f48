namespace Stage;

/// <summary>
/// A shader with its settings: a tint colour, a main texture and named texture and float properties
/// (such as the grid overlay's "_ColorsTex", "_GridU" and "_GridV").
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>The shared default sprite material. Treat it as read-only; make a new one to change settings.</summary>
    public static readonly Material SpriteDefault = new(Shader.Default) { Name = "Sprites-Default" };

    /// <summary>The shared greyscale sprite material (for locked or unavailable things).</summary>
    public static readonly Material SpriteGreyscale = new(Shader.Greyscale) { Name = "Sprites-Greyscale" };

    /// <summary>Creates a material for a shader.</summary>
    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    /// <summary>Copies another material's shader and settings.</summary>
    public Material(Material source)
        : this(source.Shader)
    {
        Color = source.Color;
        MainTexture = source.MainTexture;
        RenderQueue = source.RenderQueue;
        foreach (var p in source._textures)
            _textures[p.Key] = p.Value;
        foreach (var p in source._floats)
            _floats[p.Key] = p.Value;
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The shader.</summary>
    public Shader Shader { get; set; }

    /// <summary>A tint multiplied with everything the material draws; white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The main texture (a mesh's picture; sprites bring their own).</summary>
    public Texture2D? MainTexture { get; set; }

    /// <summary>A hint kept for the game's scene settings; drawing order comes from sorting layers and orders.</summary>
    public int RenderQueue { get; set; } = 3000;

    /// <summary>Sets a named texture.</summary>
    public void SetTexture(string name, Texture2D? texture)
    {
        if (texture is null)
            _textures.Remove(name);
        else
            _textures[name] = texture;
    }

    /// <summary>A named texture, or null.</summary>
    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Sets a named float.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>A named float, or 0.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>True when a float of that name was set.</summary>
    public bool HasFloat(string name) => _floats.ContainsKey(name);
}
