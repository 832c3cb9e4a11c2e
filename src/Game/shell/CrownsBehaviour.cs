using System.Numerics;
using Engine;
using Engine.UI;
using Talonvale.Farm;
using VORNClassification;

/// <summary>
/// A balance counter: rolls its label from the old to the new value at the fixed step, and can send a burst of
/// coins to the header's crown icon before counting up.
/// </summary>
public class CrownsBehaviour : Component
{
    public CurrencyType currency;
    public int amount;
    public Label? lbl_DisplayValue;
    public float valueSpeed = 2f;
    /// <summary>Where burst coins are created; and the crown icon they fly to.</summary>
    public GameObject? parent;
    public GameObject? target;
    public int currentValue, initialValue, finalValue;
    public string spriteName = "";
    public bool rollingPoints, isAdding, withBoomCoins;
    /// <summary>Coins of the burst in flight, removed when the roll it started ends.</summary>
    public IReadOnlyList<GameObject> burst = Array.Empty<GameObject>();
    public const int BurstCoins = 12;
    /// <summary>The burst widget's name, which the roll's end removes by.</summary>
    public const string BoomName = "PF_MMBoom";
    /// <summary>
    /// The counters' own burst widget, built under <see cref="parent"/> when no burst widget exists: room for both
    /// counters' bursts at once (a reward of both currencies).
    /// </summary>
    public Func<GameObject, FarmBoomUI> boomTemplate = FarmBoomUI.Template(BoomName, size: 2 * BurstCoins, explodeCount: BurstCoins,
        sprite: GameIcons.GoldenCrowns, elementSize: new Vector2(26, 26), depth: 50);

    bool IsGolden => currency == CurrencyType.GoldenCrowns;

    protected override void Start()
    {
        spriteName = IsGolden ? "GoldenCrowns_Flat" : "PlatinumCrowns_flat";
    }

    public void SetUpCurrentValue() => currentValue = Balance() ?? 0;

    int? Balance() => BalanceOf(currency);

    /// <summary>
    /// The balance of a currency as the counters show it: the farm player's while the farm runs, the account's
    /// otherwise; null when neither holds one. Any currency other than golden counts as platinum.
    /// </summary>
    public static int? BalanceOf(CurrencyType currency)
    {
        var account = AccountManager.Current;
        long? value = currency == CurrencyType.GoldenCrowns
            ? FarmCrowns.GoldenOverride ?? account?.GoldenCrowns
            : FarmCrowns.PlatinumOverride ?? account?.PlatinumCrowns;
        return value is { } v ? (int)v : null;
    }

    public void SetupTarget()
    {
        var shell = GlobalUIManager.Instance;
        target = HeaderIcons.For(currency) ?? (IsGolden ? shell?.go_GoldenCrowns : shell?.go_PlatinumCrowns);
    }

    public void CoinsValue(int value, Label? label)
    {
        amount += value;
        if (label != null) lbl_DisplayValue = label;
        SetupTarget();
    }

    public void DeductCoins(int value, Label? label)
    {
        if (label != null) lbl_DisplayValue = label;
        initialValue = currentValue;
        // A roll restarted mid-way would end off by what it had not shown yet: the balance is the true end.
        finalValue = Balance() ?? currentValue - value;
        isAdding = false;
        rollingPoints = true;
    }

    public void AddValue()
    {
        initialValue = currentValue;
        finalValue = Balance() ?? currentValue + amount;
        isAdding = true;
        rollingPoints = true;
    }

    public void BoomCoins(Transform? origin)
    {
        if (amount <= 0) return;
        if (origin == null)
        {
            withBoomCoins = false;
            AddValue();
        }
        else
        {
            withBoomCoins = true;
            LaunchBurst(origin);
            var shell = GlobalUIManager.Instance;
            if (shell != null) shell.WaitForAction(0.5, AddValue);
            else AddValue();
        }
        GameData.Instance?.SFX?.CollectCrowns(amount);
    }

    void LaunchBurst(Transform origin)
    {
        var to = target.IsAlive() ? target!.Transform : origin;
        burst = Boom.Create(origin, to, null, parent ?? GameObject, boomTemplate, spriteName);
    }

    protected override void FixedUpdate()
    {
        if (!rollingPoints) return;
        float step = (float)Runtime.Current.Time.FixedDeltaTime;
        if (currentValue != finalValue)
        {
            if (isAdding && initialValue < finalValue)
            {
                currentValue += (int)(valueSpeed * step * (finalValue - initialValue) + 1);
                if (currentValue >= finalValue) currentValue = finalValue;
            }
            else if (!isAdding && finalValue < initialValue)
            {
                currentValue -= (int)(valueSpeed * step * (initialValue - finalValue) + 1);
                if (currentValue <= finalValue) currentValue = finalValue;
            }
            else currentValue = finalValue;
            if (lbl_DisplayValue != null) lbl_DisplayValue.Text = GlobalUIManager.Amount(currentValue);
        }
        if (currentValue == finalValue)
        {
            rollingPoints = false;
            amount = 0;
            lbl_DisplayValue = null;
            if (withBoomCoins)
            {
                Runtime.FindAny<DataController>()?.DestroyBoomCoins();
                burst = Array.Empty<GameObject>();
                withBoomCoins = false;
            }
        }
    }
}

/// <summary>The main-menu header's crown icons, when a header is on screen and no shop window covers it.</summary>
public static class HeaderIcons
{
    public static GameObject? Golden, Platinum;
    public static bool ShopOpen;

    public static GameObject? For(CurrencyType currency)
    {
        if (ShopOpen) return null;
        var icon = currency == CurrencyType.GoldenCrowns ? Golden : Platinum;
        return icon.IsAlive() && icon.ActiveInHierarchy ? icon : null;
    }
}
