// The farm's breed portraits by breed name: the farm's panels show them, and the breed pictures list their breeds.
namespace Talonvale.Farm.Rooster.Breed
{
    public static class Breeds
    {
        public const string DefaultPortrait = "ALBANY_IMG";

        static readonly Dictionary<string, string> Portraits = new(StringComparer.Ordinal)
        {
            ["Roundhead"] = "ROUNDHEAD_IMG", ["Mcrae"] = "MCRAE_IMG", ["Albany"] = "ALBANY_IMG", ["Radio"] = "RADIO_IMG",
            ["Sweater"] = "SWEATER_IMG", ["Asil"] = "ASIL_IMG", ["Clarets"] = "CLARETS_IMG", ["Kelso"] = "KELSO_IMG",
            ["Brown Red"] = "BROWNRED_IMG", ["Lemon 84"] = "LEMON_IMG", ["Grey (Hatch)"] = "GREY_IMG",
        };

        /// <summary>The breed names that have a portrait of their own.</summary>
        public static IEnumerable<string> PortraitNames => Portraits.Keys;

        /// <summary>The portrait sprite of a breed name, matched exactly; any other name shows the Albany.</summary>
        public static string GetPortrait(string? breedName)
            => breedName != null && Portraits.TryGetValue(breedName, out var sprite) ? sprite : DefaultPortrait;
    }
}
