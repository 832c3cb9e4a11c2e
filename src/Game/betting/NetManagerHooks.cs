using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// Stand-ins for members of the network hub that the hub does not have yet: its REST client, the farm switch and the
/// token refresh. A member of <see cref="NetManager"/> with the same name wins over these, so once the hub has its own
/// they fall silent and this file goes.
/// </summary>
public static class NetManagerHooks
{
    sealed class Slots
    {
        public IKarselApiHandler? Api;
        public bool FarmIncluded;
    }

    static readonly ConditionalWeakTable<NetManager, Slots> slots = new();

    extension(NetManager net)
    {
        /// <summary>The REST client the hub owns.</summary>
        public IKarselApiHandler? ApiHandler
        {
            get => slots.GetOrCreateValue(net).Api;
            set => slots.GetOrCreateValue(net).Api = value;
        }

        /// <summary>Farm switch: while off the main menu's farm page does nothing.</summary>
        public bool isFarmIncluded
        {
            get => slots.GetOrCreateValue(net).FarmIncluded;
            set => slots.GetOrCreateValue(net).FarmIncluded = value;
        }

        /// <summary>
        /// Gets a new access token, then runs <paramref name="callback"/>. A transport failure changes nothing and calls
        /// nothing; a refusal (or a reply without a token) signs the player out.
        /// </summary>
        public void RefreshExpiredToken(Action? callback)
        {
            var client = net.ApiHandler;
            if (client == null)
            {
                Log.Warning("access token expired, but there is no REST client to refresh it");
                return;
            }
            client.PostRefreshToken((ok, reply) =>
            {
                if (!ok || reply == null) return;
                if (!reply.Success || string.IsNullOrEmpty(reply.Data))
                {
                    GlobalUIManager.Instance?.Logout();
                    return;
                }
                var account = AccountManager.Current;
                if (account != null) account.UserToken = reply.Data;
                client.Authenticate(account?.AccountID ?? client.UserId, reply.Data);
                callback?.Invoke();
            });
        }
    }
}
