/*
 * Checks the link from a breed's name to the textures on a fighting rooster. SearchBreed picks the
 * skin, RegionOf reads a body region from a material's name, and the skin's Texture gives the
 * picture for that region. The last test joins the three in a loaded fight, comparing what the
 * renderers carry with what the lookups return.
 */
using Engine;
using Engine.Render3D;
using Game.Tests.Fight;
using Talonvale.CinematicDirector;

namespace Game.Tests.Arena;

public class BreedSkinTests
{
    [Theory]
    [InlineData("Grey", "Grey")]
    [InlineData("grey", "Kelso")]        // names match exactly; any other spelling gets the first breed
    [InlineData("Sabungero", "Kelso")]
    [InlineData("", "Kelso")]
    public void A_breed_name_finds_its_skin_or_the_first_one(string name, string skin)
    {
        Assert.Equal(skin, BreedSkins.List.SearchBreed(name).Name);
    }

    [Theory]
    [InlineData("M_Coat_01", SkinRegion.Coat)]
    [InlineData("M_Hackle_0", SkinRegion.Hackle)]
    [InlineData("M_Saddle_012 (Instance)", SkinRegion.Saddle)]
    [InlineData("Rooster M_Tail_03", SkinRegion.Tail)]
    [InlineData("M_Wing_01", SkinRegion.Wing)]
    [InlineData("M_Comb_01", null)]
    [InlineData("M_Coat_1", null)]
    public void Skin_materials_are_found_by_name_anywhere_in_it(string name, SkinRegion? region)
    {
        // A region's name alone is not enough. In the rows that match, a 0 follows its underscore,
        // so M_Coat_1 gives null, and so does M_Comb_01, since Comb is no region.
        Assert.Equal(region, BreedSkins.RegionOf(name));
    }

    [Fact]
    public void Every_known_breed_has_its_own_five_textures()
    {
        var list = BreedSkins.List.breeds;
        Assert.Equal(RoosterLook.KnownBreeds, list.Select(b => b.Name));
        foreach (var region in Enum.GetValues<SkinRegion>())
        {
            var textures = list.Select(b => b.Texture(region)!).ToList();
            Assert.All(textures, Assert.NotNull);
            // Each texture is reduced to 43 sampled pixels, at indexes 0, 97, 194 and so on to
            // 4074. As many distinct samples as breeds means no two breeds share a picture for
            // this region.
            Assert.Equal(textures.Count, textures.Select(t => string.Join(",", t.Pixels.Take(4096).Where((_, i) => i % 97 == 0))).Distinct().Count());
        }
    }

    [Theory]
    [InlineData("Kelso", "Grey", "Kelso", "Grey")]
    [InlineData("Lemon", "Mystery", "Lemon", "Kelso")]
    public void The_fight_paints_each_rooster_with_its_breeds_skin_on_all_five_regions(string meron, string wala, string meronSkin, string walaSkin)
    {
        using var rig = new FightRig();
        // The breeds are stored with the fight before the scene loads, so the loaded roosters can
        // be painted from them.
        FightFixtures.Store(FieldJson.Write(FightFixtures.Script("knockout")), "skin", "meron", meron, wala);
        rig.Load("BackyardArena_OG").UntilPreMatch();
        foreach (var (cock, skin) in new[] { (rig.Mc.cock1, meronSkin), (rig.Mc.cock2, walaSkin) })
        {
            var expected = BreedSkins.List.SearchBreed(skin);
            var painted = cock.transform.GameObject.GetComponentsInChildren<MeshRenderer>(true)
                .Where(r => BreedSkins.RegionOf(r.Material?.Name) != null).ToList();
            // Demanding all five regions also keeps the next check from passing on an empty list.
            Assert.Equal(Enum.GetValues<SkinRegion>().ToHashSet(), painted.Select(r => BreedSkins.RegionOf(r.Material!.Name)!.Value).ToHashSet());
            Assert.All(painted, r => Assert.Same(expected.Texture(BreedSkins.RegionOf(r.Material!.Name)!.Value), r.Material!.Texture));
        }
    }
}
