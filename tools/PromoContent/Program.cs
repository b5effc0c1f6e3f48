// Writes the pictures the promotion API serves (src/Dunmere.Server/content/promo/) from the game's art:
// for each promoted game an icon, a banner and a full-screen picture. Deterministic: the same files on
// every run, so the committed pictures change only when the art does.
//
//   dotnet run --project tools/PromoContent [FOLDER]

using DUN;

string folder = args.Length == 1 ? args[0] : Path.Combine("src", "Dunmere.Server", "content", "promo");
Directory.CreateDirectory(folder);
foreach (PromoArt.Motif motif in Enum.GetValues<PromoArt.Motif>())
{
    File.WriteAllBytes(Path.Combine(folder, PromoArt.IconName(motif)), PromoArt.IconPng(motif));
    File.WriteAllBytes(Path.Combine(folder, PromoArt.BannerName(motif)), PromoArt.BannerPng(motif));
    File.WriteAllBytes(Path.Combine(folder, PromoArt.InterstitialName(motif)), PromoArt.InterstitialJpeg(motif));
    Console.WriteLine($"{motif}: {PromoArt.IconName(motif)}, {PromoArt.BannerName(motif)}, {PromoArt.InterstitialName(motif)}");
}
return 0;
