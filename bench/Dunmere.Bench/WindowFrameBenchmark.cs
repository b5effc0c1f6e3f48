using System.Diagnostics;
using DUN;
using Raylib_cs;
using Stage;
using Stage.Raylib;
using Color = Stage.Color;
using RL = Raylib_cs.Raylib;
using Texture2D = Stage.Texture2D;

/// <summary>
/// Frames per second of the living main island in the real window with no frame-rate cap, beside a
/// plain Raylib-cs loop drawing the same picture. One frame of the game is recorded as it reaches the
/// render device (every triangle with its texture and shader, every camera's clip and clear); the
/// plain loop draws those triangles with raylib's own batch, texture by texture, as a small program
/// of its own would, and the same recording is also drawn again through the game's render device, so
/// the device's share shows apart from the game's update. Both drawings of the recording are read back
/// once and compared pixel for pixel. Blocks of game frames, recorded frames and plain frames
/// alternate for the whole run, so all meet the same machine load; each block's frames per second is
/// one sample. Needs a display with OpenGL (run it under a virtual screen).
/// </summary>
static class WindowFrameBenchmark
{
    const string Scene = "MainIsland" + IslandLifeScene.LifeSuffix;
    const int BlockFrames = 30;
    const double Target = 2.0;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 20;
        Log.WriteToConsole = false;
        string folder = Path.Combine(Path.GetTempPath(), "dunmere-window-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            GameStartup.Start(folder, null);
            var backend = new RaylibBackend(new RaylibWindow(1280, 720));
            using var host = new Host(backend);
            try
            {
                host.Start();
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"The window benchmark needs a display with OpenGL: {e.Message}");
                return 1;
            }
            ShowcaseScenes.RegisterAll();
            Scenes.Load(Scene);
            // Until the island is dressed, the traffic out and the rain at full strength.
            var settle = Stopwatch.StartNew();
            while (settle.Elapsed.TotalSeconds < 4)
                GameFrame(host);

            IRenderDevice device = Graphics.Device ?? throw new InvalidOperationException("the window has no render device");
            var recorder = new RecordingDevice(device);
            Graphics.UseDevice(recorder);
            GameFrame(host);
            Graphics.UseDevice(device);
            int drawn = Graphics.DrawnLastFrame;
            using var plain = new PlainFrame(recorder.Ops);
            int differing = DifferingPixels(recorder.Ops, device, plain);

