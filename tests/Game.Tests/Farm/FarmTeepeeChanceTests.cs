using Talonvale.Farm;
using Talonvale.Farm.Rooster;
using Talonvale.Farm.Tables;
using Talonvale.Farm.View;

namespace Game.Tests.Farm;

/// <summary>
/// The teepee panel's chance of the next enhancement: the table's chance for the rooster's potential, and a supplement's
/// bonus beside it (a "Standard" one its value as written, a special one by the rooster's grade).
/// </summary>
public sealed class FarmTeepeeChanceTests
{
    static readonly EnhanceAddedStats Row = new() { chance = [40, 45, 50, 55, 60] };

    [Theory]
    [InlineData(1, 5, null, null, "40%")]
    [InlineData(3, 5, "Standard", "15", "50% [81EB11]+15%[-]")]
    [InlineData(1, 5, "Standard", "100", "[81EB11]100%[-]")]
    [InlineData(1, 6, "Special", "10,25", "40% [81EB11]+10%[-]")]
    [InlineData(1, 7, "Special", "10,25", "40% [81EB11]+25%[-]")]
    [InlineData(2, 7, "Special", "10,100", "[81EB11]100%[-]")]
    // A potential beyond the table's five chances takes the last, as the server rolls it; none below takes the first.
    [InlineData(68, 5, null, null, "60%")]
    [InlineData(0, 5, null, null, "40%")]
    // A special value the grade finds no bonus in adds none.
    [InlineData(1, 8, "Special", "10", "40% [81EB11]+0%[-]")]
    public void The_chance_is_the_tables_with_the_supplements_bonus(int potential, int grade, string? type, string? value, string shown)
    {
        var teepee = new FarmTeepee { rooster = new FarmRooster { id = "r-1", grade = grade, potential = potential } };
        var supplement = type == null ? null : new PlayerInventory { Code = "SUPP", Name = "Supplement", Type = type, FarmValue = value };
        Assert.Equal(shown, FarmTeepeeStatusUI.ChanceText(Row, potential, supplement, teepee));
    }

    [Fact]
    public void A_grade_without_a_table_row_reads_no_chance()
        => Assert.Equal("0%", FarmTeepeeStatusUI.ChanceText(null, 1, null, new FarmTeepee()));
}
