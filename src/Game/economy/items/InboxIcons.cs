/// <summary>Which inbox picture addresses are fetched: http or https only, of a bounded length.</summary>
public static class InboxIcons
{
    public const int MaxAddressLength = 2048;

    public static bool Accepted(string? address)
        => !string.IsNullOrEmpty(address) && address.Length <= MaxAddressLength
           && Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);
}
