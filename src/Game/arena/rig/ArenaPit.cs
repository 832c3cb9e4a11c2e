using System.Numerics;
using Engine;
using Engine.Render3D;
using Engine.UI;

namespace Talonvale.CinematicDirector;

/// <summary>
/// The cockpit the fight is staged in: a sand floor (radius <see cref="FloorRadius"/>, the fighting area well inside
/// it), a padded ring wall, tiers of stands with a billboard crowd, a lamp rig above, a warm key light and a cool
/// fill. Centre at the origin, floor at y = 0. All static scenery is merged into a handful of meshes built once.
/// </summary>
public static class ArenaPit
{
    public const float FloorRadius = 4.2f, WallHeight = 0.55f, FightRadius = 3f;
    public const int Tiers = 6;
    public const float FirstTier = 5.1f, TierDepth = 0.85f, TierRise = 0.5f;

    static TextureImage? sand, crowd;

    public static GameObject Build(GameObject parent)
    {
        var root = new GameObject("ArenaPit", parent);

        MeshRenderer.Create(root, "Floor", FloorMesh(), new Material { Texture = Sand() });
        MeshRenderer.Create(root, "Wall", WallMesh(), new Material());
        MeshRenderer.Create(root, "Stands", StandsMesh(), new Material { Texture = Sand() });
        MeshRenderer.Create(root, "Lamps", LampMesh(), new Material { Lit = false });

        var crowdObject = new GameObject("Crowd", root);
        var batch = crowdObject.AddComponent<BillboardBatch>();
        batch.Strip = CrowdStrip();
        batch.Frames = CrowdFrames;
        batch.BobHeight = 0.05f;
        batch.BobRate = 1.1f;
        batch.Brightness = 0.72f;
        FillCrowd(batch.Items);

        // The key is the lamp rig overhead, a little off the vertical so the birds keep a lit and a shaded side;
        // the cool fill comes low from the stands opposite, so no side of a rooster goes dead.
        Light3D.Create(root, "KeyLight", LightKind.Key, Rgba.Hex("#FFE2B8"), 1.0f, new Vector3(-1.6f, 8, 2.4f));
        Light3D.Create(root, "FillLight", LightKind.Fill, Rgba.Hex("#9CB0D4"), 0.45f, new Vector3(3.5f, 2.2f, -4.5f));
        Light3D.Create(root, "Ambient", LightKind.Ambient, Rgba.Hex("#58504E"), 1f, Vector3.Zero);
        return root;
    }

    static readonly Rgba SandLight = Rgba.Hex("#C9A87A"), SandDark = Rgba.Hex("#9C7D55");

    /// <summary>Sand grain: two octaves of noise with darker specks, tiled across the floor.</summary>
    public static TextureImage Sand() => sand ??= TextureImage.Fill(128, 128, (x, y) =>
    {
        float n = TextureImage.Noise(x, y, 128, 8, 3, 11);
        float g = TextureImage.Noise(x, y, 128, 64, 1, 29);
        float k = 0.82f + 0.22f * n + (g > 0.86f ? -0.12f : 0) + (g < 0.08f ? 0.06f : 0);
        return new Rgba(k, k * 0.98f, k * 0.95f);
    });

    static Mesh FloorMesh()
    {
        var b = new MeshBuilder();
        b.Ring(Vector3.Zero, 0, 2.2f, SandLight, 48, 0.6f);
        b.Ring(Vector3.Zero, 2.2f, FloorRadius, SandLight, 48, 0.6f, SandDark);
        // A worn chalk circle marking the fighting area.
        b.Ring(new Vector3(0, 0.003f, 0), FightRadius - 0.03f, FightRadius + 0.03f, Rgba.Hex("#F4E8D0"), 64, 0.6f);
        b.Ring(new Vector3(0, 0.003f, 0), 0.28f, 0.32f, Rgba.Hex("#F4E8D0"), 32, 0.6f);
        return b.Build();
    }

