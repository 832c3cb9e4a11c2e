using System.Text.Json;
using Engine;
using Engine.UI;
using VORNClassification;

namespace Integration.Tests;

/// <summary>
/// The game state's lookup tables as the packaged settings fill them, checked against what the devserver really
/// sends (its item catalogue and rooster breeds) and the icons the game paints.
/// </summary>
public sealed class PackagedSettingsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly GameData data;
    static readonly string Root = DevServer.FindRepoRoot();

    public PackagedSettingsTests()
    {
        Log.ToConsole = false;
        data = GlobalUIView.BuildGameState();
        GlobalUIView.Configure(data, Packaged);
        GameIcons.Register();
        ItemTables.Register();
        // Avatar items show their portrait, which the player page paints.
        AvatarAtlas.Register();
    }

    public void Dispose() => host.Dispose();

    static Settings Packaged => Settings.FromJson(File.ReadAllText(Path.Combine(Root, "src", "Client", "assets", "settings.json")));

    static JsonElement[] Fixture(string file)
        => JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "devserver", "data", file))).RootElement.EnumerateArray().ToArray();

    [Fact]
    public void Every_item_of_the_catalogue_has_an_icon_and_a_place_in_the_display_order()
    {
        foreach (var item in Fixture("items.json"))
        {
            string code = item.GetProperty("Code").GetString()!, group = item.GetProperty("CodeGroup").GetString()!;
            string sprite = data.ReturnAtlasName(code);
            Assert.True(sprite != "Unknown" && Atlases.Find(sprite) != null, $"{code} has no icon ({sprite})");
            if (!data.IsConsumableCrowns(code)) Assert.True(data.GameItemOrder.Contains(group), $"{group} is not in the display order");
        }
        // The crown lines are the currencies (and the groups of crown boxes); a chest is an item the player holds
        // and opens, never crowns in the balance.
        Assert.Equal(CurrencyType.PlatinumCrowns, data.CrownCurrency("PLATINUM_CROWNS"));
        Assert.Equal(CurrencyType.GoldenCrowns, data.CrownCurrency("Golden Crown Box"));
        Assert.All(new[] { "GC100", "GC500", "PC50" }, code => Assert.False(data.IsConsumableCrowns(code), code));
        Assert.True(data.IsFarmItem("Farm"));
        // Crown lines sort by their quantity under their currency's group; a chest is not one of them.
        var lines = data.UpdateItemDetails([new ItemDetail { Code = "GOLDEN_CROWNS", Qty = 1000 }, new ItemDetail { Code = "GOLDEN_CROWNS", Qty = 500 },
            new ItemDetail { Code = "GC500", Qty = 1 }]);
        Assert.Equal([500, 1000], lines.Where(l => l.Code == "GOLDEN_CROWNS").Select(l => l.Qty));
        Assert.All(lines.Where(l => l.Code == "GOLDEN_CROWNS"), l => Assert.Equal("Gold Crown", l.CodeGroup));
        Assert.NotEqual("Gold Crown", lines.Single(l => l.Code == "GC500").CodeGroup);
    }

    [Fact]
    public void Every_breed_and_banner_has_a_picture_and_an_unknown_breed_gets_the_first_row()
    {
        // A rooster kept on the farm is of one of the farm's starting breeds, and joins the same list.
        var farmBreeds = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "devserver", "data", "farm.json"))).RootElement
            .GetProperty("startingBreeds").EnumerateArray().Select(b => b.GetProperty("Name").GetString()!);
        foreach (string breed in Fixture("roosters.json").Select(r => r.GetProperty("Breed").GetString()!).Concat(farmBreeds).Distinct())
        {
            Assert.True(data.isKeyAvailable(breed), breed);
            // Each breed its own painted pictures: the bust, the cut head and the grey head of a loser.
            var names = data.CheckBreed(breed).BreedImageNames!;
            foreach (var name in new[] { names.Original, names.Sliced, names.GrayScale })
                Assert.True(name != null && name.Contains(breed, StringComparison.Ordinal) && Atlases.Find(name, BreedPictures.AtlasName) != null, $"{breed}: {name}");
        }
        Assert.Same(data.BreedImages[0], data.CheckBreed("Unheard-of breed"));
        foreach (var category in new[] { CategoryState.Backyard, CategoryState.Derby, (CategoryState)7 })
            Assert.True(GameIcons.Atlas.Has(StoreDownloadImages.Fallback(category)), category.ToString());

        data.BreedImages.Clear();
        Assert.Equal("", data.CheckBreed("Kelso").BreedName);
    }

    [Fact]
    public void The_farm_switch_is_on_and_both_token_refusals_of_the_server_count_as_expired()
    {
        Assert.True(Packaged.GetBool("net.isFarmIncluded", false));
        Assert.True(data.IsTokenExpired("Token Expired"));
        Assert.True(data.IsTokenExpired("Invalid token"));
        Assert.False(data.IsTokenExpired("Account banned"));
    }
}
