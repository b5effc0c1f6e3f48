/*
 * Sets up small software-rendered scenes, draws text in them and reads the pixels back to judge
 * the result. Each test calls Screen once, passing a build callback that creates its text through
 * the Text helper. Screen builds the scene, runs a single frame and returns the renderer, whose
 * pixels are then sorted into ink and paper by Ink. The host and screen size live until xUnit
 * calls Dispose after the test.
 */
using System.Numerics;
using Stage.Tests.Support;

namespace Stage.Tests.Text;

/// <summary>Text drawn through the layout by the headless back-end, one world unit to a pixel.</summary>
[Collection(SharedFonts.Name)]
public sealed class TextRenderingTests : IDisposable
{
    static readonly Color32 Paper = new(250, 246, 236);
    readonly List<IDisposable> _undo = new();
    TestHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        foreach (IDisposable d in _undo)
            d.Dispose();
    }

    /// <summary>
    /// The order matters: the screen size is set before the host and camera exist, and build runs
    /// before the only Step, so its objects are in the frame that is read.
    /// </summary>
    SoftwareRenderDevice Screen(int width, int height, Action build, string? screenshot = null)
    {
        _undo.Add(new ScreenSize(width, height));
        _host = new TestHost();
        var cam = new SceneObject("camera").AddComponent<Camera>();
        // Centring the camera at half the size, with a half-height of height / 2, puts world (0,
        // 0) at the bottom left corner, so text positions can be given in pixels.
        cam.Transform.Position = new Vector3(width / 2f, height / 2f, -10);
        cam.OrthographicSize = height / 2f;
        cam.BackgroundColor = Paper.ToColor();
        build();
        // The capture has to be requested before Step, as that is the only frame drawn.
        if (screenshot is not null)
            Stage.Screen.CaptureScreenshot(screenshot);
        _host.Step();
        return _host.Backend.Renderer;
    }

    static TextRenderer Text(string text, float x, float y, string? language, Vector2 anchor, int size = 22)
    {
        var o = new SceneObject("text");
        o.Transform.Position = new Vector3(x, y, 0);
        var t = o.AddComponent<TextRenderer>();
        t.Fonts = TextFonts.All;
        t.FontSize = size;
        t.Text = text;
        t.Language = language;
        t.Alignment = TextAlignment.Left;
        t.Anchor = anchor;
        t.Color = new Color(0.1f, 0.12f, 0.2f, 1f);
        return t;
    }

    /// <summary>
    /// The threshold lies between the paper's red of 250 and the text's of about 26 (0.1 of 255),
    /// so faint edge pixels do not count.
    /// </summary>
    static bool Ink(Color32 p) => p.R < 150;

    [Fact]
    public void An_Arabic_line_is_drawn_right_to_left()
    {
        // "من المدينة": a short word read first, then a long one; right to left puts the short one on the right.
        SoftwareRenderDevice d = Screen(240, 40, () => Text("من المدينة", 120, 20, "ar", new Vector2(0.5f, 0.5f), 28));
        var inked = new bool[d.Width];
        for (int x = 0; x < d.Width; x++)
        {
            for (int y = 0; y < d.Height; y++)
                inked[x] |= Ink(d.GetPixel(x, y));
        }
        int first = Array.IndexOf(inked, true), last = Array.LastIndexOf(inked, true);
        Assert.True(first >= 0, "no ink");
        // The word gap is the widest run of blank columns inside the ink.
        int gapStart = -1, gapLength = 0;
        // There is no increment in the header: the body moves x by one inked column or past a
        // whole blank run.
        for (int x = first; x <= last;)
        {
            if (inked[x])
            {
                x++;
                continue;
            }
            int s = x;
            while (x <= last && !inked[x])
                x++;
            // The strict comparison keeps the leftmost of equally wide gaps.
            if (x - s > gapLength)
                (gapStart, gapLength) = (s, x - s);
        }
        Assert.True(gapLength >= 3, $"no word gap ({gapLength})");
        // With ink in columns 10 to 95 and a gap of 8 starting at 70, left is 60 and right is 95 -
        // 78 + 1 = 18; 36 < 60 passes.
        int left = gapStart - first, right = last - (gapStart + gapLength) + 1;
        Assert.True(right * 2 < left, $"the first word ({right} px) should stand right of the second ({left} px)");
    }

    [Fact]
    public void Every_language_of_the_game_draws_its_line_legibly()
    {
        const int rowHeight = 34, width = 760;
        IReadOnlyList<(string Name, string Locale, string Line)> lines = TextFonts.Specimens;
        int height = (lines.Count * rowHeight) + 12;
        string shot = Path.Combine(Path.GetTempPath(), "stage-text-specimens.png");
        var renderers = new List<TextRenderer>();
        SoftwareRenderDevice d = Screen(width, height, () =>
        {
            for (int i = 0; i < lines.Count; i++)
            {
                var (_, locale, line) = lines[i];
                // Gives the middle of row i, counted from the top with a 6 pixel margin. For three
                // rows the height is 114 and row 0 is centred at 91, within pixel rows 74 to 107.
                float y = height - 6 - (rowHeight * (i + 0.5f));
                bool rtl = locale is "ar-AE" or "fa-IR";
                renderers.Add(Text(line, rtl ? width - 10 : 10, y, locale, new Vector2(rtl ? 1f : 0f, 0.5f)));
            }
        }, shot);
        for (int i = 0; i < lines.Count; i++)
        {
            // Each row has ink, and it stays inside the screen (pixel rows count up from the bottom).
            int bottom = 6 + (rowHeight * (lines.Count - 1 - i)), ink = 0;
            for (int y = bottom; y < bottom + rowHeight; y++)
            {
                for (int x = 0; x < width; x++)
                    ink += Ink(d.GetPixel(x, y)) ? 1 : 0;
            }
            Assert.True(ink > 300, $"{lines[i].Name}: {ink} inked pixels");
            // Text starts 10 pixels from one edge, so staying under width - 20 leaves the same
            // margin at the other.
            Assert.True(renderers[i].Size.X < width - 20, $"{lines[i].Name} is {renderers[i].Size.X} px wide");
        }
        Assert.True(File.Exists(shot));
    }
}
