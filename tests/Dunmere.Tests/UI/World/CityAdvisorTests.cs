/*
 * Checks how the city advisor picks an advice, words it and suggests a building. ChooseType turns
 * the city's figures into an advice type and a deficiency, TextKey and Localize turn those into
 * text, and Choose finds a building that covers the deficiency. The tests call these static steps
 * directly with plain numbers or with houses made by House. The last test runs them together in a
 * FlowRig, from Show through the popup to Build.
 */
using DUN;
using DunmereTests.Shell.Flows;
using Stage;

namespace DunmereTests.UI.World;

public class CityAdvisorTests
{
    /// <summary>
    /// The rows fix the order of the rules as well as their sums. Happiness 90 for housing 100 asks
    /// for decorations, with deficiency 10, although jobs are short and land is 97 of 100 used.
    /// With happiness 96 the same city is told to buy land, and only with land to spare to create
    /// jobs, where 100 - 80 gives 20. Land counts as nearly full at 90 but not at 80, and buying
    /// needs some left to buy.
    /// </summary>
    [Theory]
    [InlineData(100, 95, 100, 0, 0, false, DUNEnums.AdviceType.BuildDecorations, 5)]
    [InlineData(0, 0, 0, 0, 0, false, DUNEnums.AdviceType.BuildDecorations, 0)]
    [InlineData(100, 96, 100, 90, 100, true, DUNEnums.AdviceType.BuyLand, null)]
    [InlineData(100, 96, 100, 80, 100, true, DUNEnums.AdviceType.ContinueBuilding, null)]
    [InlineData(100, 96, 100, 90, 100, false, DUNEnums.AdviceType.ContinueBuilding, null)]
    [InlineData(100, 96, 80, 0, 100, true, DUNEnums.AdviceType.CreateJobs, 20)]
    [InlineData(100, 96, 120, 0, 100, true, DUNEnums.AdviceType.BuildHouses, 20)]
    [InlineData(100, 90, 80, 97, 100, true, DUNEnums.AdviceType.BuildDecorations, 10)]
    [InlineData(100, 96, 80, 97, 100, true, DUNEnums.AdviceType.BuyLand, null)]
    [InlineData(0, 10, 0, 0, 0, false, DUNEnums.AdviceType.AttractPeople, 10)]
    [InlineData(100, 120, 100, 0, 100, false, DUNEnums.AdviceType.AttractPeople, 20)]
    public void The_first_rule_that_holds_gives_the_advice(int housing, int happiness, int jobs, int used, int unlocked, bool landLeft, DUNEnums.AdviceType type, int? deficiency)
    {
        (DUNEnums.AdviceType t, int? d) = DUNCityAdvisor.ChooseType(housing, happiness, jobs, used, unlocked, landLeft);
        Assert.Equal(type, t);
        // Buying land and carrying on building have no shortage to measure, so their deficiency is
        // null and not zero.
        Assert.Equal(deficiency, d);
    }

    /// <summary>
    /// The key depends on whether the city already has some of what is short. Twenty missing jobs
    /// give the plural key when five jobs exist, a deficiency of 1 gives the singular one, and with
    /// no jobs at all the text is about making money.
    /// </summary>
    [Theory]
    [InlineData(DUNEnums.AdviceType.BuildDecorations, 5, 0, 0, 0, "city_advisor_build_decorations")]
    [InlineData(DUNEnums.AdviceType.BuildDecorations, 5, 10, 0, 0, "city_advisor_not_happy")]
    [InlineData(DUNEnums.AdviceType.CreateJobs, 20, 0, 5, 0, "city_advisor_jobs_needed$n")]
    [InlineData(DUNEnums.AdviceType.CreateJobs, 1, 0, 5, 0, "city_advisor_jobs_needed$1")]
    [InlineData(DUNEnums.AdviceType.CreateJobs, 20, 0, 0, 0, "city_advisor_make_money")]
    [InlineData(DUNEnums.AdviceType.BuildHouses, 7, 0, 0, 4, "city_advisor_more_people_needed$n")]
    [InlineData(DUNEnums.AdviceType.BuildHouses, 7, 0, 0, 0, "city_advisor_people_needed")]
    [InlineData(DUNEnums.AdviceType.AttractPeople, 7, 0, 0, 4, "city_advisor_atttract_more_people")]
    [InlineData(DUNEnums.AdviceType.AttractPeople, 7, 0, 0, 0, "city_advisor_atttract_people")]
    [InlineData(DUNEnums.AdviceType.BuyLand, 0, 0, 0, 0, "city_advisor_expand")]
    [InlineData(DUNEnums.AdviceType.ContinueBuilding, 0, 0, 0, 0, "city_advisor_balanced")]
    public void Each_advice_has_its_text(DUNEnums.AdviceType type, int deficiency, int population, int jobs, int housing, string key) =>
        Assert.Equal(key, DUNCityAdvisor.TextKey(type, deficiency, population, jobs, housing));

