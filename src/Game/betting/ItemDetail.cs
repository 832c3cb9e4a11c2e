/// <summary>An item line of a reward, a package, the inventory or an inbox message.</summary>
public class ItemDetail
{
    public int? From { get; set; }
    public int? To { get; set; }
    public string? Code { get; set; }
    public string? CodeGroup { get; set; }
    public string? SortName { get; set; }
    public int Qty { get; set; }
}
