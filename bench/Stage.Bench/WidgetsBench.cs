/*
 * Takes one measurement per panel size and compares the results at the end. Run passes each size
 * to Measure, which builds a grid under one panel, warms it up and hands Frame three delegates in
 * turn. Frame times each delegate together with the host frame that follows it, prints a row and
 * returns the lowest median. Measure sets static state (screen size, render device, default font)
 * and clears the last two when done, so sizes have to run one after another.
 */
using System.Diagnostics;
using System.Numerics;
using Stage;
using Stage.Widgets;

/// <summary>
/// The UI toolkit's per-frame cost on the headless host: a screen of widgets, each cell a sprite and a
/// label, laid out and drawn into a device that discards the triangles, so the figure is the toolkit's
/// own work. Three kinds of frame: nothing changed, one label's text changed, and the whole panel
/// scrolled by a unit; each at two sizes of panel (2,000 widgets and a tenth of that by default), so
/// what one changed label costs over an unchanged frame shows beside the size it is measured at.
/// </summary>
static class WidgetsBench
{
    const int Frames = 2_000;
    const int Rounds = 5;

    public static int Run(string[] args)
    {
        int[] sizes = args.Length > 0 ? [.. args.Select(int.Parse)] : [200, 2_000];
        Log.WriteToConsole = false;
        Console.WriteLine($"median of {Frames} frames, quietest of {Rounds} rounds");
        Console.WriteLine($"{"frame",-20} {"widgets",8} {"us/frame",10} {"bytes/frame",12} {"assembled/frame",16} {"built/frame",12}");
        var costs = new List<(int Widgets, double Unchanged, double Changed)>();
        foreach (int widgets in sizes)
            costs.Add(Measure(widgets));
        foreach (var (widgets, unchanged, changed) in costs)
            Console.WriteLine($"one changed label costs {changed - unchanged:F1} us over an unchanged frame at {widgets} widgets");
        // With a single size there is nothing to compare. Sizes are used in argument order, not
        // sorted, so the ratio reads as intended when they are given in ascending order.
        if (costs.Count > 1)
        {
            // Each cost is the difference of two medians, so noise can bring it to zero or below;
            // the floor of 0.1 us in the next line keeps the division meaningful. Costs of 2.0 and
            // 3.0 us at 200 and 2,000 widgets print as 1.50x at 10x the widgets.
            double smallest = costs[0].Changed - costs[0].Unchanged, largest = costs[^1].Changed - costs[^1].Unchanged;
            Console.WriteLine($"target: the same cost whatever the panel holds: {largest / Math.Max(0.1, smallest):F2}x at {costs[^1].Widgets / (double)costs[0].Widgets:F0}x the widgets");
        }
        return 0;
    }