    static Mesh WallMesh()
    {
        var b = new MeshBuilder();
        var pad = Rgba.Hex("#8E2A24"); var padDark = Rgba.Hex("#5C1A18");
        b.Band(Vector3.Zero, FloorRadius, 0, FloorRadius, WallHeight, padDark, 64, inward: true, topColor: pad);
        b.Ring(new Vector3(0, WallHeight, 0), FloorRadius, FloorRadius + 0.22f, Rgba.Hex("#B88A34"), 64);
        b.Band(Vector3.Zero, FloorRadius + 0.22f, 0, FloorRadius + 0.22f, WallHeight, padDark, 64);
        // Seams of the padding every 30 degrees.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Box(dir * (FloorRadius - 0.005f) + new Vector3(0, WallHeight / 2, 0), new Vector3(0.05f, WallHeight, 0.05f), Rgba.Hex("#4A1412"));
        }
        return b.Build();
    }

    public static float TierHeight(int i) => 0.35f + i * TierRise;
    public static float TierRadius(int i) => FirstTier + i * TierDepth;

    static Mesh StandsMesh()
    {
        var b = new MeshBuilder();
        var walk = Rgba.Hex("#5A5048");
        b.Ring(new Vector3(0, 0.0f, 0), FloorRadius + 0.22f, FirstTier, walk, 64, 0.5f);
        float prev = 0;
        for (int i = 0; i < Tiers; i++)
        {
            float r = TierRadius(i), h = TierHeight(i);
            var riser = (i % 2 == 0 ? Rgba.Hex("#4A3428") : Rgba.Hex("#3E2C22"));
            var seat = (i % 2 == 0 ? Rgba.Hex("#8A6A4A") : Rgba.Hex("#7A5C40"));
            b.Band(Vector3.Zero, r, prev, r, h, riser, 64, inward: true);
            b.Ring(new Vector3(0, h, 0), r, r + TierDepth, seat, 64, 0.5f);
            prev = h;
        }
        float back = TierRadius(Tiers);
        b.Band(Vector3.Zero, back, prev, back, prev + 3.5f, Rgba.Hex("#2A2230"), 64, inward: true, topColor: Rgba.Hex("#14121C"));
        // Roof: a dark cone closing the hall above the lamps.
        b.Band(Vector3.Zero, back, prev + 3.5f, 2.5f, prev + 6.5f, Rgba.Hex("#14121C"), 48, inward: true);
        return b.Build();
    }

    static Mesh LampMesh()
    {
        var b = new MeshBuilder();
        float y = 5.2f;
        var frame = Rgba.Hex("#2A2A30");
        b.Box(new Vector3(0, y + 0.1f, 1.6f), new Vector3(3.4f, 0.08f, 0.08f), frame);
        b.Box(new Vector3(0, y + 0.1f, -1.6f), new Vector3(3.4f, 0.08f, 0.08f), frame);
        b.Box(new Vector3(1.6f, y + 0.1f, 0), new Vector3(0.08f, 0.08f, 3.4f), frame);
        b.Box(new Vector3(-1.6f, y + 0.1f, 0), new Vector3(0.08f, 0.08f, 3.4f), frame);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4 + i * MathF.PI / 2;
            var at = new Vector3(MathF.Sin(a) * 2.26f, y, MathF.Cos(a) * 2.26f);
            b.Cylinder(at + new Vector3(0, 0.2f, 0), at, 0.12f, 0.28f, frame, 12);
            b.Disc(at - new Vector3(0, 0.001f, 0), 0.26f, Rgba.Hex("#FFF4D6"), 12);
        }
        return b.Build();
    }

    const int CrowdFrames = 8;

    /// <summary>People seen from the pit: shirts of several colours, a few with raised arms; each frame 32 x 48.</summary>
    static TextureImage CrowdStrip() => crowd ??= BuildCrowdStrip();

    static TextureImage BuildCrowdStrip()
    {
        const int w = 32, h = 48;
        var img = new TextureImage(w * CrowdFrames, h);
        Rgba[] shirts = { Rgba.Hex("#E8E4DA"), Rgba.Hex("#C83A30"), Rgba.Hex("#2F6DC1"), Rgba.Hex("#E0B040"), Rgba.Hex("#3C8A5A"), Rgba.Hex("#6A4A8A"), Rgba.Hex("#D8D0C0"), Rgba.Hex("#30343C") };
        Rgba[] skins = { Rgba.Hex("#C08A60"), Rgba.Hex("#8E5E3C"), Rgba.Hex("#D8A878"), Rgba.Hex("#A8724A") };
        for (int f = 0; f < CrowdFrames; f++)
        {
            var shirt = shirts[f]; var skin = skins[f % skins.Length];
            var hair = Rgba.Hex(f % 3 == 0 ? "#201814" : "#2C2420");
            bool cheer = f % 3 == 1;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float cx = x - w / 2f + 0.5f;
                    Rgba c = Rgba.Clear;
                    // Shoulders and torso.
                    if (y >= 22 && MathF.Abs(cx) <= 13 - MathF.Max(0, 26 - y) * 1.2f) c = shirt.Darken((y - 22) * 0.01f);
                    // Head.
                    float dy = y - 13;
                    if (cx * cx / 36f + dy * dy / 56f <= 1) c = dy < -3 ? hair : skin;
                    // Raised arms.
                    if (cheer && y >= 2 && y < 26 && (MathF.Abs(cx - 11 + (26 - y) * 0.12f) < 2.2f || MathF.Abs(cx + 11 - (26 - y) * 0.12f) < 2.2f))
                        c = y < 7 ? skin : shirt;
                    img.Set(f * w + x, y, c);
                }
        }
        return img;
    }

    static void FillCrowd(List<Billboard> items)
    {
        var rng = new Random(1313);
        for (int i = 0; i < Tiers; i++)
        {
            float r = TierRadius(i) + TierDepth * 0.45f, h = TierHeight(i);
            int n = (int)(MathF.Tau * r / 0.62f);
            for (int k = 0; k < n; k++)
            {
                // Gaps here and there: not every seat is sold.
                if (rng.NextDouble() < 0.12) continue;
                float a = (k + (float)rng.NextDouble() * 0.4f) * MathF.Tau / n;
                float g = 0.8f + 0.2f * (float)rng.NextDouble();
                items.Add(new Billboard
                {
                    Position = new Vector3(MathF.Sin(a) * r, h, MathF.Cos(a) * r),
                    Size = new Vector2(0.52f, 0.78f) * (0.92f + 0.16f * (float)rng.NextDouble()),
                    Tint = new Rgba(g, g, g),
                    Frame = rng.Next(CrowdFrames),
                    Phase = (float)rng.NextDouble(),
                });
            }
        }
    }
}
