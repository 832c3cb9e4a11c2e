/*
 * Prepares the default item data of the game state and the pictures its rows refer to. Apply is
 * the way in: it first has both atlases registered, then fills the crown, order and farm lists
 * that are empty, then links item codes to sprite names. The two halves meet only through those
 * names, so a name in GroupSprites must match one added to the atlas. Painting happens once, in a
 * lazy value, through small helpers that draw on a 64 by 64 canvas. Applying twice to the same
 * data adds no second row for a code.
 */
using System.Numerics;
using Engine.UI;
using VORNClassification;
using static Engine.UI.Canvas;

/// <summary>
/// The item tables a scene would hold (crown items, display order of groups, farm categories, the inventory's tote-box
/// groups) and the item icons, painted in code into the atlas "ItemIcons". A table that is already filled is left as
/// it is; icon rows are added for catalogue codes that no row lists, by the code's group.
/// </summary>
public static class ItemTables
{
    public const string AtlasName = "ItemIcons";

    // Currency lines of rewards and inbox messages: their quantity is the amount.
    public const string GoldenCrownsCode = "GOLDEN_CROWNS", PlatinumCrownsCode = "PLATINUM_CROWNS";

    /// <summary>
    /// These names also appear in GroupOrder and as keys of GroupSprites; matching there is
    /// ordinal, so a change of spelling or case has to be made in all three.
    /// </summary>
    public static readonly string[] ToteBoxGroups = { "Golden Tote Box", "Grey Tote Box", "Tote Box" };

    /// <summary>Group display order of the inventory and of reward lists.</summary>
    public static readonly string[] GroupOrder =
    {
        "Gold Crown", "Platinum Crown", "Golden Crown Box", "Platinum Crown Box", "VIP Token", "Package",
        "Golden Tote Box", "Grey Tote Box", "Tote Box", "Ticket", "Avatar", "Name Change", "Brooder Feed", "Teepee Feed",
        "Teepee Booster", "Brooder Booster", "Pen Booster", "Facility Booster", "Pass", "Shard",
    };

    public static readonly string[] FarmCategories = { "Brooder", "Teepee", "Appraisal", "Breeding Pen", "Breeding Facility" };

    /// <summary>The sprite of each group; a group not listed shows the "Unknown" icon.</summary>
    static readonly Dictionary<string, string> GroupSprites = new(StringComparer.Ordinal)
    {
        ["Golden Crown Box"] = "Item_CrownPouch", ["Platinum Crown Box"] = "Item_PlatinumPouch", ["VIP Token"] = "VIP_Token",
        ["Package"] = "Item_Package", ["Golden Tote Box"] = "Item_ToteGold", ["Grey Tote Box"] = "Item_ToteGrey",
        ["Tote Box"] = "Item_ToteWhite", ["Ticket"] = "Item_Ticket", ["Avatar"] = "Item_Avatar", ["Name Change"] = "Item_Quill",
        ["Brooder Feed"] = "Item_Feed", ["Teepee Feed"] = "Item_Feed", ["Teepee Booster"] = "Item_Booster",
        ["Brooder Booster"] = "Item_Booster", ["Pen Booster"] = "Item_Booster", ["Facility Booster"] = "Item_Booster",
        ["Pass"] = "Item_Pass", ["Shard"] = "Item_Shard",
    };

