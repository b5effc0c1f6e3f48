using System.Diagnostics;
using Stage;

/// <summary>
/// Laying out a wrapped paragraph (markup, bidi, font choice, shaping, line breaks, placing) against
/// shaping the same string once with HarfBuzzSharp in the font that draws most of it, for a Latin, a
/// Japanese and an Arabic paragraph. Layout and raw shaping alternate call for call, so both meet the
/// same machine load; the figure is the layout's time as a multiple of the raw shaping's, the median of
/// several rounds beside the lowest and highest.
/// </summary>
static class TextShapingBench
{
    const int Calls = 2_000;
    const int Rounds = 7;
    const double Target = 2.5;

    static readonly (string Script, string Language, string MainFont, string Text)[] Paragraphs =
    [
        ("Latin", "en", "Nunito-Regular.ttf",
            "Build your town on the island: houses for the people who move in, shops that hire them and earn "
            + "coins over time, parks and schools that keep everyone happy. Buy land block by block, keep the "
            + "cranes busy and watch the harbour fill with boats as the town grows level by level."),
        ("Japanese", "ja", "NotoSansJP-Regular.ttf",
            "島に町を作りましょう。引っ越してくる人のための家、その人たちを雇って少しずつコインを稼ぐお店、"
            + "みんなを幸せにする公園や学校を建てます。土地を一区画ずつ買い、クレーンを休ませずに働かせ、"
            + "町が大きくなるにつれて港が船でいっぱいになるのを見守りましょう。"),
        ("Arabic", "ar", "NotoSansArabic-Regular.ttf",
            "ابنِ مدينتك على الجزيرة: بيوت للسكان الذين ينتقلون إليها، ومتاجر توظفهم وتكسب العملات مع الوقت، "
            + "وحدائق ومدارس تسعد الجميع. اشترِ الأرض قطعة بعد قطعة، وأبقِ الرافعات مشغولة، وشاهد الميناء "
            + "يمتلئ بالقوارب كلما كبرت المدينة مستوى بعد مستوى."),
    ];

    public static int Run(string[] args)
    {
        Log.WriteToConsole = false;
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        FontSet fonts = FontManifest.Load(Path.Combine(folder, "fonts.tsv")) ?? throw new FileNotFoundException("fonts.tsv", folder);
        Console.WriteLine($"a paragraph laid out 480 px wide at 22 px against one HarfBuzzSharp shaping call on the same string; each round the median of {Calls} calls of each, {Rounds} rounds");
        Console.WriteLine($"{"script",-10} {"chars",6} {"lines",6} {"layout us",10} {"raw us",8} {"ratio",7} {"min",6} {"max",6} {"bytes",7}   target: median under {Target:F1}x");
        bool met = true;
        foreach (var (script, language, mainFont, text) in Paragraphs)
        {
            if (args.Length > 0 && !args.Contains(script, StringComparer.OrdinalIgnoreCase))
                continue;
            // As a label lays out: its alignment follows the reading direction unless told otherwise.
            var settings = new TextLayoutSettings(fonts, 22) { MaxWidth = 480, Overflow = TextOverflow.Wrap, Language = language, AlignmentFollowsDirection = true };
            using var raw = new RawShaper(Path.Combine(folder, mainFont), language);
            var into = new LaidOutText();
            TextLayout.Layout(text, settings, into);
            if (into.Glyphs.Length == 0 || raw.Shape(text) == 0)
                throw new InvalidOperationException($"the {script} paragraph shaped to nothing");
            var rounds = new (double Ratio, double Layout, double Raw)[Rounds];
            var layoutTimes = new double[Calls];
            var rawTimes = new double[Calls];
            // Warm up both paths until the runtime has compiled them fully (by time and by calls: on a
            // busy machine the background compiler may wait its turn).
            var warm = Stopwatch.StartNew();
            for (int i = 0; warm.Elapsed.TotalSeconds < 2 || i < 20_000; i++)
            {
                TextLayout.Layout(text, settings, into);
                raw.Shape(text);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            TextLayout.Layout(text, settings, into);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            for (int round = 0; round < Rounds; round++)
            {
                for (int i = 0; i < Calls; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    TextLayout.Layout(text, settings, into);
                    long t1 = Stopwatch.GetTimestamp();
                    raw.Shape(text);
                    long t2 = Stopwatch.GetTimestamp();
                    layoutTimes[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
                    rawTimes[i] = (t2 - t1) * 1e6 / Stopwatch.Frequency;
                }
                double layout = Median(layoutTimes), shaped = Median(rawTimes);
                rounds[round] = (layout / shaped, layout, shaped);
            }
            // The round in the middle by its ratio stands for the script, with the best and worst beside it:
            // the quietest round alone would flatter whichever side the machine's load happened to spare.
            Array.Sort(rounds, (a, b) => a.Ratio.CompareTo(b.Ratio));
            var (ratio, layoutUs, rawUs) = rounds[Rounds / 2];
            met &= ratio < Target;
            Console.WriteLine($"{script,-10} {text.Length,6} {into.Lines.Length,6} {layoutUs,10:F1} {rawUs,8:F1} {ratio,6:F2}x {rounds[0].Ratio,5:F2}x {rounds[^1].Ratio,5:F2}x {allocated,7}");
        }
        Console.WriteLine($"target: every script's layout within {Target:F1}x of raw shaping (median round): {(met ? "met" : "missed")}");
        return 0;
    }

    static double Median(double[] values)
    {
        double[] sorted = [.. values];
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>The floor: the whole string in one buffer, shaped in one call.</summary>
    sealed class RawShaper : IDisposable
    {
        readonly HarfBuzzSharp.Blob _blob;
        readonly HarfBuzzSharp.Face _face;
        readonly HarfBuzzSharp.Font _font;
        readonly HarfBuzzSharp.Buffer _buffer = new();
        readonly HarfBuzzSharp.Language _language;

        public RawShaper(string path, string language)
        {
            _blob = HarfBuzzSharp.Blob.FromFile(path);
            _face = new HarfBuzzSharp.Face(_blob, 0);
            _font = new HarfBuzzSharp.Font(_face);
            _font.SetScale(_face.UnitsPerEm, _face.UnitsPerEm);
            _language = new HarfBuzzSharp.Language(language);
        }

        public int Shape(string text)
        {
            _buffer.ClearContents();
            _buffer.AddUtf16(text);
            _buffer.Language = _language;
            _buffer.GuessSegmentProperties();
            _font.Shape(_buffer);
            // Read what was shaped, as a layout must.
            ReadOnlySpan<HarfBuzzSharp.GlyphPosition> positions = _buffer.GetGlyphPositionSpan();
            int advance = 0;
            foreach (HarfBuzzSharp.GlyphPosition p in positions)
                advance += p.XAdvance;
            return advance > 0 ? positions.Length : 0;
        }

        public void Dispose()
        {
            _buffer.Dispose();
            _font.Dispose();
            _face.Dispose();
            _blob.Dispose();
        }
    }
}
