using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Stage.Tests.Text;

/// <summary>
/// Texts in the game's scripts laid out as they were before runs were grouped differently: the glyphs,
/// where they stand and the caret stops must not move. Each line holds a fingerprint of the layout
/// taken from the earlier build; a change to how text is cut into shaping runs that moves one pixel
/// or one caret stop shows here.
/// </summary>
[Collection(SharedFonts.Name)]
public class ShapingRunTests
{
    public static TheoryData<string, string, string, float, string> Texts => new()
    {
        { "Latin", "en-US", "Build a harbour and watch your island town grow. Level 12, 3,500 coins!", 260f, "FE9170998E90A35B" },
        { "German", "de-DE", "Baue einen Hafen und sieh zu, wie deine Inselstadt wächst.", 200f, "8BF053A10953CFFF" },
        { "Russian", "ru-RU", "Постройте гавань и смотрите, как растёт ваш островной город.", 200f, "B7D7B38A2F17BB57" },
        { "Vietnamese", "vi-VN", "Hãy xây một bến cảng và ngắm thị trấn trên đảo của bạn phát triển.", 220f, "CED46E41F363F5D6" },
        { "Japanese", "ja-JP", "港を建てて、島の町が育つのを見守ろう。", 150f, "A13F3591208BAF71" },
        {
            "Japanese paragraph", "ja",
            "島に町を作りましょう。引っ越してくる人のための家、その人たちを雇って少しずつコインを稼ぐお店、"
            + "みんなを幸せにする公園や学校を建てます。土地を一区画ずつ買い、クレーンを休ませずに働かせ、"
            + "町が大きくなるにつれて港が船でいっぱいになるのを見守りましょう。",
            480f, "0ECD3E6D18D27607"
        },
        { "Japanese with Latin", "ja-JP", "レベル5で「Harbour」を建てよう！コイン3,500枚（約２時間）ー々", 200f, "E058AED622931285" },
        { "Japanese in bold", "ja-JP", "[b]港[/b]を建てて、[i]島の町[/i]が育つ。", 400f, "C3B0049801F81241" },
        { "Chinese Simplified", "zh-CN", "建造一座港口，看着你的岛屿城镇不断发展。", 150f, "FD3EC02E92A5291F" },
        { "Chinese Traditional", "zh-TW", "建造一座港口，看著你的島嶼城鎮不斷發展。", 150f, "EE175364EEC875D4" },
        { "Korean", "ko-KR", "항구를 짓고 섬 마을이 자라는 것을 지켜보세요. 大韓 港口", 200f, "F35724E0CA37120C" },
        { "Thai", "th-TH", "สร้างท่าเรือแล้วดูเมืองบนเกาะของคุณเติบโต", 150f, "A7EDAE1C48DC210D" },
        { "Arabic", "ar-AE", "ابنِ ميناءً في المستوى 5 وشاهد مدينتك تنمو. Harbour ١٢٣٫٥ 11%", 200f, "746D6C8B063B672D" },
        { "Farsi", "fa-IR", "یک بندر بساز و رشد شهر جزیره‌ات را تماشا کن.", 200f, "98977D735F6D93DF" },
        { "Mixed", "en-US", "Hi مرحبا สวัสดี 你好 こんにちは 안녕 Ok", 1000f, "FD6D15A250C76692" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_is_shaped_and_placed_as_before(string name, string language, string text, float width, string expected)
    {
        var settings = new TextLayoutSettings(TextFonts.All, 22) { Language = language, MaxWidth = width, Overflow = TextOverflow.Wrap };
        LaidOutText t = TextLayout.Layout(text, settings);
        Assert.NotEmpty(t.Glyphs.ToArray());
        Assert.True(expected == Fingerprint(t), $"{name}: {Fingerprint(t)}");
    }

    // Every glyph's face, box, line and cluster, every line, and every caret stop, hashed.
    static string Fingerprint(LaidOutText t)
    {
        var s = new StringBuilder();
        foreach (PositionedGlyph g in t.Glyphs)
            s.Append(CultureInfo.InvariantCulture, $"{TextFonts.FaceOf(g)} {g.Destination.X} {g.Destination.Y} {g.Destination.Width} {g.Destination.Height} {g.Shear} {g.Line} {g.Cluster};");
        foreach (TextLine l in t.Lines)
            s.Append(CultureInfo.InvariantCulture, $"|{l.Left} {l.Width} {l.Baseline} {l.TextStart} {l.TextEnd} {l.RightToLeft}");
        foreach (CaretStop c in t.CaretStops)
            s.Append(CultureInfo.InvariantCulture, $"^{c.Line} {c.Cluster} {c.X}");
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s.ToString())))[..16];
    }
}
