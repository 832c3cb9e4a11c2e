using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Render3D;
using VORNClassification;
using Anim = Engine.Animation;

// The two opening shows of the global UI. A platform rises, the box drops onto it, the player taps it, it wiggles
// and bursts open, and the rewards are shown; a last tap collects them. The platform, the crate and its dust, beams
// and sparks are 3D, on a stage of the show's window (UnboxingStage); the reward cards are UI over it.

/// <summary>The steps both shows share; each show says what its tap sends and what its rewards are.</summary>
public abstract class UnboxingShow : Component
{
    public GameObject? Window, WindowBG, InviButton;
    public GameObject? box, platform, reward, particleDrop, particleIdle, particleOpen;
    public Anim.Animator? boxAnimator, platformAnimator;
    /// <summary>The show's 3D stage, shown with the window.</summary>
    public GameObject? stage;
    /// <summary>Labels that ask for the tap on the box and for the tap that collects.</summary>
    public GameObject? tapHint, collectHint;
    public Grid? rewardGrid;
    /// <summary>Drop and opening fractions from which their particles show.</summary>
    public float particleDropActive = 0.6f, particleOpenActive = 0.3f;
    /// <summary>Whether the idle dust and beams keep looping (they run out when the box is tapped).</summary>
    public bool idleLooping;

    public event Action? OnDropComplete, OnOpenComplete, OnClaimReward;

    public bool allowTouch, canClaim, isClaimed, receivedReward;
    public bool IsOpen => WindowBG != null && WindowBG.ActiveSelf;

    protected readonly List<Coroutine> routines = new();

    public static bool HasPassed(float t, float target) => t >= target;
    public static void ActivateParticle(GameObject? particle, bool on) => particle?.SetActive(on);

    protected void Begin()
    {
        stage?.SetActive(true);
        Window?.SetActive(true);
        WindowBG?.SetActive(true);
        ResetModule();
        Run(PlatformStep());
    }

    protected Coroutine Run(IEnumerator routine)
    {
        var c = StartCoroutine(routine);
        routines.Add(c);
        return c;
    }

    public void ResetModule()
    {
        allowTouch = receivedReward = canClaim = isClaimed = false;
        box?.SetActive(true);
        reward?.SetActive(false);
        InviButton?.SetActive(false);
        tapHint?.SetActive(false);
        collectHint?.SetActive(false);
        platformAnimator?.Play("LootBoxEntry", 0, 0);
        // The box waits above the view for its drop; both take their poses now, not a frame late.
        boxAnimator?.Play("Hover", 0, 0);
        platformAnimator?.Evaluate(0);
        boxAnimator?.Evaluate(0);
        ActivateParticle(particleDrop, false);
        ActivateParticle(particleIdle, true);
        ActivateParticle(particleOpen, false);
        idleLooping = true;
    }

    /// <summary>How long the show waits after the platform starts fading in.</summary>
    protected abstract double PlatformWait();

    /// <summary>The state a show's animator is in now and how far through it (1 or more: done).</summary>
    protected static (string Name, float Time, float Length) State(Anim.Animator? a)
    {
        if (a == null) return ("", 1, 0);
        var info = a.GetCurrentAnimatorStateInfo(0);
        return (info.Name, info.NormalizedTime, info.Length);
    }

    IEnumerator PlatformStep()
    {
        platformAnimator?.Play("FadeIn", 0, 0);
        yield return new WaitForSeconds(PlatformWait());
        Run(DropStep());
    }

    IEnumerator DropStep()
    {
        boxAnimator?.Play("Drop", 0, 0);
        GameData.Instance?.SFX?.SelectSFX(false);
        bool shown = false;
        while (State(boxAnimator) is ("Drop", < 1f, _))
        {
            float t = State(boxAnimator).Time;
            if (!shown && t % 1f >= particleDropActive) { ActivateParticle(particleDrop, true); shown = true; }
            yield return null;
        }
        InviButton?.SetActive(true);
        tapHint?.SetActive(true);
        ActivateParticle(particleIdle, true);
        allowTouch = true;
        OnDropComplete?.Invoke();
    }

    /// <summary>The tap on the box: the first accepted tap starts the opening, the tap on the shown rewards collects them.</summary>
    public void OpenToClaim()
    {
        if (canClaim) { isClaimed = true; return; }
        if (!allowTouch) return;
        GameData.Instance?.SFX?.SelectSFX(true);
        SendClaim();
        tapHint?.SetActive(false);
        Run(WiggleStep());
        allowTouch = false;
    }

