using System.Text.Json.Serialization;

/// <summary>Both roosters of one match.</summary>
public partial class GFMatchRooster
{
    [JsonPropertyName("Meron")] public GameFowl? MeronDetails { get; set; }
    [JsonPropertyName("Wala")] public GameFowl? WalaDetails { get; set; }
}

/// <summary>The rooster a tote box gives.</summary>
public class GFRoosterToteBox
{
    int geneticLevel;

    public string? Agility { get; set; }
    public string? Strength { get; set; }
    public string? Toughness { get; set; }
    public string? Intellect { get; set; }
    public string? Gameness { get; set; }
    public string? Breed { get; set; }
    public int GeneticLevel { get => geneticLevel; set => geneticLevel = value; }
}

/// <summary>A teepee and the rooster it houses.</summary>
public class TeepeeGameFowl
{
    /// <summary>The teepee's id, compared with a rooster's <see cref="GameFowl.BuildingId"/>.</summary>
    public string? Id { get; set; }
    public GameFowl? Rooster { get; set; }
    public bool IsDead { get; set; }
    public GFHunger? Hunger { get; set; }
}

public class GFHunger
{
    public float Feeds { get; set; }
    public float Rate { get; set; }
    public string? EstimatedHungerTime { get; set; }
    public int TotalHungerTime { get; set; }
}

/// <summary>A breed's pictures; configured on the game-state object, not sent by the server.</summary>
public class ImageBreed
{
    public string? BreedName { get; set; }
    public BreedCodes? BreedImageNames { get; set; }
}

/// <summary>Sprite names of a breed picture: full, cut and grey.</summary>
public class BreedCodes
{
    public string? Original { get; set; }
    public string? Sliced { get; set; }
    public string? GrayScale { get; set; }
}

/// <summary>One row of the player's fight history.</summary>
public partial class PlayerHistory
{
    public string? MatchId { get; set; }
    public string? Amount { get; set; }
    public float MeronOdds { get; set; }
    public float WalaOdds { get; set; }
    public int MeronBet { get; set; }
    public int WalaBet { get; set; }
    public int MeronResult { get; set; }
    public int WalaResult { get; set; }
    public string? BetResult { get; set; }
    public string? MatchNo { get; set; }
    public string? MatchName { get; set; }
    public string? MatchWinner { get; set; }
    public string? MeronBreed { get; set; }
    public string? WalaBreed { get; set; }
    public string? MeronBreeder { get; set; }
    public string? WalaBreeder { get; set; }
    public string? MeronPortrait { get; set; }
    public string? WalaPortrait { get; set; }
    public string? EventName { get; set; }
    public string? EventImage { get; set; }
    public string? Category { get; set; }
    public string? StartDate { get; set; }
}
