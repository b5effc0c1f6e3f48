namespace Stage;

/// <summary>
/// A drawing program known to every back-end by name. Stage has three: "Sprites/Default" (texture ×
/// tint), "Sprites/Greyscale" (the same in shades of grey) and "Engine/GridOverlay" (a tile texture
/// repeated once per cell of a grid, tinted by that cell's pixel of a colour table).
/// </summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);

    /// <summary>Texture × vertex colour × tint.</summary>
    public static readonly Shader Default = Register("Sprites/Default", ShaderKind.Default);

    /// <summary>Like <see cref="Default"/>, then reduced to its brightness.</summary>
    public static readonly Shader Greyscale = Register("Sprites/Greyscale", ShaderKind.Greyscale);

    /// <summary>
    /// The grid overlay: over texture coordinates 0 to 1 across the whole grid, the main texture is
    /// drawn once per cell, multiplied by the cell's colour in the "_ColorsTex" texture ("_GridU" ×
    /// "_GridV" pixels); transparent cells show nothing.
    /// </summary>
    public static readonly Shader GridOverlay = Register("Engine/GridOverlay", ShaderKind.ColorTable);

    Shader(string name, ShaderKind kind)
    {
        Name = name;
        Kind = kind;
    }

    /// <summary>The shader's name.</summary>
    public string Name { get; }

    internal ShaderKind Kind { get; }

    /// <summary>The shader of that name; null with a logged error when there is none.</summary>
    public static Shader? Find(string name)
    {
        if (_byName.TryGetValue(name, out Shader? s))
            return s;
        Log.Error($"There is no shader named '{name}'.");
        return null;
    }

    static Shader Register(string name, ShaderKind kind)
    {
        var s = new Shader(name, kind);
        _byName[name] = s;
        return s;
    }
}
