// Cuts a TrueType (glyf) font down to a character set, so the fonts the game ships for Chinese,
// Japanese and Korean stay a few megabytes each. Glyph numbers are kept as they are, with the outlines
// of glyphs no kept character needs emptied, so the font's shaping tables (GSUB, GPOS) stay valid
// untouched; the character map is written anew for the kept characters.
//
//   dotnet run --project tools/FontSubset -- SOURCE.ttf OUT.ttf SET[+SET...] [--text FILE]...
//
// SET names a base character set (see CharacterSets.cs): latin, cyrillic, punctuation, gb2312, big5,
// jis0208, ksx1001-hangul, or U+XXXX-U+YYYY. Every --text file adds the characters it contains, so
// when the localisation tables exist, run the tool again with them to make sure every string is covered.
// fonts.txt beside this file lists the commands that made the committed fonts.

using System.Text;
using FontSubset;

if (args.Length < 3)
{
    Console.Error.WriteLine("usage: FontSubset SOURCE.ttf OUT.ttf SET[+SET...] [--text FILE]...");
    return 2;
}
Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
var keep = new SortedSet<int>();
foreach (string set in args[2].Split('+', StringSplitOptions.RemoveEmptyEntries))
    CharacterSets.Add(set, keep);
for (int i = 3; i < args.Length; i++)
{
    if (args[i] == "--text" && i + 1 < args.Length)
    {
        foreach (Rune r in File.ReadAllText(args[++i]).EnumerateRunes())
            keep.Add(r.Value);
    }
    else
    {
        Console.Error.WriteLine($"unknown argument '{args[i]}'");
        return 2;
    }
}
byte[] source = File.ReadAllBytes(args[0]);
var font = new SubsetFont(source);
byte[] output = font.Subset(keep, out int chars, out int glyphs, out int missing);
File.WriteAllBytes(args[1], output);
Console.WriteLine($"{Path.GetFileName(args[1])}: {chars} characters ({missing} of the set not in the font), {glyphs} glyphs kept of {font.GlyphCount}, {source.Length / 1024} KB -> {output.Length / 1024} KB");
return 0;
