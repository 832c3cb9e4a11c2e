using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The widgets of one match card: background, roosters, lines, badges and marks. A long list lends faces only to the
/// cards near the view and takes them back as the cards scroll away, so a list of thousands of matches builds and
/// draws a screenful of faces; the card itself (<see cref="MatchInfo"/>) keeps its record, timers and subscriptions.
/// </summary>
public sealed class MatchCardFace : Component
{
    /// <summary>The card wearing this face, or none while it waits to be lent again.</summary>
    public MatchInfo? Owner { get; internal set; }

    public GameObject? go_Matched, go_Queued, go_MeronEntry, go_WalaEntry;
    public GameObject? go_PopularTag, go_WithBet, go_BettingError, go_ToClaim, go_Claimed, go_Selected;
    public Sprite? spr_MeronBreed, spr_WalaBreed;
    public Label? lbl_FightNo, lbl_FightInfo, lbl_FightStatus;
    public Label? lbl_MeronBreed, lbl_WalaBreed, lbl_Countdown, lbl_Totals, lbl_OwnBet;
    public Box? spr_FightStatusBG, spr_FightStatusInner;
    public UIAnimation? anim_FightSelected, anim_FightStatus;

    /// <summary>The tap of whichever card wears the face.</summary>
    public void OnClick() => Owner?.OnClick();
}

public partial class MatchInfo
{
    /// <summary>The widgets the card draws into; none while the card is out of view in a list that lends faces.</summary>
    public MatchCardFace? Face { get; private set; }

    /// <summary>
    /// Puts the face on the card and draws the card into it whole: a face handed on from another card shows nothing
    /// of that card.
    /// </summary>
    public void Wear(MatchCardFace face)
    {
        if (ReferenceEquals(Face, face)) return;
        if (Face != null) TakeOffFace();
        face.Owner?.TakeOffFace();
        Face = face;
        face.Owner = this;
        if (face.Transform.Parent != Transform) face.Transform.SetParent(Transform);
        face.Transform.LocalPosition = Vector3.Zero;
        (go_Matched, go_Queued, go_MeronEntry, go_WalaEntry) = (face.go_Matched, face.go_Queued, face.go_MeronEntry, face.go_WalaEntry);
        (go_PopularTag, go_WithBet, go_BettingError, go_ToClaim, go_Claimed, go_Selected)
            = (face.go_PopularTag, face.go_WithBet, face.go_BettingError, face.go_ToClaim, face.go_Claimed, face.go_Selected);
        (spr_MeronBreed, spr_WalaBreed) = (face.spr_MeronBreed, face.spr_WalaBreed);
        (lbl_FightNo, lbl_FightInfo, lbl_FightStatus) = (face.lbl_FightNo, face.lbl_FightInfo, face.lbl_FightStatus);
        (lbl_MeronBreed, lbl_WalaBreed, lbl_Countdown, lbl_Totals, lbl_OwnBet)
            = (face.lbl_MeronBreed, face.lbl_WalaBreed, face.lbl_Countdown, face.lbl_Totals, face.lbl_OwnBet);
        (spr_FightStatusBG, spr_FightStatusInner) = (face.spr_FightStatusBG, face.spr_FightStatusInner);
        (anim_FightSelected, anim_FightStatus) = (face.anim_FightSelected, face.anim_FightStatus);
        // A card not started yet is drawn too: it may wake after this frame's starts, and would show the face's last
        // card for a frame.
        if (started || ms != null || gf != null) RedrawFace();
    }

    /// <summary>The card gives its face back (to be lent to another card); it keeps drawing nothing until it wears one.</summary>
    public MatchCardFace? TakeOffFace()
    {
        var face = Face;
        if (face == null) return null;
        Face = null;
        face.Owner = null;
        go_Matched = go_Queued = go_MeronEntry = go_WalaEntry = null;
        go_PopularTag = go_WithBet = go_BettingError = go_ToClaim = go_Claimed = go_Selected = null;
        spr_MeronBreed = spr_WalaBreed = null;
        lbl_FightNo = lbl_FightInfo = lbl_FightStatus = lbl_MeronBreed = lbl_WalaBreed = lbl_Countdown = lbl_Totals = lbl_OwnBet = null;
        spr_FightStatusBG = spr_FightStatusInner = null;
        anim_FightSelected = anim_FightStatus = null;
        return face;
    }

    /// <summary>Everything the card shows, from its record and its own state, into the face it wears now.</summary>
    void RedrawFace()
    {
        foreach (var mark in new[] { go_PopularTag, go_WithBet, go_BettingError, go_ToClaim, go_Claimed }) mark?.SetActive(false);
        // The face's animations were another card's: both start again from this card's state.
        statusClip = "";
        selectionClip = "";
        if (!started) IGN = AccountManager.Current?.IGN ?? "";
        if (started ? isQueue : !ShowsMatch) QueuedLayout(); else MatchedLayout();
        PopularBadge();
        RedrawLive();
        go_BettingError?.SetActive(betFailed);
        if (lbl_Countdown != null && ms != null) lbl_Countdown.Text = CountdownText(ms.MatchStart - ServerSettings.CurrentServerTime);
        go_Selected?.SetActive(false);
        if (isSelected) SelectionAnimation(MatchCardClips.OnSelect);
    }
}