    /// <summary>Fills the game state's empty item tables and makes sure every catalogue code has an icon row.</summary>
    public static void Apply(GameData data)
    {
        Register();
        // Emptiness is judged for the whole list: one that already holds a single currency is not
        // topped up with the other.
        if (data.ConsumableCrowns.Count == 0)
        {
            data.ConsumableCrowns.Add(new ConsumableCrown { Currency = CurrencyType.GoldenCrowns, Codes = { GoldenCrownsCode, "Golden Crown Box" } });
            data.ConsumableCrowns.Add(new ConsumableCrown { Currency = CurrencyType.PlatinumCrowns, Codes = { PlatinumCrownsCode, "Platinum Crown Box" } });
        }
        if (data.GameItemOrder.Count == 0) data.GameItemOrder.AddRange(GroupOrder);
        if (data.FarmItemCategories.Count == 0) data.FarmItemCategories.AddRange(FarmCategories);
        // Links a code to a sprite. A code that any row already lists keeps that row, so existing
        // choices win and repeated calls change nothing. Otherwise the code joins the first row
        // with the same sprite: a "Brooder Feed" code and a "Teepee Feed" code both end up in one
        // "Item_Feed" row.
        void Row(string sprite, string code)
        {
            if (data.ItemImagesCode.Any(r => r.ItemCodes.Contains(code))) return;
            var row = data.ItemImagesCode.FirstOrDefault(r => r.SpriteName == sprite);
            if (row == null) data.ItemImagesCode.Add(row = new ImageItem { SpriteName = sprite });
            row.ItemCodes.Add(code);
        }
        // The currency codes get their rows without needing a catalogue item, and before the loop,
        // so a catalogue item with the same code cannot claim another sprite first.
        Row(GameIcons.GoldenCrowns, GoldenCrownsCode);
        Row(GameIcons.PlatinumCrowns, PlatinumCrownsCode);
        // Items with a null or empty code are passed over, and so are those whose group has no
        // sprite; a null group is looked up as "", which is not a key.
        foreach (var item in data.AllItems)
            if (item.Code is { Length: > 0 } code && GroupSprites.TryGetValue(item.CodeGroup ?? "", out var sprite)) Row(sprite, code);
    }

    /// <summary>
    /// The factory runs on the first read of Value and registers the finished atlas itself, so
    /// later reads neither repaint nor register again.
    /// </summary>
    static readonly Lazy<Atlas> painted = new(() =>
    {
        var a = new Atlas(AtlasName);
        a.Add("Item_CrownPouch", 64, 64, c => Pouch(c, Palette.Yellow));
        a.Add("Item_PlatinumPouch", 64, 64, c => Pouch(c, Palette.Platinum));
        a.Add("VIP_Token", 64, 64, VipToken);
        a.Add("Item_Package", 64, 64, c => Crate(c, Palette.Red, Palette.Yellow, ribbon: true));
        a.Add("Item_ToteWhite", 64, 64, c => Crate(c, Rgba.Hex("#E9E1D0"), Rgba.Hex("#8A6A3E"), ribbon: false));
        a.Add("Item_ToteGrey", 64, 64, c => Crate(c, Palette.MidGray, Palette.DarkGray, ribbon: false));
        a.Add("Item_ToteGold", 64, 64, c => Crate(c, Palette.Yellow, Palette.YellowPressed.Darken(0.3f), ribbon: false));
        a.Add("Item_Ticket", 64, 64, Ticket);
        a.Add("Item_Avatar", 64, 64, c =>
        {
            c.Circle(new(32, 32), 28, Palette.Blue);
            c.Circle(new(32, 25), 10, Palette.Text);
            // The maximum of two distances keeps only their overlap: the shoulders' circle is cut
            // off at radius 27, just inside the blue disc of radius 28.
            c.Fill(p => MathF.Max(CircleSdf(p, new(32, 56), 19), CircleSdf(p, new(32, 32), 27)), Palette.Text);
        });
        a.Add("Item_Quill", 64, 64, c =>
        {
            c.Fill(p => EllipseSdf(Rotate(p, new(36, 26), 40), new(36, 26), new(9, 22)), Palette.Text);
            c.Line(new(14, 54), new(34, 30), 3.5f, Palette.YellowPressed);
        });
        a.Add("Item_Feed", 64, 64, c =>
        {
            c.Fill(p => RoundedRectSdf(p, new UIRect(14, 18, 36, 40), 10), Rgba.Hex("#C9A36A"));
            c.RoundedRect(new UIRect(20, 10, 24, 12), 4, Rgba.Hex("#A88449"));
            c.Circle(new(32, 40), 7, Palette.Yellow);
        });
        a.Add("Item_Booster", 64, 64, c =>
        {
            c.RoundedRect(new UIRect(22, 8, 20, 10), 3, Palette.LightGray);
            c.Fill(p => RoundedRectSdf(p, new UIRect(16, 16, 32, 42), 9), Palette.Green);
            // The minimum of two distances joins the shapes: two strokes, each 22 long and centred
            // on (32, 37), make an even plus sign.
            c.Fill(p => MathF.Min(SegmentSdf(p, new(32, 26), new(32, 48), 6), SegmentSdf(p, new(21, 37), new(43, 37), 6)), Palette.Text);
        });
        a.Add("Item_Pass", 64, 64, c =>
        {
            c.RoundedRect(new UIRect(8, 14, 48, 36), 6, Palette.Blue, Palette.Blue.Darken(0.25f));
            c.Fill(p => PolygonSdf(p, StarPoints(new(32, 32), 12, 5)), Palette.Yellow);
        });
        a.Add("Item_Shard", 64, 64, c =>
        {
            c.Polygon(Rgba.Hex("#7FD6F5"), new(32, 6), new(50, 28), new(32, 58), new(14, 28));
            // Reuses the top and right corners of the shard, so the lighter facet covers just the
            // right half of its upper part.
            c.Polygon(Rgba.Hex("#C8F0FF"), new(32, 6), new(50, 28), new(32, 28));
        });
        Atlases.Register(a);
        return a;
    });

