/// <summary>An item line of a reward, a package, the inventory or an inbox message.</summary>
public class ItemDetail
{
    public ItemDetail() { }

    public ItemDetail(string code, int qty)
    {
        Code = code;
        Qty = qty;
    }

    public int? From { get; set; }
    public int? To { get; set; }
    public string? Code { get; set; }
    public string? CodeGroup { get; set; }
    public string? SortName { get; set; }
    public int Qty { get; set; }
}
