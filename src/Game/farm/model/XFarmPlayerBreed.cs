/// <summary>A bloodline record of the farm server.</summary>
public class XFarmPlayerBreed
{
    public string? Id { get; set; }
    public string? Breed { get; set; }
    public string? Name { get; set; }
    public int A { get; set; }
    public int S { get; set; }
    public int T { get; set; }
    public int I { get; set; }
    public int G { get; set; }
}
