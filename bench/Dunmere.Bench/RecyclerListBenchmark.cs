using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// The recycling list's cost per frame: a list of 10,000 rows (a sliced card, an icon and a label each)
/// scrolled from its first row to its last and back, half a row a frame, laid out and drawn into a
/// device that discards the triangles. Prints the median and the worst tenth of the frame times and the
/// bytes allocated per frame while scrolling, after the items exist.
/// </summary>
static class RecyclerListBenchmark
{
    const int RowHeight = 54;
    const int Spacing = 4;

    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        float perFrame = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : (RowHeight + Spacing) / 2f;
        Log.WriteToConsole = false;
        Screen.SetSize(1280, 720);
        string fontPath = Path.Combine(TextAssets.RootPath, UITheme.BodyFont);
        Font font = Font.Load(fontPath) ?? throw new FileNotFoundException(fontPath);

        var backend = new HeadlessBackend(1.0 / 60.0);
        using var host = new Host(backend);
        host.Start();
        var device = new DiscardingRenderDevice();
        Graphics.UseDevice(device);
        Label.DefaultFonts = font;

        var rootObject = new SceneObject("UI Root");
        UIRoot root = rootObject.AddComponent<UIRoot>();
        var listObject = new SceneObject("list", root.Transform);
        Panel panel = listObject.AddComponent<Panel>();
        panel.Depth = 1;
        panel.Clipping = PanelClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 240, 606);
        panel.ClipSoftness = new Vector2(0, 8);
        ScrollView view = listObject.AddComponent<ScrollView>();
        view.Movement = ScrollMovement.Vertical;
        var content = new SceneObject("rows", listObject.Transform);
        content.Transform.LocalPosition = new Vector3(0, 303 - 27, 0);

        SpriteAtlas atlas = UIAtlas.Atlas;
        RecyclerView list = listObject.AddComponent<RecyclerView>();
        list.scrollView = view;
        list.clippingPanel = panel;
        list.itemParent = content.Transform;
        list.itemSpacing = Spacing;
        list.itemTemplate = parent =>
        {
            var row = new SceneObject("row", parent);
            SpriteWidget face = row.AddComponent<SpriteWidget>();
            face.Atlas = atlas;
            face.SpriteName = "panel_card";
            face.Type = SpriteType.Sliced;
            face.SetSize(228, RowHeight);
            var icon = new SceneObject("icon", row.Transform);
            icon.Transform.LocalPosition = new Vector3(-88, 0, 0);
            SpriteWidget iconWidget = icon.AddComponent<SpriteWidget>();
            iconWidget.Atlas = atlas;
            iconWidget.SpriteName = "cash_small";
            iconWidget.SetSize(32, 32);
            iconWidget.Depth = 1;
            var text = new SceneObject("text", row.Transform);
            text.Transform.LocalPosition = new Vector3(-62, 2, 0);
            Label label = text.AddComponent<Label>();
            label.FontSize = UITheme.SmallSize;
            label.AutoWidth = true;
            label.Pivot = Pivot.Left;
            label.Depth = 2;
            return row;
        };
        // The owner's data: the texts exist before the list shows them, as a real list's model does.
        string[] texts = new string[count];
        for (int i = 0; i < count; i++)
            texts[i] = "Row " + (i + 1).ToString("N0", CultureInfo.InvariantCulture);
        string[] icons = ["cash_small", "gold_small", "xp_small"];
        list.Initialize(count, (item, index) =>
        {
            Transform t = item.Transform;
            t.GetChild(0).SceneObject.GetComponent<SpriteWidget>()!.SpriteName = icons[index % 3];
            t.GetChild(1).SceneObject.GetComponent<Label>()!.Text = texts[index];
        });
        host.RunFrame();
        list.HookScrollView();

        // The travel: from the first row to the last at a steady speed.
        float travel = (count * (RowHeight + Spacing)) - 606f;
        int framesPerPass = (int)MathF.Ceiling(travel / perFrame);
        float direction = 1f;
        float moved = 0f;
        void Scroll()
        {
            view.MoveRelative(new Vector2(0, direction * perFrame));
            moved += perFrame;
            if (moved >= travel)
            {
                view.RestrictWithinBounds(instant: true);
                direction = -direction;
                moved = 0f;
            }
        }

        // Warm up (the glyph pages fill for every digit, tiered compilation settles) with a pass each way.
        for (int f = 0; f < 2 * framesPerPass; f++)
        {
            Scroll();
            host.RunFrame();
        }
        Console.WriteLine($"{count} rows, {list.VisibleItems.Count} live items, {perFrame} units a frame ({framesPerPass} frames a pass), {device.TrianglesLastFrame} triangles a frame");
        Console.WriteLine($"{"pass",-12} {"us/frame median",16} {"us/frame p90",13} {"us/frame max",13} {"bytes/frame",12} {"first row",10} {"last row",9}");
        for (int pass = -1; pass < 4; pass++)
        {
            var times = new double[framesPerPass];
            long allocated = 0;
            for (int f = 0; f < framesPerPass; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                if (pass >= 0)
                    Scroll();
                host.RunFrame();
                times[f] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(times);
            string name = pass < 0 ? "standing" : pass % 2 == 0 ? "down" : "up";
            Console.WriteLine($"{name,-12} {times[framesPerPass / 2],16:F1} {times[framesPerPass * 9 / 10],13:F1} {times[^1],13:F1} {(double)allocated / framesPerPass,12:F1} {list.FirstVisibleElement!.global_index,10} {list.LastVisibleElement!.global_index,9}");
        }
        return 0;
    }
}
