/*
 * Pins down the art given to buildings: every name in BuildingArt must yield a sprite with a real
 * size and a pivot near its foot, and Dress must fill a house's construction site and its two icon
 * templates.
 */
using DUN;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class BuildingArtTests
{
    [Fact]
    public void Every_site_and_sign_is_drawn_with_visible_pixels_and_anchored_at_its_foot()
    {
        foreach (string name in BuildingArt.Names)
        {
            Sprite sprite = BuildingArt.SpriteOf(name);
            Assert.True(sprite.Texture.Width > 0 && sprite.Texture.Height > 0, name);
            Assert.InRange(sprite.Pivot.Y, 0f, 0.2f);
        }
    }

    [Fact]
    public void A_dressed_building_gets_the_site_of_its_footprint_and_its_signs()
    {
        using var rig = new BuildingRig();
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        SceneObject template = rig.Rig.Manager.GetTemplateWithName("house")!;
        HappinessBuilding house = template.GetComponent<HappinessBuilding>()!;
        BuildingArt.Dress(house, holder.Transform);
        // The rig registers the house as 2×2 with a site of its own, so this name tells which site
        // Dress left for that footprint.
        Assert.Equal(BuildingArt.ConstructionSite(2, 2), house.constructionTemplate!.Name);
        Assert.Equal(BuildingArt.DemolishIcon, house.demolishIconTemplate!.Name);
        Assert.Equal(BuildingArt.UpgradingIcon, house.upgradeIconTemplate!.Name);
        Assert.Equal(BuildingArt.LevelIconCount, BuildingArt.LevelIcons(holder.Transform).Length);
        Assert.False(house.constructionTemplate.ActiveSelf);
    }
}
