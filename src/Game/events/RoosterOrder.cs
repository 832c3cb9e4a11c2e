/// <summary>
/// The orders the rooster page shows the player's roosters in. Sorts are stable, so roosters equal in both keys keep
/// the order the server sent them in.
/// </summary>
public static class RoosterOrder
{
    /// <summary>The rooster list's own order: breed ascending, then grade descending.</summary>
    public static List<GameFowl> Sorted(IEnumerable<GameFowl> roosters)
        => roosters.OrderBy(g => g.Breed ?? "", StringComparer.Ordinal).ThenByDescending(g => g.Grade).ToList();

    /// <summary>The by-grade list: grade descending, then breed.</summary>
    public static List<GameFowl> ByGrade(IEnumerable<GameFowl> roosters)
        => roosters.OrderByDescending(g => g.Grade).ThenBy(g => g.Breed ?? "", StringComparer.Ordinal).ToList();

    /// <summary>
    /// The by-breed groups, one per breed record that has roosters, in catalogue order; within a group the roosters
    /// keep the list's order. A rooster whose breed has no record belongs to no group.
    /// </summary>
    public static IEnumerable<(string Breed, List<GameFowl> Roosters)> BreedGroups(IReadOnlyList<GameFowl> roosters,
        IEnumerable<ImageBreed> catalogue)
    {
        foreach (var breed in catalogue)
        {
            var group = roosters.Where(g => g.Breed == breed.BreedName).ToList();
            if (group.Count > 0) yield return (breed.BreedName ?? "", group);
        }
    }

    public const float GroupRowHeight = 150, GroupExtra = 50;

    /// <summary>The frame height of a breed group: six tiles to a row; up to six keep the template's height.</summary>
    public static float? GroupHeight(int roosters)
        => roosters / 6f > 1 ? (int)Math.Ceiling(roosters / 6.0) * GroupRowHeight + GroupExtra : null;
}
