using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// A rooster still waiting in the queue, as its card shows it: breed picture, breeder, grade, the five base stats,
/// weight, and marks for conditioning, where it is kept and whether it has been matched.
/// </summary>
public class QueuedInfo : Component
{
    public GameFowl? gf;
    public Sprite? spr_Breed;
    public Label? lbl_Breeder, lbl_Breed, lbl_Wgt, lbl_Agi, lbl_Str, lbl_Tou, lbl_Int, lbl_Gam, lbl_Grade;
    public GameObject? go_Conditioning, go_SourceTeepee, go_SourceToteBox, go_Matched;
    /// <summary>When the rooster was matched; empty while it still waits.</summary>
    public string Date = "";

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public void Setup(GameFowl rooster, string date = "")
    {
        gf = rooster;
        Date = date ?? "";
        var data = GameData.Instance;
        if (spr_Breed != null && data != null && data.BreedImages.Count > 0)
            spr_Breed.SpriteName = data.CheckBreed(rooster.Breed ?? "").BreedImageNames?.Original ?? spr_Breed.SpriteName;
        static void Set(Label? l, string text) { if (l != null) l.Text = text; }
        Set(lbl_Breeder, AccountManager.Current?.IGN ?? "");
        Set(lbl_Grade, string.Format(Inv, "Grade {0}", rooster.Grade));
        Set(lbl_Agi, string.Format(Inv, "{0}", rooster.A));
        Set(lbl_Str, string.Format(Inv, "{0}", rooster.S));
        Set(lbl_Tou, string.Format(Inv, "{0}", rooster.T));
        Set(lbl_Int, string.Format(Inv, "{0}", rooster.I));
        Set(lbl_Gam, string.Format(Inv, "{0}", rooster.G));
        Set(lbl_Breed, rooster.Breed ?? "");
        Set(lbl_Wgt, GameData.ComputeWeight(rooster.Weight) + " kg");
        go_Conditioning?.SetActive(!string.IsNullOrEmpty(rooster.Conditioning));
        bool teepee = !string.IsNullOrEmpty(rooster.BuildingId);
        go_SourceTeepee?.SetActive(teepee);
        go_SourceToteBox?.SetActive(!teepee);
        go_Matched?.SetActive(Date.Length > 0);
    }

    /// <summary>The rooster this row shows.</summary>
    public GameFowl? GameFowlOrigin() => gf;
}