    /// <summary>
    /// The meaning of {0} depends on the format. Alone it takes the building's name, but beside a
    /// {1} it takes the deficiency and {1} takes the name.
    /// </summary>
    [Theory]
    [InlineData("Build a {0}!", "Build a Hut!")]
    [InlineData("{0} people need a {1}.", "15 people need a Hut.")]
    [InlineData("All is well.", "All is well.")]
    public void The_text_takes_the_name_or_the_deficiency_and_the_name(string format, string text) =>
        Assert.Equal(text, DUNCityAdvisor.Localize(format, 15, "Hut"));

    [Theory]
    [InlineData(15, 20)]
    [InlineData(50, 40)]
    [InlineData(5, 10)]
    public void The_smallest_house_that_covers_the_shortage_is_suggested_else_the_largest(int deficiency, int housing)
    {
        using var run = new DunmereTests.Core.HeadlessRun();
        // Only the houses for 40, 10 and 20 people can be chosen, and they are out of order so
        // that position cannot decide. Each house for 99 fails one condition: another island,
        // activatable, or ground that the table marks as missing. If a filter stopped working, the
        // row with a shortage of 50 would return 99 and not 40.
        DUNResidentialBuilding[] houses = [House(40), House(10), House(20), House(99, island: Island.Snow), House(99, activatable: true), House(99, ground: 4)];
        // The table is indexed by ground type: type 2, the default of House, is available here and
        // type 4 is not.
        DUNBuilding? chosen = DUNCityAdvisor.Choose(houses, DUNCityAdvisor.GetHousing, deficiency, Island.MainIsland, [true, false, true, true, false]);
        Assert.Equal(housing, DUNCityAdvisor.GetHousing(chosen!));
    }

    /// <summary>
    /// A requirement of 99 passes with both grass and beach in the table and fails with only beach
    /// and water. Type 6 lies past the end of the five entries and must give no suggestion instead
    /// of an index error.
    /// </summary>
    [Theory]
    // grass, beach, any land; the island's table: none, -, grass, beach, water
    [InlineData(2, new[] { false, false, true, true, true }, true)]
    [InlineData(3, new[] { false, false, true, false, true }, false)]
    [InlineData(99, new[] { false, false, true, true, true }, true)]
    [InlineData(99, new[] { false, false, false, true, true }, false)]
    [InlineData(6, new[] { false, false, true, true, true }, false)]
    public void A_building_is_suggested_only_on_ground_the_island_has_and_any_land_means_any_land_type(int required, bool[] available, bool suggested)
    {
        using var run = new DunmereTests.Core.HeadlessRun();
        DUNBuilding? chosen = DUNCityAdvisor.Choose([House(10, ground: required)], DUNCityAdvisor.GetHousing, 5, Island.MainIsland, available);
        Assert.Equal(suggested, chosen != null);
    }

    /// <summary>
    /// The defaults make a house that Choose accepts for the main island: no island of its own, not
    /// activatable, on ground type 2. A test changes only the property it is about.
    /// </summary>
    static DUNResidentialBuilding House(int people, Island island = Island.None, bool activatable = false, int ground = 2)
    {
        var o = new SceneObject("house" + people);
        var tile = o.AddComponent<VARNEEngine.GridTile>();
        tile.requiredGridType = ground;
        var house = o.AddComponent<DUNResidentialBuilding>();
        house.tile = tile;
        house.maxPeopleBaseValue = people;
        house.island = island;
        house.activatable = activatable;
        return house;
    }

    [Fact]
    public void Build_on_the_advice_starts_placing_the_suggested_house()
    {
        using var rig = new FlowRig();
        // Twenty jobs against no housing leave 20 homes short. Happiness of 10 also exceeds the
        // housing, which on its own would give the advice to attract people, so the test also
        // shows that the shortage of houses wins.
        rig.State.GlobalJobs = 20;
        rig.State.GlobalHappiness = 10;
        rig.State.GlobalHousing = 0;
        DUNCityAdvisor advisor = DUNCityAdvisor.Instance!;

        advisor.Show();
        rig.Step(2);

        Assert.Equal(DUNEnums.AdviceType.BuildHouses, advisor.AdviceType);
        Assert.Equal(BuildFlowScene.House, advisor.Advice!.advicedBuilding!.SceneObject.Name);
        Assert.IsType<GenericPopupState>(rig.Fsm.CurrentState);
        // Build acts on the advice that Show worked out, so it has to come after it.
        advisor.Build();
        Assert.True(rig.Builder.IsBuilding);
        // The tile being placed must be the suggested house itself, not merely some building.
        Assert.Equal(BuildFlowScene.House, rig.Builder.CurrentTile!.SceneObject.Name);
    }
}
