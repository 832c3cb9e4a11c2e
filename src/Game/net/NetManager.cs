using Essentials;

/// <summary>The network hub. So far only the production switch the developer lock sets.</summary>
public class NetManager : FSSingleton<NetManager>
{
    public bool isProd;

    /// <summary>The REST client's request lanes, once the hub builds the client.</summary>
    public RequestManager? Requests;

    /// <summary>Closes the socket connections (the socket clients come with the network hub work).</summary>
    public void CloseHandlers() { }

    public void CancelAllRequests() => Requests?.CancelAllRequest();
}
