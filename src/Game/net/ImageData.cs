
/// <summary>One entry of the in-memory image cache: a name and the image's bytes, shown by texture widgets.</summary>
public class ImageData
{
    public string Name { get; set; } = "";
    public byte[]? Img { get; set; }
}
