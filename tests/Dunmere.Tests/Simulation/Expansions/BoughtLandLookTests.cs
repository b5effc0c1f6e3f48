/*
 * Checks that bought land stands out from land for sale on each type of ground while the overlay
 * is at rest, by working out the blended colour from the tint, the tile texture and the ground's
 * palette entry.
 */
using DUN;
using DunmereTests.Engine;
using Stage;

namespace DunmereTests.Simulation.Expansions;

public sealed class BoughtLandLookTests
{
    [Theory]
    [InlineData(DUNEnums.ElementType.Grass, "grass")]
    [InlineData(DUNEnums.ElementType.Beach, "sand")]
    [InlineData(DUNEnums.ElementType.Desert, "desert")]
    [InlineData(DUNEnums.ElementType.Forest, "forest_floor")]
    [InlineData(DUNEnums.ElementType.Soil, "soil")]
    [InlineData(DUNEnums.ElementType.Snow, "snow")]
    public void Bought_land_reads_apart_from_land_for_sale_while_the_player_neither_buys_nor_builds(DUNEnums.ElementType type, string ground)
    {
        using var rig = new LandRig(IslandRig.Uniform(88, 88, (int)type), initialUnlocks: [1]);
        rig.Run.Step(2);
        // Block 1 covers cells 0 to 7 both ways, so (2, 2) is bought, while (20, 20) lies in block
        // (2, 2) and is not.
        Color bought = rig.Grid[2, 2].Color, forSale = rig.Grid[20, 20].Color;
        Assert.Equal(0f, forSale.A);

        // The overlay draws the cell's tint through its tile's middle, as strong as the veil at rest, over the ground.
        float tile = OverlayLook.TileTexture().GetPixel(16, 16).A / 255f;
        float alpha = bought.A * tile * DUNExpansions.RestingVeil;
        Color32 under = GameArt.Palette[ground];
        // Amounts to alpha × |255t - g|: a white tint at alpha 0.1 over a ground value of 100
        // changes it by 15.5.
        float Channel(float g, float t) => Math.Abs(((g / 255f * (1f - alpha)) + (t * alpha)) * 255f - g);
        // One clearly changed channel is enough, because a tint close to the ground in one channel
        // hardly moves that one.
        float change = Math.Max(Channel(under.R, bought.R), Math.Max(Channel(under.G, bought.G), Channel(under.B, bought.B)));
        Assert.True(change >= 8f, type + " ground changes by " + change.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " of 255 under the veil");
    }
}
