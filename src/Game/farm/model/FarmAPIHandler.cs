using System.Globalization;
using System.Text;
using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.JSONContainers;
using U = Talonvale.Farm.Base.Constants.URI;

namespace Talonvale.Farm
{
    /// <summary>
    /// The farm REST client: the server's base address, the player's token and one operation per endpoint. Each
    /// operation builds its address, queues it on <see cref="FWebRequest"/> and hands the reply, read into its
    /// record, to the caller on the main thread. Nothing in the farm calls the HTTP client any other way.
    /// </summary>
    public static class FarmAPIHandler
    {
        /// <summary>The farm server's base address, ending with a slash.</summary>
        public static string Environment { get; private set; } = "";

        /// <summary>The player's access token, sent as <c>token</c> in every request and never written to a log.</summary>
        public static string Token { get; private set; } = "";

        public const string NetworkErrorHeader = "Network Error";
        public const string NetworkErrorButton = "Ok";

        public static void Initialize(string env, string token)
        {
            env ??= "";
            Environment = env.Length == 0 || env.EndsWith('/') ? env : env + "/";
            Token = token ?? "";
            FWebRequest.EnsureHandler();
        }

        /// <summary>Set up from the game: the farm address the production flag selects and the signed-in account's token.</summary>
        public static void Initialize()
            => Initialize(NetManager.Instance?.FarmApiUrl ?? "", AccountManager.Current?.UserToken ?? "");

        // ---------------------------------------------------------------- error dialog and leaving the farm

        /// <summary>
        /// Shows an error dialog (header, message, button, what closing it does). Until the farm has its own dialog
        /// box this is the game's error popup; the farm's dialog puts itself here.
        /// </summary>
        public static Action<string, string, string, Action?> CreateError { get; set; } = ShowGameErrorPopup;

        /// <summary>
        /// Raised when a failure that nobody handles leaves the farm: the farm's state machine changes to its exit
        /// state here.
        /// </summary>
        public static event Action? ExitRequested;

        public static void RaiseOnNetworkError(string error, Action? errorHandler)
            => CreateError(NetworkErrorHeader, error ?? "", NetworkErrorButton, errorHandler ?? RequestExit);

        static void RequestExit()
        {
            if (ExitRequested == null) Log.Warning("a farm network error asked to leave the farm, but no farm state machine listens");
            ExitRequested?.Invoke();
        }

        static void ShowGameErrorPopup(string header, string message, string button, Action? onClose)
        {
            var shell = Runtime.Current.FindObjectOfType<GlobalUIManager>(includeInactive: true);
            if (shell?.ErrorPopUp == null)
            {
                // No dialog to show it in: the closing action still runs, so the farm never waits on a dialog nobody sees.
                Log.Error($"{header}: {message}");
                onClose?.Invoke();
                return;
            }
            shell.DisplayErrorPopUp(message, header, onClose);
        }

        // ---------------------------------------------------------------- addresses