            var game = new List<double>();
            var replay = new List<double>();
            var floor = new List<double>();
            var timing = new TimingDevice(device);
            var run = Stopwatch.StartNew();
            while (run.Elapsed.TotalSeconds < seconds || game.Count < 5)
            {
                Graphics.UseDevice(timing);
                game.Add(Block(() => timing.Frame(host)));
                Graphics.UseDevice(device);
                replay.Add(Block(() => Replay(recorder.Ops, device, null)));
                floor.Add(Block(plain.Draw));
            }
            game.Sort();
            replay.Sort();
            floor.Sort();
            double ratio = floor[floor.Count / 2] / game[game.Count / 2];
            int frames = game.Count * BlockFrames;
            Console.WriteLine($"window {RL.GetScreenWidth()} x {RL.GetScreenHeight()}; {Scene}: {drawn} renderers drawn, {recorder.Triangles} triangles in {recorder.Calls} calls on {recorder.Textures} textures ({recorder.OtherShaders} calls under the grid or greyscale shader), filling {recorder.Screens:F1} screens (the window's area covered {recorder.Screens:F1} times over)");
            Console.WriteLine($"  the largest fills, in screens: {string.Join(", ", recorder.LargestFills(6).Select(f => $"{f.Texture} {f.Screens:F2}"))}");
            Console.WriteLine($"one frame of the game recorded and drawn again through the game's render device and by plain Raylib-cs: {differing} pixels differ");
            Console.WriteLine($"frames per second over {game.Count} rounds of alternating blocks of {BlockFrames} frames, min / median / max:");
            Console.WriteLine($"  {"the game (update, draw, swap)",-40} {game[0],7:F1} {game[game.Count / 2],7:F1} {game[^1],7:F1}");
            Console.WriteLine($"  {"the recorded frame, game's device",-40} {replay[0],7:F1} {replay[replay.Count / 2],7:F1} {replay[^1],7:F1}");
            Console.WriteLine($"  {"the recorded frame, plain Raylib-cs",-40} {floor[0],7:F1} {floor[floor.Count / 2],7:F1} {floor[^1],7:F1}");
            Console.WriteLine($"  a game frame takes {timing.FrameSeconds * 1000 / frames:F2} ms on average: update {timing.UpdateSeconds * 1000 / frames:F2} ms, draw step (cull, sort, vertices, hand-over to OpenGL) {timing.DrawSeconds * 1000 / frames:F2} ms, the rest is the swap (where the software rasteriser fills the pixels)");
            Console.WriteLine($"  a plain frame takes {plain.FrameSeconds * 1000 / frames:F2} ms on average, its hand-over {plain.SubmitSeconds * 1000 / frames:F2} ms");
            Console.WriteLine($"  plain / game at the median: {ratio:F2}x   target: the game within {Target:F1}x of the plain loop: {(ratio <= Target ? "met" : "missed")}");
            return 0;
        }
        finally
        {
            GameStartup.End();
            DataFolders.Reset();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    static void GameFrame(Host host)
    {
        // The game's frame limiter asks for 30 or 60 frames a second; the figure is what a frame costs.
        Time.TargetFrameRate = 100_000;
        host.RunFrame();
    }

    /// <summary>The recorded frame drawn again through a render device, read back before it is shown when <paramref name="read"/> is given.</summary>
    static void Replay(List<Op> ops, IRenderDevice device, Action? read)
    {
        RL.BeginDrawing();
        System.Drawing.Color clear = AppWindow.ClearColour;
        RL.ClearBackground(new Raylib_cs.Color(clear.R, clear.G, clear.B, clear.A));
        device.BeginFrame();
        foreach (Op op in ops)
        {
            switch (op.What)
            {
                case OpKind.Camera:
                    device.BeginCamera(op.Rect, op.Clear);
                    break;
                case OpKind.PushClip:
                    device.PushClip(op.Rect);
                    break;
                case OpKind.PopClip:
                    device.PopClip();
                    break;
                case OpKind.EndCamera:
                    device.EndCamera();
                    break;
                default:
                    device.DrawTriangles(op.Vertices, new DrawState(op.Texture, op.Kind, op.ColorTable, op.GridU, op.GridV));
                    break;
            }
        }
        device.EndFrame();
        read?.Invoke();
        RL.EndDrawing();
    }

    /// <summary>Pixels that differ between the recorded frame drawn by the game's device and by the plain loop.</summary>
    static unsafe int DifferingPixels(List<Op> ops, IRenderDevice device, PlainFrame plain)
    {
        Image game = default, floor = default;
        Replay(ops, device, () => game = RL.LoadImageFromScreen());
        plain.Draw(() => floor = RL.LoadImageFromScreen());
        try
        {
            var a = new ReadOnlySpan<uint>(game.Data, game.Width * game.Height);
            var b = new ReadOnlySpan<uint>(floor.Data, floor.Width * floor.Height);
            int differing = Math.Abs(a.Length - b.Length);
            for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
            {
                if ((a[i] & 0xFFFFFF) != (b[i] & 0xFFFFFF))
                    differing++;
            }
            return differing;
        }
        finally
        {
            RL.UnloadImage(game);
            RL.UnloadImage(floor);
        }
    }

    static double Block(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < BlockFrames; i++)
            frame();
        return BlockFrames / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Runs game frames through the window's device and adds up where their time goes.</summary>
    sealed class TimingDevice(IRenderDevice inner) : IRenderDevice
    {
        long _frameStart, _drawStart, _frame, _update, _draw;

        public double FrameSeconds => _frame / (double)Stopwatch.Frequency;

        public double UpdateSeconds => _update / (double)Stopwatch.Frequency;

        public double DrawSeconds => _draw / (double)Stopwatch.Frequency;

        public int Width => inner.Width;

        public int Height => inner.Height;

        public void Frame(Host host)
        {
            _frameStart = Stopwatch.GetTimestamp();
            GameFrame(host);
            _frame += Stopwatch.GetTimestamp() - _frameStart;
        }

        public void BeginFrame()
        {
            _drawStart = Stopwatch.GetTimestamp();
            _update += _drawStart - _frameStart;
            inner.BeginFrame();
        }

        public void BeginCamera(PixelRect rect, Color? clear) => inner.BeginCamera(rect, clear);

        public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, in DrawState state) => inner.DrawTriangles(vertices, state);

        public void PushClip(PixelRect rect) => inner.PushClip(rect);

        public void PopClip() => inner.PopClip();

        public void EndCamera() => inner.EndCamera();

        public void EndFrame()
        {
            inner.EndFrame();
            _draw += Stopwatch.GetTimestamp() - _drawStart;
        }

        public Texture2D? Capture() => inner.Capture();
    }

