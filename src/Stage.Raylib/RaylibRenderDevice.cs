using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;

namespace Stage.Raylib;

/// <summary>
/// Draws Stage's triangles in batches: a run of triangles under the same texture, shader and clip is
/// gathered in a managed vertex array and goes to the GPU in one upload and one draw call. Textures are uploaded when their
/// revision changes (rows turned top-first, as the GPU side expects), and the greyscale and grid
/// overlay shaders are small GLSL programs over raylib's default vertex shader.
/// </summary>
public sealed class RaylibRenderDevice : IRenderDevice, IDisposable
{
    internal const string GreyscaleSource = """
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
    internal const string GridOverlaySource = """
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

    // Vertices per draw call; a multiple of three, about half a megabyte on the GPU.
    const int BatchCapacity = 3 * 8192;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    readonly Dictionary<Texture2D, (RTexture Gpu, int Revision, int LastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture2D> _stale = new();
    readonly Stack<PixelRect> _clips = new();
    PixelRect _clip;
    int _frame;
    Color32[]? _flipped;
    int _lastUpload;
    RTexture _white;
    RShader _greyscale, _gridOverlay;
    int _colorsLoc, _gridLoc;
    bool _loaded;
    readonly BatchVertex[] _pending = new BatchVertex[BatchCapacity];
    int _pendingCount;
    BatchKey _pendingKey;
    uint _vao, _vbo;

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
        Flush();
        _clips.Clear();
        _clip = rect;
        RL.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
        if (clear is Color c)
        {
            // Cleared inside the scissor rather than covered by an opaque rectangle: the same pixels,
            // and a software rasteriser clears a whole screen for a fraction of what it costs to fill one.
            Raylib_cs.Color opaque = ToRaylib(c with { A = 1f });
            Rlgl.ClearColor(opaque.R, opaque.G, opaque.B, opaque.A);
            Rlgl.ClearScreenBuffers();
        }
    }

    /// <inheritdoc/>
    public void PushClip(PixelRect rect)
    {
        Flush();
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
        Flush();
        _clip = _clips.Pop();
        RL.BeginScissorMode(_clip.X, _clip.Y, _clip.Width, _clip.Height);
    }

    /// <inheritdoc/>
    public void EndCamera()
    {
        Flush();
        _clips.Clear();
        RL.EndScissorMode();
    }

    /// <inheritdoc/>
    public void EndFrame()
    {
        Flush();
        Rlgl.EnableBackfaceCulling();
        // Textures nobody has drawn for a while (a font atlas that grew, a closed popup's art) give
        // their GPU memory back; they upload again if they are ever drawn.
        if (++_frame % UnusedFramesBeforeRelease != 0)
            return;
        // Once the pictures are up, the buffer they went through is let go too.
        if (_frame - _lastUpload >= UnusedFramesBeforeRelease)
            _flipped = null;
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
    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, in DrawState state)
    {
        if (vertices.Length < 3)
            return;
        // Resolving the textures first: an upload flushes what is pending, so it must come before
        // the state comparison below.
        uint texture = state.Texture is null ? _white.Id : Gpu(state.Texture).Id;
        uint colors = state.Kind == ShaderKind.ColorTable && state.ColorTable is not null ? Gpu(state.ColorTable).Id : _white.Id;
        var key = new BatchKey(texture, state.Kind, colors, Math.Max(1, state.GridU), Math.Max(1, state.GridV));
        if (_pendingCount > 0 && key != _pendingKey)
            Flush();
        _pendingKey = key;
        int count = vertices.Length - (vertices.Length % 3);
        for (int start = 0; start < count;)
        {
            // Whole triangles only, so a full buffer never splits one.
            int room = (BatchCapacity - _pendingCount) / 3 * 3;
            if (room == 0)
            {
                Flush();
                continue;
            }
            int n = Math.Min(room, count - start);
            Span<BatchVertex> dst = _pending.AsSpan(_pendingCount, n);
            ReadOnlySpan<DrawVertex> src = vertices.Slice(start, n);
            for (int i = 0; i < src.Length; i++)
            {
                ref readonly DrawVertex v = ref src[i];
                dst[i] = new BatchVertex(v.Position.X, v.Position.Y, v.UV.X, 1f - v.UV.Y, Pack(v.Color));
            }
            _pendingCount += n;
            start += n;
        }
    }