        /// <summary>
        /// The one way a farm address is made: base + path + "?token=" + token, then each key and value in the order
        /// given, every key and value percent-encoded, so an id holding '&amp;', '=', ' ' or '+' arrives as it is.
        /// </summary>
        public static string BuildUri(string environment, string token, string path, params (string Key, string? Value)[] keys)
        {
            var sb = new StringBuilder(environment).Append(path).Append("?token=").Append(Uri.EscapeDataString(token ?? ""));
            foreach (var (key, value) in keys)
                sb.Append('&').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value ?? ""));
            return sb.ToString();
        }

        static string Build(string path, params (string Key, string? Value)[] keys) => BuildUri(Environment, Token, path, keys);

        static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

        /// <summary>The address as it may be written to a log: the token's value left out.</summary>
        static string Shown(string uri) => NetLog.MaskUrl(uri);

        // ---------------------------------------------------------------- sending and reading

        static void Send(string path, string uri, FWebRequest.RequestType type, Action<string>? success, Action<string>? fail, string? debugLabel = null)
        {
            FDebug.Log(debugLabel != null ? $"{debugLabel}: {Shown(uri)}" : string.Format("{1}: {0}", path, Shown(uri)));
            FWebRequest.Call(path, uri, success, fail, type);
        }

        /// <summary>
        /// A transport failure: to the caller's own handler when it gave one, else the "Network Error" dialog that
        /// leaves the farm when closed.
        /// </summary>
        static Action<string> Failure(Action<string>? networkError) => error =>
        {
            if (networkError != null) networkError(error);
            else RaiseOnNetworkError(error, null);
        };

        /// <summary>
        /// Reads the body into <typeparamref name="T"/> and hands it on. A body that does not read is bad data for
        /// its one request: the caller's network-error handler gets the reason when it gave one, else its callback
        /// gets a refusal with the reason as <c>Message</c>, the path every caller already has.
        /// </summary>
        static Action<string> Reply<T>(string path, Action<T>? onParsed, Action<string>? networkError = null, bool logBody = false)
            where T : XFarmResponse, new() => body =>
        {
            if (onParsed == null) return;
            if (logBody) NetLog.Normal(NetLog.Body(body));
            if (!TryRead(path, body, out T? reply, out string reason))
            {
                if (networkError != null) networkError(reason);
                else onParsed(new T { Success = false, Message = reason });
                return;
            }
            onParsed(reply!);
        };

        public const string UnreadableReply = "The farm server's reply could not be read";

        static bool TryRead<T>(string path, string? body, out T? reply, out string reason) where T : class
        {
            reply = null;
            reason = "";
            if (string.IsNullOrWhiteSpace(body)) reason = UnreadableReply + ": it is empty";
            else if (KarselApiHandler.LoneSurrogateIn(body)) reason = UnreadableReply + ": a text in it is not valid UTF-16";
            else
            {
                try
                {
                    reply = FWebRequest.ParseData<T>(body, false);
                    if (reply == null) reason = UnreadableReply + ": it is empty";
                }
                catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
                {
                    reason = $"{UnreadableReply} ({ex.Message})";
                }
            }
            if (reply != null) return true;
            Log.Warning($"farm {path}: {reason}");
            return false;
        }

        static void Get<T>(string path, string uri, Action<T>? onParsed, Action<string>? networkError = null, string? debugLabel = null, bool logBody = false)
            where T : XFarmResponse, new()
            => Send(path, uri, FWebRequest.RequestType.Get, Reply(path, onParsed, networkError, logBody), Failure(networkError), debugLabel);

        static void Post<T>(string path, string uri, Action<T>? onParsed, bool logBody = false) where T : XFarmResponse, new()
            => Send(path, uri, FWebRequest.RequestType.Post, Reply(path, onParsed, null, logBody), Failure(null));

        // ---------------------------------------------------------------- operations

        /// <summary>The server's time as its bare text ("yyyy-MM-dd H:mm:ss"), not parsed.</summary>
        public static void GetServerTime(Action<string?>? onParsed, Action<string>? networkError = null)
            => Send(U.ServerTime, Build(U.ServerTime), FWebRequest.RequestType.Get, body => onParsed?.Invoke(body), Failure(networkError));

        /// <summary>The farm clock's source of time: this client's <see cref="GetServerTime"/>.</summary>
        public static IFarmServerTime ServerTime { get; } = new FarmServerTime();

        sealed class FarmServerTime : IFarmServerTime
        {
            public void GetServerTime(Action<string?> reply) => FarmAPIHandler.GetServerTime(reply);
        }

        public static void InitializeFarm(Action<XFarmResponse<XFarmInitializeFarmData>>? onParsed, Action<string>? networkError = null)
            => Get(U.InitiateFarm, Build(U.InitiateFarm), onParsed, networkError);

        public static void GetUpgradeRequirements(Action<XFarmResponseArray<XFarmUpgradeRequirements>>? onParsed, Action<string>? networkError = null)
            => Get(U.UpgradeRequirements, Build(U.UpgradeRequirements), onParsed, networkError);

        public static void GetUpgradeTree(Action<XFarmResponseArray<XFarmUpgradeTree>>? onParsed, Action<string>? networkError = null)
            => Get(U.UpgradeTree, Build(U.UpgradeTree), onParsed, networkError);

        public static void GetBrooderYield(string bloodlineId, Action<XFarmResponse<XFarmBrooderYieldData>>? onParsed, Action<string>? networkError = null)
            => Get(U.BrooderYield, Build(U.BrooderYield, ("bloodlineId", bloodlineId)), onParsed, networkError);

        public static void GetStarterBreeds(Action<XFarmResponseArray<XFarmPlayerBreed>>? onParsed)
            => Get(U.StartingBreed, Build(U.StartingBreed), onParsed);

        public static void GetPlayerBloodlines(Action<XFarmResponseArray<XFarmPlayerBreed>>? onParsed)
            => Get(U.PlayerBloodline, Build(U.PlayerBloodline), onParsed);

        public static void GetBrooderFeed(Action<XFarmResponse<XFarmBrooderFeed>>? onParsed, Action<string>? networkError = null)
            => Get(U.BrooderFeedStatus, Build(U.BrooderFeedStatus), onParsed, networkError);

        public static void GetRooster(string id, Action<XFarmResponse<XFarmTeepeeRooster>>? onParsed)
            => Get(U.RoosterDetail, Build(U.RoosterDetail, ("roosterId", id)), onParsed);

        public static void GetRegimens(Action<XFarmResponseArray<XFarmConditioningList>>? onParsed, Action<string>? networkError = null)
            => Get(U.Condition, Build(U.Condition), onParsed, networkError, debugLabel: "Condition");

        public static void GetTeepee(string teepeeId, Action<XFarmResponseArray<XFarmTeepee>>? onParsed)
            => Get(U.GetTeepees, Build(U.GetTeepees, ("buildingId", teepeeId)), onParsed, debugLabel: "Get-Teepee");

        public static void GetTeepees(Action<XFarmResponseArray<XFarmTeepee>>? onParsed)
            => Get(U.GetTeepees, Build(U.GetTeepees), onParsed, debugLabel: "Get-Teepee", logBody: true);

        public static void CreateBloodline(string breedId, Action<XFarmResponse<string>>? onParsed)
            => Post(U.AddStarterBreed, Build(U.AddStarterBreed, ("bid", breedId)), onParsed);

        public static void UseBrooderFeed(string itemCode, Action<XFarmResponse<string>>? onParsed)
        {
            string uri = Build(U.ClaimItem, ("itemCode", itemCode));
            NetLog.Normal(Shown(uri));
            Post(U.ClaimItem, uri, onParsed);
        }

        public static void MoveBuilding(string buildingId, int x, int y, Action<XFarmResponse<string>>? onParsed)
            => Post(U.MoveBuilding, Build(U.MoveBuilding, ("buildingId", buildingId), ("x", Int(x)), ("y", Int(y))), onParsed);

        /// <summary>Builds a new building when <paramref name="buildingId"/> is empty (no <c>bid</c> is sent), else upgrades it.</summary>
        /// <param name="networkError">Takes a failure of the connection itself; without it the farm's network-error dialog does.</param>
        public static void BuildOrUpgrade(string buildingId, string upgradeId, Action<XFarmResponse<string>>? onParsed,
            Action<string>? networkError = null)
        {
            string uri = string.IsNullOrEmpty(buildingId)
                ? Build(U.BuildUpgrade, ("uid", upgradeId))
                : Build(U.BuildUpgrade, ("bid", buildingId), ("uid", upgradeId));
            Send(U.BuildUpgrade, uri, FWebRequest.RequestType.Post, Reply(U.BuildUpgrade, onParsed), Failure(networkError));
        }

        public static void ClaimBreedingPoints(string breedingPenId, Action<XFarmResponse<string>>? onParsed)
            => Post(U.AddEnergy, Build(U.AddEnergy, ("buildingId", breedingPenId)), onParsed);

        public static void BoostBreedingPen(string breedingPenId, string boosterCode, Action<XFarmResponse<string>>? onParsed)
        {
            string uri = Build(U.PenBooster, ("buildingId", breedingPenId), ("itemCode", boosterCode));
            NetLog.Normal("URI: " + Shown(uri));
            Post(U.PenBooster, uri, onParsed);
        }

        public static void CreateYield(string bloodlineId, string buildingId, int value, string booster, Action<XFarmResponse<XFarmCreateYield>>? onParsed)
        {
            string uri = Build(U.CreateYield, ("bloodlineId", bloodlineId), ("buildingId", buildingId), ("val", Int(value)), ("boosterCode", booster));
            NetLog.Normal("URI: " + Shown(uri));
            Post(U.CreateYield, uri, onParsed);
        }

        public static void SetSelectedBloodline(string bloodlineId, Action<XFarmResponse<string>>? onParsed)
            => Post(U.SelectBloodline, Build(U.SelectBloodline, ("bid", bloodlineId)), onParsed);

        public static void RemoveRooster(string roosterId, Action<XFarmResponse>? onParsed)
            => Post(U.DeleteRooster, Build(U.DeleteRooster, ("rid", roosterId)), onParsed);

        public static void AddRoosterFeed(string teepeeId, string itemCode, Action<XFarmResponse>? onParsed)
        {
            string uri = Build(U.AddTeepeeFeed, ("bid", teepeeId), ("itemCode", itemCode));
            NetLog.Normal("_url " + Shown(uri));
            Post(U.AddTeepeeFeed, uri, onParsed);
        }

        public static void EnhanceRooster(string buildingId, Action<XFarmResponse>? onParsed)
            => Post(U.UpgradeRooster, Build(U.UpgradeRooster, ("buildingId", buildingId)), onParsed);

        public static void EnhanceRoosterWithBooster(string buildingId, string itemCode, Action<XFarmResponse>? onParsed)
            => Post(U.UpgradeRooster, Build(U.UpgradeRooster, ("buildingId", buildingId), ("itemCode", itemCode)), onParsed, logBody: true);

        /// <summary>
        /// Hands on two readings of the reply: the typed record (null unless <c>Success</c>) and the bare envelope,
        /// which the caller tests first. A reply that does not read gives no record and a refusal with the reason.
        /// </summary>
        public static void Appraise(int value, string buildingId, string bloodlineId, string supplementCode, int supplementQuantity,
            Action<XFarmResponse<XFarmBrooderReturn>?, XFarmResponse>? onParsed)
        {
            string uri = Build(U.Appraise, ("val", Int(value)), ("buildingId", buildingId), ("bloodlineId", bloodlineId),
                ("itemCode", supplementCode), ("itemQty", Int(supplementQuantity)));
            NetLog.Normal("Quantity: " + Shown(uri));
            Send(U.Appraise, uri, FWebRequest.RequestType.Post, body =>
            {
                if (onParsed == null) return;
                if (!TryRead(U.Appraise, body, out XFarmResponse? bare, out string reason))
                {
                    onParsed(null, new XFarmResponse { Success = false, Message = reason });
                    return;
                }
                XFarmResponse<XFarmBrooderReturn>? typed;
                try { typed = FWebRequest.ParseDataWithFallback<XFarmResponse<XFarmBrooderReturn>>(body, false); }
                catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
                {
                    Log.Warning($"farm {U.Appraise}: {UnreadableReply} ({ex.Message})");
                    onParsed(null, new XFarmResponse { Success = false, Message = $"{UnreadableReply} ({ex.Message})" });
                    return;
                }
                onParsed(typed, bare!);
            }, Failure(null));
        }

        /// <summary>Claims the hatchlings of the six grades: <c>s0</c> to <c>s5</c> from the six counts (a missing count is 0).</summary>
        public static void ClaimRooster(int[] roosters, Action<XFarmResponse<XFarmBrooderClaim>>? onParsed)
        {
            var keys = new (string, string?)[6];
            for (int i = 0; i < 6; i++) keys[i] = ("s" + Int(i), Int(roosters != null && i < roosters.Length ? roosters[i] : 0));
            Post(U.ClaimHatchlings, Build(U.ClaimHatchlings, keys), onParsed);
        }

        /// <summary>Conditions a rooster with a regimen; the regimen's id goes first, as <c>conditionId</c>.</summary>
        public static void Condition(string roosterId, string regimenId, Action<XFarmResponseUpdatedCoin>? onParsed)
            => Post(U.ConditionRooster, Build(U.ConditionRooster, ("conditionId", regimenId), ("roosterId", roosterId)), onParsed);
    }
}
