using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The full inspect panel of the selected fight: both roosters' derived fight stats side by side, locked on
/// hidden-stats events and always open for a waiting rooster.
/// </summary>
public partial class FightView
{
    public const string InspectOpenText = "Open Full Inspect", InspectCloseText = "Close Full Inspect",
        InspectLockedText = "Full Inspect Locked", InspectQueueText = "Full Inspect";

    /// <summary>The derived stats in the panel's order: accuracy, initiative, defense, health, power, speed, morale, grade, damage, cutting.</summary>
    public static readonly string[] InspectRows = ["Accuracy", "Initiative", "Defense", "Health", "Power", "Speed", "Morale", "Grade", "Damage", "Cutting"];

    public GameObject? tp_SecondaryStats, go_InspectButton, spr_WalaDmgCutting;
    public Label? lbl_InspectStatus, tr_Arrow;
    public readonly Label?[] lbl_MeronSecondary = new Label?[10], lbl_WalaSecondary = new Label?[10];
    /// <summary>The row backgrounds of accuracy to morale, per side.</summary>
    public readonly Box?[] spr_MeronSecondaryBG = new Box?[7], spr_WalaSecondaryBG = new Box?[7];
    /// <summary>The background sprite the meron rows use: "in_RegSecondaryStat" for a waiting rooster, else "in_MeronSecondaryStat".</summary>
    public string meronSecondaryBG = "";
    public bool isInspectOpen;

    static readonly CultureInfo InvI = CultureInfo.InvariantCulture;

    void CloseInspectPanel()
    {
        if (isInspectOpen) SlideInspect(false);
        isInspectOpen = false;
        tr_Arrow?.GameObject.SetActive(true);
    }

    void SlideInspect(bool open)
    {
        tp_SecondaryStats?.SetActive(open);
        if (tr_Arrow != null) tr_Arrow.Text = open ? "\u25B2" : "\u25BC";
    }

    void InspectLock(bool hidden)
    {
        var ink = hidden ? Shell?.MidGray ?? Palette.MidGray : Shell?.Yellow ?? Palette.Yellow;
        if (tr_Arrow != null) tr_Arrow.Color = ink;
        if (lbl_InspectStatus != null)
        {
            lbl_InspectStatus.Text = hidden ? InspectLockedText : InspectOpenText;
            lbl_InspectStatus.Color = hidden ? ink : Rgba.White;
        }
        if (hidden) { tp_SecondaryStats?.SetActive(false); isInspectOpen = false; }
    }

    /// <summary>The inspect button: opens or closes the panel, except for a waiting rooster or a hidden-stats event.</summary>
    public void OpenCloseInspect()
    {
        if (isQueued || isHideStats) return;
        if (isInspectOpen)
        {
            GameData.Instance?.SFX?.CloseSFX();
            SlideInspect(false);
            if (lbl_InspectStatus != null) lbl_InspectStatus.Text = InspectOpenText;
        }
        else
        {
            GameData.Instance?.SFX?.GeneralSFX();
            SlideInspect(true);
            if (lbl_InspectStatus != null) lbl_InspectStatus.Text = InspectCloseText;
        }
        isInspectOpen = !isInspectOpen;
    }

    /// <summary>A waiting rooster is shown with its panel open and no way to close it.</summary>
    public void OnQueueInspect()
    {
        if (!isInspectOpen) SlideInspect(true);
        isInspectOpen = true;
        tr_Arrow?.GameObject.SetActive(false);
        if (lbl_InspectStatus != null) lbl_InspectStatus.Text = InspectQueueText;
    }

    /// <summary>The derived stats of both sides; a waiting rooster fills the meron side alone.</summary>
    public void SecondaryStatsBG(MatchInfo card, bool queue)
    {
        var meron = queue ? card.gf : card.ms?.MeronInformation;
        var wala = queue ? null : card.ms?.WalaInformation;
        FillSecondary(lbl_MeronSecondary, meron);
        FillSecondary(lbl_WalaSecondary, wala);
        meronSecondaryBG = queue ? "in_RegSecondaryStat" : "in_MeronSecondaryStat";
        var meronFill = queue ? Palette.Deep : clr_InferiorRed;
        foreach (var bg in spr_MeronSecondaryBG) if (bg != null) bg.Color = meronFill;
        foreach (var bg in spr_WalaSecondaryBG) bg?.GameObject.SetActive(!queue);
        foreach (var l in lbl_WalaSecondary) l?.GameObject.SetActive(!queue);
        spr_WalaDmgCutting?.SetActive(!queue);
    }

    /// <summary>The ten inspect texts of one rooster; none for a side with no rooster.</summary>
    public static string[] SecondaryTexts(GameFowl? g)
    {
        if (g == null) return new string[10].Select(_ => "").ToArray();
        static string R(float v) => string.Format(InvI, "{0}", Math.Round(v, MidpointRounding.ToEven));
        return
        [
            R(g.Accuracy), R(g.Initiative), R(g.Defense), R(g.Health), R(g.Power), R(g.Speed), R(g.Morale),
            string.Format(InvI, "Grade {0}", g.Grade),
            string.Format(InvI, "{0}-{1}", Math.Round(g.MinDamage, MidpointRounding.ToEven), Math.Round(g.MaxDamage, MidpointRounding.ToEven)),
            string.Format(InvI, "{0:.##}%", g.Cutting),
        ];
    }

    static void FillSecondary(Label?[] labels, GameFowl? g)
    {
        var texts = SecondaryTexts(g);
        for (int i = 0; i < labels.Length; i++) if (labels[i] is { } l) l.Text = texts[i];
    }
}
