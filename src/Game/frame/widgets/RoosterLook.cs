using Engine.UI;

namespace Talonvale.CinematicDirector;

/// <summary>
/// The colours of one rooster's feather regions, skin and legs. Chosen by breed name as the match card spells it;
/// an unknown breed gets a fixed look picked from its name, so a rooster always looks the same.
/// </summary>
public sealed class RoosterLook
{
    public string Breed { get; init; } = "";
    public Rgba Body { get; init; }      // coat: back, thighs, breast edges
    public Rgba Breast { get; init; }
    public Rgba Hackle { get; init; }    // neck mane
    public Rgba Saddle { get; init; }
    public Rgba Tail { get; init; }
    public Rgba Wing { get; init; }
    public Rgba WingBar { get; init; }
    public Rgba Comb { get; init; }
    public Rgba Legs { get; init; }
    public Rgba Beak { get; init; }
    public Rgba Blade { get; init; } = Rgba.Hex("#D8DEE6");
    /// <summary>A low three-ridged pea comb instead of the upright single comb.</summary>
    public bool PeaComb { get; init; }
    /// <summary>Length of the tail sickles relative to the usual.</summary>
    public float TailLength { get; init; } = 1f;

    static Rgba H(string hex) => Rgba.Hex(hex);

    static readonly Rgba CombRed = H("#D42A22");
    static readonly Rgba GreenBlack = H("#1C2A26");

    static readonly RoosterLook[] Catalogue =
    {
        new() { Breed = "Kelso", Body = H("#8E2E16"), Breast = H("#2A1A14"), Hackle = H("#D8782A"), Saddle = H("#D06A24"), Tail = GreenBlack, Wing = H("#7A2410"), WingBar = H("#1E2624"), Comb = CombRed, Legs = H("#E2B646"), Beak = H("#D9B45A") },
        new() { Breed = "Hatch", TailLength = 0.9f, Body = H("#6E2414"), Breast = H("#1E1612"), Hackle = H("#B4501E"), Saddle = H("#A84A1C"), Tail = GreenBlack, Wing = H("#5E1E10"), WingBar = H("#1C2220"), Comb = CombRed, Legs = H("#C9B25A"), Beak = H("#C8A452") },
        new() { Breed = "Sweater", TailLength = 1.1f, Body = H("#B4461C"), Breast = H("#3A2418"), Hackle = H("#F0B040"), Saddle = H("#EAA238"), Tail = GreenBlack, Wing = H("#9C3A16"), WingBar = H("#24302C"), Comb = CombRed, Legs = H("#F0C850"), Beak = H("#E6C060") },
        new() { Breed = "Roundhead", PeaComb = true, Body = H("#C05A22"), Breast = H("#5A3420"), Hackle = H("#F2C060"), Saddle = H("#EEB458"), Tail = H("#263430"), Wing = H("#A8481A"), WingBar = H("#2C3632"), Comb = CombRed, Legs = H("#EED070"), Beak = H("#E8C870") },
        new() { Breed = "Albany", TailLength = 1.12f, Body = H("#3A1A12"), Breast = H("#141210"), Hackle = H("#8A3A18"), Saddle = H("#7E3416"), Tail = H("#141C1A"), Wing = H("#30160E"), WingBar = H("#141816"), Comb = CombRed, Legs = H("#5A6068"), Beak = H("#5C5A58") },
        new() { Breed = "Claret", Body = H("#5A1418"), Breast = H("#1A1012"), Hackle = H("#8E2228"), Saddle = H("#821E24"), Tail = H("#1A1A20"), Wing = H("#4A1014"), WingBar = H("#1A1416"), Comb = CombRed, Legs = H("#D8C070"), Beak = H("#CCB068") },
        new() { Breed = "Grey", TailLength = 1.05f, Body = H("#BCC0C4"), Breast = H("#7C8084"), Hackle = H("#E6E8EA"), Saddle = H("#DADDE0"), Tail = H("#30363A"), Wing = H("#8C9094"), WingBar = H("#3A4044"), Comb = CombRed, Legs = H("#E8D8A0"), Beak = H("#E0D0A0") },
        new() { Breed = "Lemon", Body = H("#C89A3A"), Breast = H("#242018"), Hackle = H("#F4DC78"), Saddle = H("#F0D470"), Tail = GreenBlack, Wing = H("#B08630"), WingBar = H("#262C28"), Comb = CombRed, Legs = H("#F2D66A"), Beak = H("#EAD078") },
    };

    public static IReadOnlyList<string> KnownBreeds { get; } = Catalogue.Select(l => l.Breed).ToArray();

    /// <summary>The look of a breed (exact name first, then ignoring case); an unknown name picks one by a stable hash.</summary>
    public static RoosterLook ForBreed(string? breed)
    {
        breed ??= "";
        foreach (var l in Catalogue) if (l.Breed == breed) return l;
        foreach (var l in Catalogue) if (string.Equals(l.Breed, breed, StringComparison.OrdinalIgnoreCase)) return l;
        uint h = 2166136261;
        foreach (char c in breed) h = (h ^ c) * 16777619;
        return Catalogue[h % (uint)Catalogue.Length];
    }
}
