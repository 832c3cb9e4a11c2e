using System.Collections;
using Engine;
using Engine.UI;

/// <summary>The shell's windows: the four popups with their stored actions, the item-list window, the back key's close, the loaders, the ticker and the extra layers.</summary>
public partial class GlobalUIManager
{
    // ---- confirm popup ----

    public void DisplayPopUp(string title, string description, Action? positive, Action? negative,
        string positiveLabel = "OK", string negativeLabel = "Cancel")
    {
        Write(lbl_PopUpTitle, string.IsNullOrEmpty(title) ? "Confirmation" : title);
        Write(lbl_PopUpDescrip, description);
        Write(lbl_PopUpPositive, positiveLabel);
        Write(lbl_PopUpNegative, negativeLabel);
        positiveAction = positive;
        negativeAction = negative;
        confirmOpens++;
        PopUpWindow?.Show();
    }

    public void PositiveActionPopup()
    {
        var action = positiveAction;
        if (action == null) return;
        ClosePopUp();
        Sfx?.GeneralSFX();
        int before = confirmOpens;
        action();
        // An action that opened the confirm popup again has stored the new popup's action: keep it.
        if (confirmOpens == before) positiveAction = null;
    }

    int confirmOpens;

    public void NegativeActionPopup()
    {
        Sfx?.CloseSFX();
        ClosePopUp();
        var action = negativeAction;
        negativeAction = null;
        action?.Invoke();
    }

    public void ClosePopUp() => PopUpWindow?.Hide();

    // ---- OK, error and single-item popups ----

    public void DisplayOkPopUp(string description, string title = "", Action? action = null)
    {
        okAction = action;
        Open(OkPopUp, lbl_OkPopUpTitle, title, lbl_OkPopUpDescrip, description);
    }

    public void CloseOkPopUp() => Close(OkPopUp, ref okAction);

    public void DisplayErrorPopUp(string description, string title = "Error", Action? action = null)
    {
        errorAction = action;
        Open(ErrorPopUp, lbl_ErrorTitle, title, lbl_ErrorDescription, description);
    }

    public void CloseErrorPopUp() => Close(ErrorPopUp, ref errorAction);

    public void DisplaySingleItemPopUp(string title, string itemCode, string message, Action? action = null)
    {
        Write(lbl_ItemPopUpTitle, title);
        Write(lbl_ItemPopUpMsg, message);
        if (spr_ItemPopUp != null) spr_ItemPopUp.SpriteName = GameIcons.OrUnknown(GameData.Instance?.ReturnAtlasName(itemCode));
        okAction = action;
        ItemPopupWindow?.Show();
    }

    // The coin bursts start from the popup's OK button before its stored action runs.
    public void CloseSingleItemPopUp() => Close(ItemPopupWindow, ref okAction, () => AnimateCrowns(btn_ItemPopUpOk?.Transform));

    /// <summary>A popup's closing: the close sound, the popup hidden, then its stored action run once and cleared.</summary>
    void Close(ShellPopup? popup, ref Action? stored, Action? beforeAction = null)
    {
        Sfx?.CloseSFX();
        popup?.Hide();
        beforeAction?.Invoke();
        RunAndClear(ref stored);
    }

    static void Open(ShellPopup? popup, Label? titleLabel, string? title, Label? textLabel, string? text)
    {
        Write(titleLabel, title);
        Write(textLabel, text);
        popup?.Show();
    }

    static void Write(Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
    }

    static void RunAndClear(ref Action? slot)
    {
        var action = slot;
        slot = null;
        action?.Invoke();
    }

    // ---- item-list window ----

    public void OpenItemInfo(string title, IReadOnlyList<ItemDetail> items)
    {
        if (go_ItemInfoWindow == null) return;
        go_ItemInfoWindow.SetActive(true);
        go_ItemInfoWindow.GetComponent<UIAnimation>()?.Play("ShowWindow");
        Write(lbl_ItemInfoTitle, title);
        if (ItemInfoParent != null)
            foreach (var row in ItemInfoParent.Transform.Children.ToArray()) EngineObject.Destroy(row.GameObject);
        if (itemRows != null) StopCoroutine(itemRows);
        itemRows = StartCoroutine(AddItemRows(items.ToList()));
    }

    Coroutine? itemRows;

    IEnumerator AddItemRows(List<ItemDetail> items)
    {
        if (ItemInfoParent == null || ItemRowTemplate == null) yield break;
        yield return null;   // the rows destroyed above go at the end of this frame
        for (int i = 0; i < items.Count; i++)
        {
            var row = ItemRowTemplate(ItemInfoParent.GameObject, items[i], i);
            row.Name = "Item#" + i;
            ItemInfoParent.Reposition();
            yield return new WaitForSeconds(ItemRowDelay);
        }
    }

    public void CloseItemInfo()
    {
        Sfx?.CloseSFX();
        if (itemRows != null) { StopCoroutine(itemRows); itemRows = null; }
        var anim = go_ItemInfoWindow?.GetComponent<UIAnimation>();
        if (anim != null && go_ItemInfoWindow!.ActiveInHierarchy) anim.Play("HideWindow");
        else go_ItemInfoWindow?.SetActive(false);
        Write(lbl_ItemInfoTitle, "[WINDOW TITLE]");
        AnimateCrowns(btn_ResponseOk?.Transform);
    }

    /// <summary>The back key's close: one element per call, in a fixed order of precedence.</summary>
    public void CloseInformationHandler()
    {
        if (Is(ErrorPopUp)) CloseErrorPopUp();
        else if (Is(PopUpWindow)) NegativeActionPopup();
        else if (isTickerActive) DisplayTicker(false, 0, "");
        else if (Is(ItemPopupWindow)) CloseSingleItemPopUp();
        else if (Is(OkPopUp)) CloseOkPopUp();
    }

    // ---- loaders, layers, chat, shop ----

    public void PlayLoading(bool show)
    {
        go_Loader?.SetActive(show);
        if (ta_LoaderReloadBtn == null) return;
        if (show) { ta_LoaderReloadBtn.ResetToBeginning(); ta_LoaderReloadBtn.PlayForward(); }
        else ta_LoaderReloadBtn.ResetToBeginning();
    }

    public void PlayTransparentLoader(bool show) => go_OverlayLoader?.SetActive(show);
    public void ActiveLayer2Camera(bool show) => Layer2Camera?.SetActive(show);
    public void ChatUI(bool show) => ChatWindow?.SetActive(show);

    public void OpenShopInInventory()
    {
        InventoryWindow?.SetActive(false);
        isShopFromInventory = true;
        ShopWindow?.SetActive(true);
    }

    public void CloseShopInInventory()
    {
        if (isShopFromInventory) InventoryWindow?.SetActive(true);
        isShopFromInventory = false;
    }

    // ---- ticker ----

    public void DisplayTicker(bool show, int duration, string description, bool animatedEllipses = false)
    {
        go_Ticker?.SetActive(show);
        if (lbl_Ticker != null)
        {
            lbl_Ticker.Text = description ?? "";
            if (spr_TickerBG != null) spr_TickerBG.Height = lbl_Ticker.TextSize.Y + 24;
        }
        int show_ = ++tickerShows;
        if (show && duration >= 1)
            // A later ticker supersedes this call's pending hide, so it is never cut short by an older one.
            WaitForAction(duration, () => { if (tickerShows == show_) DisplayTicker(false, 0, lbl_Ticker?.Text ?? ""); });
    }
}
