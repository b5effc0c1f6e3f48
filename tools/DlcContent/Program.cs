// Writes the islands' background pictures and the downloadable-content description: the built-in
// pictures (small, committed) into the game's assets, the high-resolution pictures into the content
// server's "dlc" folder (committed, so the server serves them as it stands), and "dlc.properties" with every served file's
// length, checksum and SHA-256. Run tools/SoundSynth with --island-music on the same folder first, so that the
// soundtracks are listed too. Deterministic: the same files on every run.
//
//   dotnet run --project tools/SoundSynth -- --island-music src/Dunmere.Server/content/dlc
//   dotnet run --project tools/DlcContent

using System.Globalization;
using System.Text;
using DUN;
using Pell.DLC;

string assets = Path.Combine("src", "Dunmere", "assets");
string served = Path.Combine("src", "Dunmere.Server", "content", "dlc");
if (args.Length == 2)
{
    assets = args[0];
    served = args[1];
}
Directory.CreateDirectory(Path.Combine(assets, "backgrounds"));
Directory.CreateDirectory(served);

var properties = new StringBuilder();
for (Island island = Island.MainIsland; island < Island.Count; island++)
{
    string builtIn = Path.Combine(assets, IslandBackgroundArt.BuiltInAsset(island));
    File.WriteAllBytes(builtIn, IslandBackgroundArt.BuiltInJpeg(island));
    string hdName = IslandBackgroundArt.HdName(island);
    File.WriteAllBytes(Path.Combine(served, hdName), IslandBackgroundArt.HdJpeg(island));
    Describe(properties, island, "Background", hdName, "Background");
    string musicName = island + "_music_hd.wav";
    if (File.Exists(Path.Combine(served, musicName)))
        Describe(properties, island, "Music", musicName, "Music");
    Console.WriteLine($"{island}: {builtIn}, {hdName}");
}
File.WriteAllText(Path.Combine(assets, "dlc.properties"), properties.ToString());
return 0;

void Describe(StringBuilder text, Island island, string file, string name, string type)
{
    (long checksum, long length) = DLCChecksum.OfFile(Path.Combine(served, name));
    string key = island + "." + file + ".";
    text.Append(CultureInfo.InvariantCulture, $"{key}Name = {name}\n");
    text.Append(CultureInfo.InvariantCulture, $"{key}URL = {name}\n");
    text.Append(CultureInfo.InvariantCulture, $"{key}Checksum = {checksum}\n");
    text.Append(CultureInfo.InvariantCulture, $"{key}Bytes = {length}\n");
    text.Append(CultureInfo.InvariantCulture, $"{key}Type = {type}\n");
    // Readers that know only the checksum pass this line by; newer ones check it too.
    using FileStream contents = File.OpenRead(Path.Combine(served, name));
    text.Append(CultureInfo.InvariantCulture, $"{key}{DLCFile.Sha256Key} = {Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(contents))}\n");
}
