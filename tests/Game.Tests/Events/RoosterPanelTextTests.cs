/*
 * Pins the exact strings, orders and heights that RoosterStatText and RoosterOrder return for
 * literal inputs. Nothing is drawn and no state is shared, so each case stands alone.
 */
namespace Game.Tests.Events;

/// <summary>The stats panel's worked-out texts and the breed groups' frame height.</summary>
public sealed class RoosterPanelTextTests
{
    /// <summary>
    /// The value is rounded to two decimals: 7.456 becomes 7.46. A leading zero is dropped, as is a
    /// trailing one in 12.5, yet a whole number keeps "00%".
    /// </summary>
    [Theory]
    [InlineData(3f, "3.", "00%")]
    [InlineData(12.5f, "12.", "5%")]
    [InlineData(0.35f, ".", "35%")]
    [InlineData(7.456f, "7.", "46%")]
    public void The_cutting_value_splits_at_its_point(float cutting, string whole, string part)
        => Assert.Equal((whole, part), RoosterStatText.CuttingLabels(cutting));

    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(7.49f, "7")]
    public void A_derived_stat_rounds_halves_to_the_even_neighbour(float value, string shown)
        => Assert.Equal(shown, RoosterStatText.Stat(value));

    /// <summary>
    /// 43200 is the last value that reads as hungry. A hunger time of 0 shows nothing even for a
    /// dead bird; above 0, death wins over hunger.
    /// </summary>
    [Theory]
    [InlineData(0, false, "", "")]
    [InlineData(0, true, "", "")]
    [InlineData(43200, false, "Notify_Hungry", "Hungry")]
    [InlineData(43201, false, "Notify_Starving", "Starving")]
    [InlineData(5, true, "Notify_Dead", "Dead")]
    public void The_hunger_sprite_follows_the_teepee_record(int hungerTime, bool dead, string sprite, string word)
    {
        var teepee = new TeepeeGameFowl { Id = "tp", IsDead = dead, Hunger = new() { TotalHungerTime = hungerTime } };
        Assert.Equal(sprite, RoosterStatText.HungerState(teepee));
        Assert.Equal(word, RoosterStatText.HungerWord(sprite));
    }

    [Fact]
    public void A_rooster_without_a_teepee_record_shows_no_hunger()
        => Assert.Equal("", RoosterStatText.HungerState(null));

    /// <summary>
    /// Up to six roosters give null, meaning no new height. The seventh opens a second row at 350,
    /// and the thirteenth a third, 150 higher.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(6, null)]
    [InlineData(7, 350f)]
    [InlineData(12, 350f)]
    [InlineData(13, 500f)]
    public void A_breed_group_grows_by_whole_rows_of_six_past_its_templates_height(int roosters, float? height)
        => Assert.Equal(height, RoosterOrder.GroupHeight(roosters));

    [Fact]
    public void Breed_groups_follow_the_catalogue_and_leave_out_breeds_without_a_record()
    {
        var list = RoosterOrder.Sorted(
        [
            new GameFowl { Id = "k1", Breed = "Kelso", Grade = 2 },
            new GameFowl { Id = "x", Breed = "Unknown", Grade = 9 },
            new GameFowl { Id = "h", Breed = "Hatch", Grade = 1 },
            new GameFowl { Id = "k2", Breed = "Kelso", Grade = 5 },
        ]);
        // Albany has no roosters and Unknown has no catalogue entry, so neither forms a group.
        // ByGrade still lists x first, for its grade of 9.
        var groups = RoosterOrder.BreedGroups(list,
            [new ImageBreed { BreedName = "Kelso" }, new ImageBreed { BreedName = "Albany" }, new ImageBreed { BreedName = "Hatch" }]).ToList();
        Assert.Equal(["Kelso", "Hatch"], groups.Select(g => g.Breed));
        Assert.Equal(["k2", "k1"], groups[0].Roosters.Select(g => g.Id));
        Assert.Equal(["x", "k2", "k1", "h"], RoosterOrder.ByGrade(list).Select(g => g.Id));
    }
}