    /// <summary>Passes everything on to the window's device and keeps a copy of the frame.</summary>
    sealed class RecordingDevice(IRenderDevice inner) : IRenderDevice
    {
        public readonly List<Op> Ops = new();

        public int Width => inner.Width;

        public int Height => inner.Height;

        public int Triangles => Ops.Sum(o => o.Vertices?.Length / 3 ?? 0);

        public int Calls => Ops.Count(o => o.Vertices is not null);

        public int Textures => Ops.Where(o => o.Vertices is not null).Select(o => o.Texture).Distinct().Count();

        public int OtherShaders => Ops.Count(o => o.Vertices is not null && o.Kind != ShaderKind.Default);

        public int Clears => Ops.Count(o => o.Clear is not null);

        /// <summary>Pixels covered by every triangle of the frame inside the window, in screens: how often each pixel is filled on average.</summary>
        public double Screens => Ops.Where(o => o.Vertices is not null).Sum(o => Area(o.Vertices!, Width, Height)) / ((double)Width * Height);

        /// <summary>The textures whose triangles cover the most of the window, with how many screens each fills.</summary>
        public IEnumerable<(string Texture, double Screens)> LargestFills(int count) =>
            Ops.Where(o => o.Vertices is not null)
                .GroupBy(o => o.Texture?.Name ?? "(untextured)")
                .Select(g => (g.Key, g.Sum(o => Area(o.Vertices!, Width, Height)) / ((double)Width * Height)))
                .OrderByDescending(f => f.Item2)
                .Take(count);

        /// <summary>The area of the triangles inside a window of the size (each triangle clipped to it).</summary>
        public static double Area(DrawVertex[] v, int width, int height)
        {
            double a = 0;
            var polygon = new List<System.Numerics.Vector2>(8);
            for (int i = 0; i + 2 < v.Length; i += 3)
            {
                polygon.Clear();
                polygon.Add(v[i].Position);
                polygon.Add(v[i + 1].Position);
                polygon.Add(v[i + 2].Position);
                Clip(polygon, p => p.X, 0, true);
                Clip(polygon, p => p.X, width, false);
                Clip(polygon, p => p.Y, 0, true);
                Clip(polygon, p => p.Y, height, false);
                double twice = 0;
                for (int k = 0; k < polygon.Count; k++)
                {
                    System.Numerics.Vector2 p = polygon[k], q = polygon[(k + 1) % polygon.Count];
                    twice += (p.X * q.Y) - (q.X * p.Y);
                }
                a += Math.Abs(twice) / 2;
            }
            return a;
        }

        /// <summary>Keeps the part of a convex polygon on one side of a line x = edge or y = edge.</summary>
        static void Clip(List<System.Numerics.Vector2> polygon, Func<System.Numerics.Vector2, float> axis, float edge, bool keepAbove)
        {
            var kept = new List<System.Numerics.Vector2>(polygon.Count + 2);
            for (int k = 0; k < polygon.Count; k++)
            {
                System.Numerics.Vector2 p = polygon[k], q = polygon[(k + 1) % polygon.Count];
                bool pIn = keepAbove ? axis(p) >= edge : axis(p) <= edge;
                bool qIn = keepAbove ? axis(q) >= edge : axis(q) <= edge;
                if (pIn)
                    kept.Add(p);
                if (pIn != qIn)
                    kept.Add(System.Numerics.Vector2.Lerp(p, q, (edge - axis(p)) / (axis(q) - axis(p))));
            }
            polygon.Clear();
            polygon.AddRange(kept);
        }

