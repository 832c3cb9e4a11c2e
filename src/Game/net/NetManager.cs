using Essentials;

/// <summary>The network hub. So far only the production switch the developer lock sets.</summary>
public class NetManager : FSSingleton<NetManager>
{
    public bool isProd;
}
