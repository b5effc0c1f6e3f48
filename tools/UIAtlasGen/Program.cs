// Draws the interface atlas from its code and the palette and writes it as "ui.png" with its index
// "ui.json" into the game's art folder, where the game loads it. The output is committed with this
// tool; a test checks that it still matches what the code draws.
//
//   dotnet run --project tools/UIAtlasGen                         writes src/Dunmere/assets/art/ui.*
//   dotnet run --project tools/UIAtlasGen -- --out DIR --sheet FILE.png   elsewhere, plus a named contact sheet
//        [--zoom 3 --only lang_]                                   the sheet enlarged, only names containing the text

using DUN.Art.UI;
using Stage;
using Stage.Drawing;

string root = FindRepository(Directory.GetCurrentDirectory()) ?? Directory.GetCurrentDirectory();
string art = Path.Combine(root, "src", "Dunmere", "assets", "art");
string output = art, palettePath = Path.Combine(art, "palette.json");
string? sheet = null, filter = null;
int zoom = 1;
for (int i = 0; i < args.Length; i++)
{
    string? next = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--out" when next is not null:
            output = next;
            i++;
            break;
        case "--sheet" when next is not null:
            sheet = next;
            i++;
            break;
        case "--zoom" when next is not null && int.TryParse(next, out int z) && z is >= 1 and <= 8:
            zoom = z;
            i++;
            break;
        case "--only" when next is not null:
            filter = next;
            i++;
            break;
        case "--palette" when next is not null:
            palettePath = next;
            i++;
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use --out DIR, --sheet FILE.png, --zoom N, --only TEXT, --palette FILE.json.");
            return 2;
    }
}

Palette? palette = Palette.Load(palettePath);
if (palette is null)
{
    Console.Error.WriteLine($"No palette at '{palettePath}'.");
    return 1;
}
SpriteAtlas atlas = UIAtlasArt.Draw(palette);
Directory.CreateDirectory(output);
atlas.Save(output);
Console.WriteLine($"{atlas.Sprites.Count} sprites, {atlas.Texture.Width} x {atlas.Texture.Height} pixels, written to {Path.Combine(output, atlas.Name + ".png")}");
if (sheet is not null)
{
    Font? font = Font.Load(Path.Combine(root, "src", "Dunmere", "assets", "fonts", "Nunito-Regular.ttf"));
    ContactSheet.Draw(atlas, font, palette, zoom, filter).SavePng(sheet);
    Console.WriteLine($"Contact sheet written to {sheet}");
}
return 0;

static string? FindRepository(string from)
{
    for (DirectoryInfo? d = new(from); d is not null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "Dunmere.sln")))
            return d.FullName;
    }
    return null;
}