        public void BeginFrame()
        {
            Ops.Clear();
            inner.BeginFrame();
        }

        public void BeginCamera(PixelRect rect, Color? clear)
        {
            Ops.Add(new Op(OpKind.Camera, rect, clear, null, null, ShaderKind.Default));
            inner.BeginCamera(rect, clear);
        }

        public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, in DrawState state)
        {
            Ops.Add(new Op(OpKind.Triangles, default, null, vertices.ToArray(), state.Texture, state.Kind, state.ColorTable, Math.Max(1, state.GridU), Math.Max(1, state.GridV)));
            inner.DrawTriangles(vertices, state);
        }

        public void PushClip(PixelRect rect)
        {
            Ops.Add(new Op(OpKind.PushClip, rect, null, null, null, ShaderKind.Default));
            inner.PushClip(rect);
        }

        public void PopClip()
        {
            Ops.Add(new Op(OpKind.PopClip, default, null, null, null, ShaderKind.Default));
            inner.PopClip();
        }

        public void EndCamera()
        {
            Ops.Add(new Op(OpKind.EndCamera, default, null, null, null, ShaderKind.Default));
            inner.EndCamera();
        }

        public void EndFrame() => inner.EndFrame();

        public Texture2D? Capture() => inner.Capture();
    }

    enum OpKind
    {
        Camera,
        Triangles,
        PushClip,
        PopClip,
        EndCamera,
    }

    sealed record Op(OpKind What, PixelRect Rect, Color? Clear, DrawVertex[]? Vertices, Texture2D? Texture, ShaderKind Kind, Texture2D? ColorTable = null, int GridU = 1, int GridV = 1);

    /// <summary>
    /// The floor: the recorded frame drawn by plain raylib calls, with textures and shaders of its own
    /// loaded once: per camera a scissor and its clear, per call its triangles through raylib's batch
    /// (under the same grid or greyscale shader where the game used one), nested clips as the device
    /// makes them.
    /// </summary>
    sealed unsafe class PlainFrame : IDisposable
    {
        readonly List<Op> _ops;
        readonly Dictionary<Texture2D, Raylib_cs.Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
        readonly Raylib_cs.Texture2D _white;
        readonly Raylib_cs.Shader _greyscale, _gridOverlay;
        readonly int _colorsLoc, _gridLoc;
        readonly Stack<PixelRect> _clips = new();
        long _frame, _submit;

        public PlainFrame(List<Op> ops)
        {
            _ops = [.. ops];
            Image white = RL.GenImageColor(1, 1, Raylib_cs.Color.White);
            _white = RL.LoadTextureFromImage(white);
            RL.UnloadImage(white);
            foreach (Op op in _ops)
            {
                foreach (Texture2D? t in new[] { op.Texture, op.ColorTable })
                {
                    if (t is not null && !_textures.ContainsKey(t))
                        _textures[t] = Load(t);
                }
            }
            _greyscale = RaylibRenderDevice.FragmentShader(RaylibRenderDevice.GreyscaleSource);
            _gridOverlay = RaylibRenderDevice.FragmentShader(RaylibRenderDevice.GridOverlaySource);
            _colorsLoc = RL.GetShaderLocation(_gridOverlay, "colorsTex");
            _gridLoc = RL.GetShaderLocation(_gridOverlay, "gridSize");
        }

        public double FrameSeconds => _frame / (double)Stopwatch.Frequency;

        public double SubmitSeconds => _submit / (double)Stopwatch.Frequency;

        public void Draw() => Draw(null);

        /// <summary>One frame, read back before it is shown when <paramref name="read"/> is given.</summary>
        public void Draw(Action? read)
        {
            long start = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            System.Drawing.Color clear = AppWindow.ClearColour;
            RL.ClearBackground(new Raylib_cs.Color(clear.R, clear.G, clear.B, clear.A));
            Rlgl.DisableBackfaceCulling();
            PixelRect clip = default;
            foreach (Op op in _ops)
            {
                switch (op.What)
                {
                    case OpKind.Camera:
                        clip = op.Rect;
                        _clips.Clear();
                        RL.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
                        if (op.Clear is Color c)
                            RL.DrawRectangle(clip.X, clip.Y, clip.Width, clip.Height, Rgba(c with { A = 1f }));
                        break;
                    case OpKind.PushClip:
                        _clips.Push(clip);
                        int x0 = Math.Max(clip.X, op.Rect.X), y0 = Math.Max(clip.Y, op.Rect.Y);
                        int x1 = Math.Min(clip.X + clip.Width, op.Rect.X + op.Rect.Width), y1 = Math.Min(clip.Y + clip.Height, op.Rect.Y + op.Rect.Height);
                        clip = new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                        RL.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
                        break;
                    case OpKind.PopClip:
                        if (_clips.Count > 0)
                            clip = _clips.Pop();
                        RL.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
                        break;
                    case OpKind.EndCamera:
                        RL.EndScissorMode();
                        break;
                    default:
                        Triangles(op);
                        break;
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            _submit += Stopwatch.GetTimestamp() - start;
            read?.Invoke();
            RL.EndDrawing();
            _frame += Stopwatch.GetTimestamp() - start;
        }

        void Triangles(Op op)
        {
            DrawVertex[] vertices = op.Vertices!;
            bool shaded = op.Kind != ShaderKind.Default;
            if (shaded)
            {
                RL.BeginShaderMode(op.Kind == ShaderKind.Greyscale ? _greyscale : _gridOverlay);
                if (op.Kind == ShaderKind.ColorTable)
                {
                    var grid = new System.Numerics.Vector2(op.GridU, op.GridV);
                    RL.SetShaderValue(_gridOverlay, _gridLoc, grid, ShaderUniformDataType.Vec2);
                    RL.SetShaderValueTexture(_gridOverlay, _colorsLoc, op.ColorTable is { } table ? _textures[table] : _white);
                }
            }
            uint texture = op.Texture is { } t ? _textures[t].Id : _white.Id;
            // As raylib's own drawing does: quads (a triangle is one with its last corner twice, whose
            // second half has no area), the texture set once the mode is.
            for (int start = 0; start < vertices.Length; start += 3 * 2048)
            {
                int end = Math.Min(vertices.Length, start + (3 * 2048));
                Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(texture);
                for (int i = start; i < end; i += 3)
                {
                    Corner(vertices[i]);
                    Corner(vertices[i + 1]);
                    Corner(vertices[i + 2]);
                    Corner(vertices[i + 2]);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            if (shaded)
                RL.EndShaderMode();
        }

        static void Corner(in DrawVertex v)
        {
            Raylib_cs.Color c = Rgba(v.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(v.UV.X, 1f - v.UV.Y);
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }

        static Raylib_cs.Texture2D Load(Texture2D texture)
        {
            // Rows top-first, as the GPU side reads them.
            var top = new Color32[texture.Width * texture.Height];
            ReadOnlySpan<Color32> src = texture.Pixels;
            for (int y = 0; y < texture.Height; y++)
                src.Slice(y * texture.Width, texture.Width).CopyTo(top.AsSpan((texture.Height - 1 - y) * texture.Width, texture.Width));
            Raylib_cs.Texture2D gpu;
            fixed (Color32* p = top)
            {
                var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = RL.LoadTextureFromImage(image);
            }
            RL.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            RL.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }

        static Raylib_cs.Color Rgba(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

        static byte Byte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

        public void Dispose()
        {
            foreach (Raylib_cs.Texture2D t in _textures.Values)
                RL.UnloadTexture(t);
            RL.UnloadTexture(_white);
            RL.UnloadShader(_greyscale);
            RL.UnloadShader(_gridOverlay);
        }
    }
}