    static (int Widgets, double Unchanged, double Changed) Measure(int widgets)
    {
        Screen.SetSize(1280, 720);
        string fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Nunito-Regular.ttf");
        Font font = Font.Load(fontPath) ?? throw new FileNotFoundException(fontPath);

        var backend = new HeadlessBackend();
        using var host = new Host(backend);
        host.Start();
        var device = new CountingDevice();
        Graphics.UseDevice(device);
        Label.DefaultFonts = font;

        var rootObject = new SceneObject("UI Root");
        UIRoot root = rootObject.AddComponent<UIRoot>();
        var listObject = new SceneObject("list", root.Transform);
        Panel panel = listObject.AddComponent<Panel>();
        panel.Depth = 1;
        panel.Clipping = PanelClipping.Clip;
        panel.BaseClipRegion = new Vector4(0, 0, 1280, 720);
        ScrollView scroll = listObject.AddComponent<ScrollView>();
        scroll.RestrictWithinPanel = false;

        var white = Sprite.FromTexture(WhiteTexture.Instance);
        // Two widgets make a cell, so an odd count loses one. The 1,000 cells of the default 2,000
        // widgets fill 25 rows of 40, with x from -624 to 624 and y from 340 down to -332.
        int cells = widgets / 2, columns = 40;
        var labels = new List<Label>(cells);
        for (int i = 0; i < cells; i++)
        {
            var cell = new SceneObject("cell " + i, listObject.Transform);
            cell.Transform.LocalPosition = new Vector3(-624 + ((i % columns) * 32), 340 - ((i / columns) * 28), 0);
            SpriteWidget back = cell.AddComponent<SpriteWidget>();
            back.Sprite = white;
            back.SetSize(30, 26);
            back.Color = new Color(0.2f, 0.3f, 0.5f);
            var textObject = new SceneObject("text", cell.Transform);
            Label label = textObject.AddComponent<Label>();
            label.FontSize = 14;
            label.AutoWidth = true;
            label.Depth = 1;
            // Three digits, as long as the texts that replace them later; cell 1005 shows "005".
            label.Text = (i % 1000).ToString("000");
            labels.Add(label);
        }

        int n = 0;
        Action same = () => { };
        Action relabel = () =>
        {
            if (labels.Count == 0)
                return;
            // Each frame a different label, always to a text it does not show.
            Label l = labels[n++ % labels.Count];
            // The first pass over the labels turns the digits into "abc", the next turns that into
            // "xyz", and so on, so the assigned text differs from the current one even with a
            // single label.
            l.Text = l.Text == "abc" ? "xyz" : "abc";
        };
        float dir = 1f;
        int step = 0;
        Action scrolled = () =>
        {
            scroll.MoveRelative(new Vector2(0, dir));
            // The direction flips after every 50 steps, so the offset swings between 0 and 50
            // units and the list stays near its place however many frames run.
            if (++step % 50 == 0)
                dir = -dir;
        };

        // Warm up every kind of frame until tiered compilation has settled.
        var warm = Stopwatch.StartNew();
        Action[] kinds = [same, relabel, scrolled];
        for (int f = 0; warm.Elapsed.TotalSeconds < 2 || f < 900; f++)
        {
            // The kinds change every ten frames: 0 to 9 unchanged, 10 to 19 relabel, 20 to 29
            // scroll, then again. The minimum of 900 frames gives each kind 300.
            kinds[f / 10 % kinds.Length]();
            host.RunFrame();
        }

        double unchanged = Frame("unchanged", widgets, host, panel, same);
        double changed = Frame("one label changed", widgets, host, panel, relabel);
        Frame("scroll", widgets, host, panel, scrolled);
        // The triangle count is that of the last finished frame, which here is a scroll frame.
        Console.WriteLine($"{"",-20} {widgets,8} ({cells} sprites, {cells} labels, {device.Triangles} triangles drawn a frame)");
        Graphics.UseDevice(null);
        Label.DefaultFonts = null;
        return (widgets, unchanged, changed);
    }

    static double Frame(string name, int widgets, Host host, Panel panel, Action change)
    {
        double best = double.MaxValue, bytes = 0;
        double rebuilds = 0, built = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var times = new double[Frames];
            long allocated = 0;
            int rebuiltBefore = panel.Rebuilds, builtBefore = panel.WidgetsBuilt;
            for (int f = 0; f < Frames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                // The change is inside the timed span, so the cost of setting a text or moving the
                // list counts along with the frame it causes.
                change();
                host.RunFrame();
                times[f] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(times);
            double median = times[Frames / 2];
            if (median < best)
                best = median;
            // Time keeps the best round but bytes the worst, so an allocation seen in one round is
            // not hidden by quieter ones. The two counters below are overwritten each time and
            // show the last round.
            bytes = Math.Max(bytes, (double)allocated / Frames);
            rebuilds = (panel.Rebuilds - rebuiltBefore) / (double)Frames;
            built = (panel.WidgetsBuilt - builtBefore) / (double)Frames;
        }
        Console.WriteLine($"{name,-20} {widgets,8} {best,10:F1} {bytes,12:F1} {rebuilds,16:F2} {built,12:F1}");
        return best;
    }

    /// <summary>A 1280 × 720 device that counts the triangles it is given and draws nothing.</summary>
    sealed class CountingDevice : IRenderDevice
    {
        int _count;

        public int Triangles { get; private set; }

        public int Width => 1280;

        public int Height => 720;

        public void BeginFrame() => _count = 0;

        public void BeginCamera(PixelRect rect, Color? clear)
        {
        }

        public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, in DrawState state) => _count += vertices.Length / 3;

        public void PushClip(PixelRect rect)
        {
        }

        public void PopClip()
        {
        }

        public void EndCamera()
        {
        }

        /// <summary>
        /// Publishes the sum only once the frame is complete, so a reader between frames sees a
        /// whole frame's count while BeginFrame restarts the running one.
        /// </summary>
        public void EndFrame() => Triangles = _count;

        public Texture2D? Capture() => null;
    }
}
