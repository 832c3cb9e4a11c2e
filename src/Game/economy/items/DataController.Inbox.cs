/// <summary>The inbox version: a new one has the inbox download again.</summary>
public partial class DataController
{
    // The REST client's lane of this request: a busy flag whose lane is gone was dropped without an answer.
    const string InboxVersionPath = "/v1/player/last-inbox-date";

    /// <summary>An inbox-version request is pending.</summary>
    public bool isRequesting;

    public void CheckInboxLastUpdate()
    {
        if (isRequesting) return;
        Ask<string>((client, answer) => { isRequesting = true; client.GetInboxVersion(answer); }, OnInboxVersion);
    }

    internal void OnInboxVersion(bool ok, string? text)
    {
        isRequesting = false;
        if (!ok || Data is not { } data) return;
        // The version is plain text; a refusal comes as the server's reply record instead and is no version.
        if (DataResponse.RefusalIn(text) is { } refusal) { Refused(refusal, CheckInboxLastUpdate); return; }
        text ??= "";
        if (InboxElement.Inbox is { } inbox && text != data.InboxLastUpdate) inbox.controller?.GetPlayerInbox();
        data.InboxLastUpdate = text;
    }
}