    protected virtual void SendClaim() { }

    IEnumerator WiggleStep()
    {
        idleLooping = false;
        boxAnimator?.Play("Wiggle", 0, 0);
        yield return new WaitForSeconds(State(boxAnimator).Length);
        Run(OpeningStep());
    }

    IEnumerator OpeningStep()
    {
        ActivateParticle(particleIdle, false);
        boxAnimator?.Play("Open", 0, 0);
        bool shown = false;
        while (State(boxAnimator) is ("Open", < 1f, _))
        {
            if (!shown && State(boxAnimator).Time >= particleOpenActive) { ActivateParticle(particleOpen, true); shown = true; }
            yield return null;
        }
        box?.SetActive(false);
        reward?.SetActive(true);
        Run(RewardStep());
        OnOpenComplete?.Invoke();
    }

    /// <summary>What the reward step waits for besides its short pause (the tote box: the claim's reply).</summary>
    protected virtual bool RewardsReady() => true;

    IEnumerator RewardStep()
    {
        var shell = GlobalUIManager.Instance;
        shell?.PlayTransparentLoader(true);
        yield return new WaitForSeconds(0.583);
        yield return new WaitUntil(RewardsReady);
        shell?.PlayTransparentLoader(false);
        SpawnRewards();
        collectHint?.SetActive(true);
        allowTouch = true;
        canClaim = true;
        Run(CollectStep());
    }

    IEnumerator CollectStep()
    {
        yield return new WaitUntil(() => isClaimed);
        Close();
        OnClaimReward?.Invoke();
        receivedReward = true;
    }

    protected abstract void SpawnRewards();

    /// <summary>Closes the show from any step; a claim already sent still lands.</summary>
    public virtual void Close()
    {
        bool waitingOnLoader = routines.Count > 0 && reward != null && reward.ActiveSelf && !canClaim;
        allowTouch = canClaim = isClaimed = receivedReward = false;
        InviButton?.SetActive(false);
        WindowBG?.SetActive(false);
        Window?.SetActive(false);
        box?.SetActive(false);
        reward?.SetActive(false);
        tapHint?.SetActive(false);
        collectHint?.SetActive(false);
        stage?.SetActive(false);
        foreach (var r in routines) StopCoroutine(r);
        routines.Clear();
        // The reward step's loader would outlive the show it belongs to.
        if (waitingOnLoader) GlobalUIManager.Instance?.PlayTransparentLoader(false);
        if (rewardGrid != null)
            foreach (var child in rewardGrid.Transform.Children.ToArray()) { child.GameObject.SetActive(false); Destroy(child.GameObject); }
    }

    protected void Relay() => rewardGrid?.Reposition();
}

/// <summary>The tote-box show: the claim is sent on the first tap, and one card per rooster won is shown.</summary>
public class ToteboxOpen : UnboxingShow
{
    /// <summary>The crate's boards; their texture follows the box's rarity.</summary>
    public Material? toteBoxRarityTexture;
    public TextureImage tbGreyRarity = UnboxingStage.CrateFace(UnboxingStage.CrateLook.Grey),
        tbWhiteRarity = UnboxingStage.CrateFace(UnboxingStage.CrateLook.White),
        tbGoldRarity = UnboxingStage.CrateFace(UnboxingStage.CrateLook.Gold);
    public ToteboxRarity rarity = ToteboxRarity.White;
    public readonly List<GameFowl> lootboxItems = new();
    public Func<GameObject, LootboxReward>? CardTemplate;

    public void SetToteBoxRarity(string codeGroup)
    {
        rarity = GameData.Instance?.ReturnToteboxRarity(codeGroup) ?? ToteboxRarity.White;
        if (toteBoxRarityTexture != null)
            toteBoxRarityTexture.Texture = rarity switch { ToteboxRarity.Grey => tbGreyRarity, ToteboxRarity.Gold => tbGoldRarity, _ => tbWhiteRarity };
    }

    public void OpenLootBox()
    {
        // A failed claim hands over no list: the cards of an earlier opening must not show again.
        lootboxItems.Clear();
        Begin();
    }

    public void InputRooster(IEnumerable<GameFowl> roosters)
    {
        lootboxItems.Clear();
        lootboxItems.AddRange(roosters);
    }

