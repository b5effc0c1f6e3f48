using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;

namespace Stage.Raylib;

/// <summary>
/// Draws Stage's triangles with raylib's batched immediate mode. Textures are uploaded when their
/// revision changes (rows turned top-first, as the GPU side expects), and the greyscale and grid
/// overlay shaders are small GLSL programs over raylib's default vertex shader.
/// </summary>
public sealed class RaylibRenderDevice : IRenderDevice, IDisposable
{
    const string GreyscaleSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(l, l, l, c.a);
        }
        """;

    // Texture rows go up to the GPU top-first, so the shader's t runs down; Stage's v is 1 - t.
    const string GridOverlaySource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D colorsTex;
        uniform vec4 colDiffuse;
        uniform vec2 gridSize;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) * gridSize;
            vec2 cell = clamp(floor(uv), vec2(0.0), gridSize - 1.0);
            vec4 tint = texture(colorsTex, vec2((cell.x + 0.5) / gridSize.x, 1.0 - (cell.y + 0.5) / gridSize.y));
            vec2 inCell = fract(uv);
            vec4 tile = texture(texture0, vec2(inCell.x, 1.0 - inCell.y));
            finalColor = tile * tint * colDiffuse * fragColor;
        }
        """;

    const int UnusedFramesBeforeRelease = 600;

    readonly Dictionary<Texture2D, (RTexture Gpu, int Revision, int LastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture2D> _stale = new();
    readonly Stack<PixelRect> _clips = new();
    PixelRect _clip;
    int _frame;
    RTexture _white;
    RShader _greyscale, _gridOverlay;
    int _colorsLoc, _gridLoc;
    bool _loaded;

    /// <inheritdoc/>
    public int Width => RL.GetScreenWidth();

    /// <inheritdoc/>
    public int Height => RL.GetScreenHeight();

    /// <inheritdoc/>
    public void BeginFrame()
    {
        if (!_loaded)
            Load();
        // Stage's triangles come in either winding (mirrored sprites flip them).
        Rlgl.DisableBackfaceCulling();
    }

    /// <inheritdoc/>
    public void BeginCamera(PixelRect rect, Color? clear)
    {
        _clips.Clear();
        _clip = rect;
        RL.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
        if (clear is Color c)
            RL.DrawRectangle(rect.X, rect.Y, rect.Width, rect.Height, ToRaylib(c with { A = 1f }));
    }

    /// <inheritdoc/>
    public void PushClip(PixelRect rect)
    {
        _clips.Push(_clip);
        int x0 = Math.Max(_clip.X, rect.X), y0 = Math.Max(_clip.Y, rect.Y);
        int x1 = Math.Min(_clip.X + _clip.Width, rect.X + rect.Width), y1 = Math.Min(_clip.Y + _clip.Height, rect.Y + rect.Height);
        _clip = new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        // Scissor mode flushes the batch, so what was drawn before keeps the outer clip.
        RL.BeginScissorMode(_clip.X, _clip.Y, _clip.Width, _clip.Height);
    }

    /// <inheritdoc/>
    public void PopClip()
    {
        if (_clips.Count == 0)
            return;
        _clip = _clips.Pop();
        RL.BeginScissorMode(_clip.X, _clip.Y, _clip.Width, _clip.Height);
    }

    /// <inheritdoc/>
    public void EndCamera()
    {
        _clips.Clear();
        RL.EndScissorMode();
    }

    /// <inheritdoc/>
    public void EndFrame()
    {
        Rlgl.EnableBackfaceCulling();
        // Textures nobody has drawn for a while (a font atlas that grew, a closed popup's art) give
        // their GPU memory back; they upload again if they are ever drawn.
        if (++_frame % UnusedFramesBeforeRelease != 0)
            return;
        _stale.Clear();
        foreach (var (texture, entry) in _textures)
        {
            if (_frame - entry.LastUsed >= UnusedFramesBeforeRelease)
                _stale.Add(texture);
        }
        foreach (Texture2D t in _stale)
        {
            RL.UnloadTexture(_textures[t].Gpu);
            _textures.Remove(t);
        }
    }

    /// <inheritdoc/>
    public unsafe void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, in DrawState state)
    {
        if (vertices.Length < 3)
            return;
        RTexture texture = state.Texture is null ? _white : Gpu(state.Texture);
        bool custom = state.Kind != ShaderKind.Default;
        if (state.Kind == ShaderKind.Greyscale)
        {
            RL.BeginShaderMode(_greyscale);
        }
        else if (state.Kind == ShaderKind.ColorTable)
        {
            RL.BeginShaderMode(_gridOverlay);
            RTexture colors = state.ColorTable is null ? _white : Gpu(state.ColorTable);
            RL.SetShaderValueTexture(_gridOverlay, _colorsLoc, colors);
            var grid = new Vector2(Math.Max(1, state.GridU), Math.Max(1, state.GridV));
            RL.SetShaderValue(_gridOverlay, _gridLoc, grid, ShaderUniformDataType.Vec2);
        }
        int count = vertices.Length - (vertices.Length % 3);
        const int chunk = 3 * 1024;
        for (int start = 0; start < count; start += chunk)
        {
            int n = Math.Min(chunk, count - start);
            // PERF: one check per chunk, so the batch is flushed before it would overflow, not mid-shape.
            Rlgl.CheckRenderBatchLimit(n / 3 * 4);
            // NOTE: raylib's batch keeps a texture only for quads (starting triangles would reset it to
            // the default texture), so each triangle goes in as a quad with its last corner doubled,
            // as raylib itself draws textured triangles.
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < start + n; i += 3)
            {
                Corner(vertices[i]);
                Corner(vertices[i + 1]);
                Corner(vertices[i + 2]);
                Corner(vertices[i + 2]);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (custom)
            RL.EndShaderMode();
    }

    /// <summary>The window back-end reads frames itself (see <see cref="RaylibScreenshot"/>), so this returns the screen as raylib has it.</summary>
    public unsafe Texture2D? Capture()
    {
        Image image = RL.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8)
                return null;
            var t = new Texture2D(image.Width, image.Height, default, "screen");
            var src = new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height);
            Span<Color32> dst = t.Pixels;
            for (int y = 0; y < image.Height; y++)
                src.Slice(y * image.Width, image.Width).CopyTo(dst.Slice((image.Height - 1 - y) * image.Width, image.Width));
            for (int i = 0; i < dst.Length; i++)
                dst[i] = dst[i] with { A = 255 };
            return t;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Releases every GPU texture and shader.</summary>
    public void Dispose()
    {
        if (!_loaded)
            return;
        foreach (var entry in _textures.Values)
            RL.UnloadTexture(entry.Gpu);
        _textures.Clear();
        RL.UnloadTexture(_white);
        RL.UnloadShader(_greyscale);
        RL.UnloadShader(_gridOverlay);
        _loaded = false;
    }

    static unsafe RShader FragmentShader(string source)
    {
        // No vertex program: raylib's default one feeds fragTexCoord and fragColor.
        byte[] text = System.Text.Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* fs = text)
            return RL.LoadShaderFromMemory((sbyte*)null, (sbyte*)fs);
    }

    void Load()
    {
        _loaded = true;
        Image white = RL.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
        _white = RL.LoadTextureFromImage(white);
        RL.UnloadImage(white);
        _greyscale = FragmentShader(GreyscaleSource);
        _gridOverlay = FragmentShader(GridOverlaySource);
        _colorsLoc = RL.GetShaderLocation(_gridOverlay, "colorsTex");
        _gridLoc = RL.GetShaderLocation(_gridOverlay, "gridSize");
        if (_greyscale.Id == 0 || _gridOverlay.Id == 0)
            Log.Error("A drawing shader did not compile on this GPU; greyscale and the grid overlay draw plainly.");
    }

    unsafe RTexture Gpu(Texture2D texture)
    {
        bool known = _textures.TryGetValue(texture, out var entry);
        if (known && entry.Revision == texture.Revision)
        {
            if (entry.LastUsed != _frame)
                _textures[texture] = entry with { LastUsed = _frame };
            return entry.Gpu;
        }
        Color32[] top = FlipRows(texture);
        fixed (Color32* p = top)
        {
            if (known && entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                RL.UpdateTexture(entry.Gpu, p);
            }
            else
            {
                if (known)
                    RL.UnloadTexture(entry.Gpu);
                var image = new Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                entry.Gpu = RL.LoadTextureFromImage(image);
            }
        }
        RL.SetTextureFilter(entry.Gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(entry.Gpu, TextureWrap.Clamp);
        _textures[texture] = (entry.Gpu, texture.Revision, _frame);
        texture.NoteUploaded();
        return entry.Gpu;
    }

    static Color32[] FlipRows(Texture2D t)
    {
        var top = new Color32[t.Width * t.Height];
        ReadOnlySpan<Color32> src = t.Pixels;
        for (int y = 0; y < t.Height; y++)
            src.Slice(y * t.Width, t.Width).CopyTo(top.AsSpan((t.Height - 1 - y) * t.Width, t.Width));
        return top;
    }

    static void Corner(in DrawVertex v)
    {
        Rlgl.Color4ub(Byte(v.Color.R), Byte(v.Color.G), Byte(v.Color.B), Byte(v.Color.A));
        Rlgl.TexCoord2f(v.UV.X, 1f - v.UV.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
}