    /// <summary>Paints and registers the atlas the first time it is asked for.</summary>
    public static void Register()
    {
        GameIcons.Register();
        _ = painted.Value;
    }

    /// <summary>The sprite of a group, or null when the group has none.</summary>
    public static string? SpriteOfGroup(string? group) => GroupSprites.GetValueOrDefault(group ?? "");

    /// <summary>
    /// Corners alternate between the outer radius (even i) and the inner one (odd i), 36 degrees
    /// apart: i = 0 is the outer point at -90, i = 1 the inner one at -54, and ten steps close the
    /// circle as a five-pointed star.
    /// </summary>
    static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++) pts[i] = c + (i % 2 == 0 ? outer : inner) * Dir(-90 + i * 36);
        return pts;
    }

    static void Pouch(Canvas c, Rgba coin)
    {
        var bag = Rgba.Hex("#8A5A2B");
        // Bag and neck overlap between y 20 and 26, so their union fills as one outline without a
        // seam.
        c.Fill(p => MathF.Min(CircleSdf(p, new(32, 40), 20), RoundedRectSdf(p, new UIRect(24, 12, 16, 14), 5)), bag);
        c.Line(new(22, 24), new(42, 24), 3, bag.Darken(0.35f));
        c.Circle(new(32, 42), 10, coin);
        c.Ring(new(32, 42), 10, 2, coin.Darken(0.3f));
    }

    static void VipToken(Canvas c)
    {
        // The smaller disc is painted over this one, which leaves a rim 4 wide.
        c.Circle(new(32, 32), 28, Palette.YellowPressed.Darken(0.2f));
        c.Circle(new(32, 32), 24, Rgba.Hex("#7A3CC8"));
        c.Fill(p => PolygonSdf(p, StarPoints(new(32, 33), 16, 7)), Palette.Yellow);
    }

    static void Crate(Canvas c, Rgba body, Rgba trim, bool ribbon)
    {
        // The shade runs from light at the top edge (y 20, factor 0) through 0.5 at y 38 to dark
        // at the bottom (y 56, factor 1); the clamp holds points beyond the edges to the end
        // colours.
        c.Fill(p => RoundedRectSdf(p, new UIRect(8, 20, 48, 36), 5), p => Rgba.Lerp(body.Lighten(0.15f), body.Darken(0.15f), Math.Clamp((p.Y - 20) / 36, 0, 1)));
        c.RoundedRect(new UIRect(5, 12, 54, 12), 4, trim);
        if (ribbon)
        {
            // Drawn after body and lid so that it crosses both, from y 12 down to the body's
            // bottom at 56; the bow's rings sit 7 to either side of its centre, x 32.
            c.RoundedRect(new UIRect(28, 12, 8, 44), 2, trim.Lighten(0.1f));
            c.Ring(new(25, 9), 6, 3, trim);
            c.Ring(new(39, 9), 6, 3, trim);
        }
        else
        {
            c.RoundedRect(new UIRect(26, 30, 12, 9), 2, trim);
            c.Line(new(14, 44), new(50, 44), 2, trim.WithAlpha(0.6f));
        }
    }

    static void Ticket(Canvas c)
    {
        // Taking the maximum with a negated distance cuts that shape away: the circles are centred
        // on the ticket's side edges, x 6 and 58, so each removes a half-round notch.
        c.Fill(p => MathF.Max(RoundedRectSdf(p, new UIRect(6, 16, 52, 32), 5),
            -MathF.Min(CircleSdf(p, new(6, 32), 6), CircleSdf(p, new(58, 32), 6))), Palette.Yellow);
        c.Line(new(22, 20), new(22, 44), 2, Palette.DarkText.WithAlpha(0.5f));
        c.Fill(p => PolygonSdf(p, StarPoints(new(39, 32), 9, 4)), Palette.Red);
    }
}
