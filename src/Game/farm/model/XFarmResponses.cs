// Replies of the farm server. Read with Engine.ServerJson through Helper.FromJson: keys match regardless of case,
// unknown keys are ignored and a missing key leaves the member at its default. A refusal is an ordinary reply with
// Success false; only a failed transport is an error.

namespace Talonvale.Farm.JSONContainers
{
    /// <summary>The envelope every farm reply shares (all but the bare server-time text).</summary>
    public class XFarmResponse
    {
        /// <summary>The server carried out the request.</summary>
        public bool Success { get; set; }
        public string? ErrorCode { get; set; }
        /// <summary>The text the panels show when <see cref="Success"/> is false.</summary>
        public string? Message { get; set; }
    }

    /// <summary>A farm reply carrying one record in <c>Data</c>.</summary>
    public class XFarmResponse<T> : XFarmResponse
    {
        public T? Data { get; set; }
    }

    /// <summary>A farm reply carrying a list in <c>Data</c>; null when the server sent none.</summary>
    public class XFarmResponseArray<T> : XFarmResponse
    {
        public T[]? Data { get; set; }
    }

    /// <summary>A farm reply whose new coin amount sits beside <c>Success</c>, not inside <c>Data</c>.</summary>
    public class XFarmResponseUpdatedCoin : XFarmResponse
    {
        public int UpdatedCoinAmount { get; set; }
    }
}