    /// <summary>
    /// Sends the triangles gathered under one texture and shader in a single upload and draw call.
    /// Called before anything that would change how they draw (clip, shader, texture, an upload) and
    /// before the frame is read or shown, so the order on screen is the order of the calls.
    /// </summary>
    unsafe void Flush()
    {
        if (_pendingCount == 0)
            return;
        // Whatever raylib itself has queued (a camera's clear) was asked for first.
        Rlgl.DrawRenderBatchActive();
        RShader shader = _pendingKey.Kind switch
        {
            ShaderKind.Greyscale => _greyscale,
            ShaderKind.ColorTable => _gridOverlay,
            _ => default,
        };
        uint program = shader.Id;
        int* locs = shader.Locs;
        if (program == 0 || locs == null)
        {
            program = Rlgl.GetShaderIdDefault();
            locs = Rlgl.GetShaderLocsDefault();
        }
        Rlgl.EnableShader(program);
        // As raylib's own batch draws: the current matrices, a white diffuse colour, texture unit 0.
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Vector4 white = Vector4.One;
        int unit0 = 0, unit1 = 1;
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] != -1)
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        if (locs[(int)ShaderLocationIndex.MapAlbedo] != -1)
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit0, (int)ShaderUniformDataType.Sampler2D, 1);
        if (program == _gridOverlay.Id && _pendingKey.Kind == ShaderKind.ColorTable)
        {
            var grid = new Vector2(_pendingKey.GridU, _pendingKey.GridV);
            Rlgl.SetUniform(_colorsLoc, &unit1, (int)ShaderUniformDataType.Sampler2D, 1);
            Rlgl.SetUniform(_gridLoc, &grid, (int)ShaderUniformDataType.Vec2, 1);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_pendingKey.Colors);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_pendingKey.Texture);
        Rlgl.EnableVertexArray(_vao);
        fixed (BatchVertex* p = _pending)
            Rlgl.UpdateVertexBuffer(_vbo, p, _pendingCount * sizeof(BatchVertex), 0);
        Rlgl.DrawVertexArray(0, _pendingCount);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _pendingCount = 0;
    }

    /// <summary>The window back-end reads frames itself (see <see cref="RaylibScreenshot"/>), so this returns the screen as raylib has it.</summary>
    public unsafe Texture2D? Capture()
    {
        Flush();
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
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        RL.UnloadTexture(_white);
        RL.UnloadShader(_greyscale);
        RL.UnloadShader(_gridOverlay);
        _loaded = false;
    }

    internal static unsafe RShader FragmentShader(string source)
    {
        // No vertex program: raylib's default one feeds fragTexCoord and fragColor.
        byte[] text = System.Text.Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* fs = text)
            return RL.LoadShaderFromMemory((sbyte*)null, (sbyte*)fs);
    }

    unsafe void Load()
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
        // raylib links every program with the same attribute slots, so one layout serves all three shaders.
        int* locs = Rlgl.GetShaderLocsDefault();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, BatchCapacity * sizeof(BatchVertex), true);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    static unsafe void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0)
            return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, sizeof(BatchVertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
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
        // Triangles already gathered may sample this texture as it was (or its old GPU id).
        Flush();
        Span<Color32> top = FlipRows(texture);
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

    // PERF: the rows go through one buffer kept between uploads (the upload copies them at once). A new
    // array for each picture cost more than the copy itself while a screen uploaded its pictures: the
    // first touch of fresh memory and the collections of large objects it brought on.
    Span<Color32> FlipRows(Texture2D t)
    {
        int count = t.Width * t.Height;
        if (_flipped == null || _flipped.Length < count)
            _flipped = GC.AllocateUninitializedArray<Color32>(count);
        _lastUpload = _frame;
        Span<Color32> top = _flipped.AsSpan(0, count);
        ReadOnlySpan<Color32> src = t.Pixels;
        for (int y = 0; y < t.Height; y++)
            src.Slice(y * t.Width, t.Width).CopyTo(top.Slice((t.Height - 1 - y) * t.Width, t.Width));
        return top;
    }

    // Bytes in memory order R, G, B, A, as the colour attribute reads them.
    static uint Pack(Color c) => Byte(c.R) | ((uint)Byte(c.G) << 8) | ((uint)Byte(c.B) << 16) | ((uint)Byte(c.A) << 24);

    static byte Byte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
}