    protected override double PlatformWait() => 0.2;

    protected override void SendClaim() => InventoryElement.Inventory?.controller?.OpenToteBox();

    protected override bool RewardsReady() => InventoryElement.Inventory?.model?.onClaimedItemFinished != false;

    protected override void SpawnRewards()
    {
        if (rewardGrid == null || CardTemplate == null) return;
        foreach (var rooster in lootboxItems) CardTemplate(rewardGrid.GameObject).SetReward(rooster);
        Relay();
    }

    public override void Close()
    {
        GameData.Instance?.SFX?.CloseSFX();
        base.Close();
    }
}

/// <summary>The package show: the same steps without a server call, showing the stacks it was handed.</summary>
public class Package3DManager : UnboxingShow
{
    public readonly List<PlayerInventory> packageItems = new();
    public Func<GameObject, PackageItemsInfo>? RowTemplate;

    public void OpenPackage(IEnumerable<PlayerInventory> items)
    {
        GlobalUIManager.Instance?.ActiveLayer2Camera(true);
        packageItems.Clear();
        packageItems.AddRange(items);
        Begin();
    }

    protected override double PlatformWait() => State(platformAnimator).Length;

    protected override void SpawnRewards()
    {
        if (rewardGrid == null || RowTemplate == null) return;
        foreach (var stack in packageItems)
        {
            var row = RowTemplate(rewardGrid.GameObject);
            row.item = stack;
            row.Show();
        }
        Relay();
    }

    public override void Close()
    {
        base.Close();
        GlobalUIManager.Instance?.AnimateCrowns(InviButton?.Transform);
        GlobalUIManager.Instance?.ActiveLayer2Camera(false);
    }
}

/// <summary>One reward card of the tote-box show: the rooster's portrait, breed and grade, with a spinning ray.</summary>
public class LootboxReward : Component
{
    public GameFowl? lootboxReward;
    public Sprite? cockPortrait;
    public Label? cockBreed, cockGeneticLevel;
    public Widget? glow, ray, border;
    public Rgba reward_Common = Rgba.Hex("#FFE7A8"), reward_Uncommon = Palette.Green, reward_Rare = Palette.Blue, reward_Legendary = Palette.Yellow;
    public float rotateSpeed = 40f;
    bool spinning;

    public void SetReward(GameFowl rooster)
    {
        lootboxReward = rooster;
        var data = GameData.Instance;
        string portrait = data != null && data.BreedImages.Count > 0 ? data.CheckBreed(rooster.Breed ?? "").BreedImageNames?.Original ?? "" : "";
        if (cockPortrait != null) cockPortrait.SpriteName = GameIcons.OrUnknown(portrait.Length > 0 ? portrait : GameIcons.RoosterHead);
        if (cockBreed != null) cockBreed.Text = rooster.Breed ?? "";
        if (cockGeneticLevel != null) cockGeneticLevel.Text = rooster.Grade.ToString(CultureInfo.InvariantCulture);
        ChangeRewardColor(0);
        spinning = true;
    }

    public void ChangeRewardColor(int rarity)
    {
        Rgba? c = rarity switch { 0 => reward_Common, 1 => reward_Uncommon, 2 => reward_Rare, 3 => reward_Legendary, _ => null };
        if (c is not { } colour) return;
        if (glow != null) glow.Color = colour.WithAlpha(0.22f);
        if (ray != null) ray.Color = colour.WithAlpha(0.75f);
        if (border is Box b) b.OutlineColor = colour; else if (border != null) border.Color = colour;
    }

    protected override void Update()
    {
        if (!spinning || ray == null) return;
        float dt = (float)Runtime.Current.Time.DeltaTime;
        ray.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotateSpeed * dt * MathF.PI / 180f);
    }
}

/// <summary>One content row of the package show: icon, name and quantity.</summary>
public class PackageItemsInfo : Component
{
    public PlayerInventory? item;
    public Sprite? spr_Icon;
    public Label? lbl_ItemName, lbl_ItemQty;

    public void Show()
    {
        if (spr_Icon != null) spr_Icon.SpriteName = GameIcons.OrUnknown(GameData.Instance?.ReturnAtlasName(item?.Code ?? ""));
        if (lbl_ItemName != null) lbl_ItemName.Text = item?.Name ?? item?.Code ?? "";
        if (lbl_ItemQty != null) lbl_ItemQty.Text = "x" + (item?.Qty ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
