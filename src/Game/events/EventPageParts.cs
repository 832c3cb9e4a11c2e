using Engine;
using Engine.UI;

/// <summary>One rooster line of a registration entry: the entered rooster's breed picture and name, or an empty slot.</summary>
public class GFRegisterInfo : Component
{
    public const string EmptySprite = "default", EmptyText = "Add Rooster";

    public GameFowlEntry? GFEntry;
    public Sprite? spr_Breed;
    public Label? lbl_Breed;

    protected override void Start()
    {
        if (GFEntry == null)
        {
            if (spr_Breed != null) spr_Breed.SpriteName = EmptySprite;
            if (lbl_Breed != null) lbl_Breed.Text = EmptyText;
            return;
        }
        UpdateBreed();
    }

    /// <summary>Shows the entry's breed: the base picture of the breed record and its name.</summary>
    public void UpdateBreed()
    {
        if (GFEntry == null) return;
        string breed = GFEntry.Breed ?? "";
        if (spr_Breed != null && GameData.Instance is { } data)
            spr_Breed.SpriteName = data.CheckBreed(breed).BreedImageNames?.Original ?? spr_Breed.SpriteName;
        if (lbl_Breed != null) lbl_Breed.Text = breed;
    }
}

/// <summary>Fetches the player's event summaries and hands them to the registration module.</summary>
public class EventResultManager : Component
{
    public List<EventSummary> EventSummaries = new();

    public void GetSummary()
    {
        var api = NetManager.Instance?.ApiHandler;
        if (api == null) return;
        api.GetRegisterEventSummary((ok, reply) =>
        {
            if (!ok || reply?.Success != true) return;
            string? text = reply.DataText();
            if (string.IsNullOrEmpty(text) || text == "[]" || RegisterElement.Register?.model is not { } register) return;
            if (!DataController.TryRead<EventSummary>(reply, "event summaries", out var read)) return;
            EventSummaries = read.ToList();
            register.AddEntry(EventSummaries);
        });
    }
}
