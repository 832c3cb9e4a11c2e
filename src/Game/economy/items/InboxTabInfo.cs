/*
 * Runs one sender tab: a tap asks the view to show its category, and the view calls SetActive back
 * on the tabs to mark it.
 */
using Engine;
using Engine.UI;
using VORNClassification;

/// <summary>A tab of the inbox: active shows its mark with dark text.</summary>
public class InboxTabInfo : InboxElement
{
    public InboxSender category;
    public bool isActive;
    public Label? lbl_Category;
    public GameObject? go_Active;

    protected override void Start()
    {
        if (lbl_Category != null) lbl_Category.Text = category.ToString();
    }

    public void SetActive(bool on)
    {
        isActive = on;
        go_Active?.SetActive(on);
        if (lbl_Category != null) lbl_Category.Color = on ? Palette.DarkText : Palette.Text;
    }

    public void OnClick()
    {
        // Tapping the open tab does not reload the list or play the sound.
        if (isActive) return;
        GameData.Instance?.SFX?.GeneralSFX();
        Inbox?.view?.DisplayPlayerInbox(category);
    }
}
