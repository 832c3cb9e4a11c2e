using Talonvale.Farm;
using Panel = Talonvale.Farm.FarmAppController.FarmDataController;

namespace Game.Tests.Farm;

/// <summary>
/// What a panel's frame says of its building, from the models alone. The router's own behaviour (one panel at a time,
/// back by state, the exit confirm, the feedback form) is tested after a real start against the devserver's farm, in
/// Integration.Tests/FarmRouterTests.
/// </summary>
public sealed class FarmPanelFactsTests
{
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(0.2f, "0:01")]          // a second begun counts as a whole one: the countdown never shows 0 early
    [InlineData(59, "0:59")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "1:00:00")]
    [InlineData(90061, "25:01:01")]
    [InlineData(-5, "0:00")]
    [InlineData(float.NaN, "0:00")]
    public void Countdowns_read_as_minutes_and_seconds_and_hours_from_an_hour_on(float seconds, string shown)
        => Assert.Equal(shown, FarmPanelFacts.Clock(seconds));

    public static TheoryData<string, FarmBuildingData, string[]> Buildings() => new()
    {
        { "a filling pen", new FarmBreedingPen { energy = 3, maxEnergy = 12, currentTime = 75 },
            ["Stored points 3 / 12", "Next point in 1:15", "Booster None"] },
        { "a full pen", new FarmBreedingPen { energy = 12, maxEnergy = 12, currentTime = 75 },
            ["Stored points 12 / 12", "Next point Full", "Booster None"] },
        { "an empty teepee", new FarmTeepee { charge = 1, maxCharge = 5, interval = 60, currentTime = 30 },
            ["Rooster Empty", "Charge 1 / 5", "Next charge in 0:30"] },
        { "a dead rooster's teepee", new FarmTeepee { charge = 5, maxCharge = 5, isDead = true, rooster = new() { id = "r1", breed = "Kelso" } },
            ["Rooster Dead", "Charge 5 / 5"] },
        { "a training pen", new FarmFlyPen { energy = 2, maxEnergy = 4, currentTime = 3599.5f },
            ["Training points 2 / 4", "Next point in 1:00:00"] },
    };

    [Theory]
    [MemberData(nameof(Buildings))]
    public void A_frame_reads_its_buildings_stored_points_charge_and_countdowns(string what, FarmBuildingData building, string[] rows)
    {
        var facts = FarmPanelFacts.Of(Panel.BreedingPen, building, server: null);
        Assert.True(rows.SequenceEqual(facts.Select(f => f.Name + " " + f.Value)), $"{what}: {string.Join(" | ", facts)}");
    }

    [Fact]
    public void A_frame_without_a_building_is_titled_by_its_panel()
    {
        Assert.Equal("Rooster Manager", FarmPanelFacts.Title(Panel.RoosterManager, null));
        Assert.Equal("Edit Mode", FarmPanelFacts.Title(Panel.Build, null));
        Assert.Equal("Square Pen", FarmPanelFacts.Title(Panel.SquarePen, new FarmSquarePen()));
        Assert.Equal("Hatchery 2", FarmPanelFacts.Title(Panel.Hatchery, new FarmHatchery { name = "Hatchery 2" }));
    }
}
