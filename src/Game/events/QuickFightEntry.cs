/// <summary>The quick-fight page's element (least form: the entry page comes with the quick-fight work).</summary>
public class QuickFightElement : Engine.Component
{
    public static QuickFightManager? QuickFight => ScreenModule.Find<QuickFightManager>();
}

public class QuickFightManager : QuickFightElement
{
    public QuickFightModel? model;
    public QuickFightView? view;
    public QuickFightController? controller;
}

public class QuickFightModel : QuickFightElement
{
    public bool isPickingRoster;
    public string QFID = "";
    /// <summary>The roosters in the entry slots, in slot order.</summary>
    public List<GameFowl> CurrentRoosterEntry = new();
    public bool isPlayerRegistered;
}

public class QuickFightView : QuickFightElement { }

public class QuickFightController : QuickFightElement
{
    public EventSelector? card;
    public GFRegister? reg;

    /// <summary>The bonus item picked from the inventory for the next entry.</summary>
    public string equippedItem = "";

    public void EquipItem(string code) => equippedItem = code ?? "";

    /// <summary>Remembers the template the page was opened for; the page itself comes with the quick-fight work.</summary>
    public void InitializeQuickFight(EventSelector es, GFRegister r)
    {
        card = es;
        reg = r;
        if (QuickFight?.model is { } m) m.QFID = r.EventID;
    }

    /// <summary>Takes the confirmed picks.</summary>
    public void UpdatePickedGameFowls(List<GameFowl> gf)
    {
        if (QuickFight?.model is { } m) m.CurrentRoosterEntry = gf.ToList();
    }
}
