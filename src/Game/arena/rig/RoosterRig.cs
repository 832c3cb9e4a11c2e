using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Render3D;
using Engine.UI;

namespace Talonvale.CinematicDirector;

/// <summary>
/// A gamecock from primitives on a joint hierarchy of rigid parts. The root stands with its feet at y = 0 and looks
/// along local +Z (its left side is +X); it is about half a unit tall to the comb. The primitives of each joint are
/// merged into one mesh with vertex colours, so a rooster costs one draw call per joint.
/// </summary>
public static class RoosterRig
{
    // Joint names the pose clips drive.
    public const string Hips = "Hips", Body = "Body", Neck = "Neck", Head = "Head", Beak = "Beak", Tail = "Tail";
    public const string LeftWing = "LeftWing", RightWing = "RightWing";
    public const string LeftThigh = "LeftThigh", RightThigh = "RightThigh", LeftShank = "LeftShank", RightShank = "RightShank";
    public const string LeftFoot = "LeftFoot", RightFoot = "RightFoot", LeftSpur = "LeftSpur", RightSpur = "RightSpur";

    public const float HipHeight = 0.26f;
    /// <summary>The body leans back at rest: breast up, tail down, the upright stance of a gamecock.</summary>
    public const float BodyRestPitch = -22f;

    /// <summary>
    /// The way a rooster faces in the world: its root's +Z. (A transform's own Forward is -Z, the camera's
    /// convention; turn a rooster towards a direction with <see cref="Look.Rotation"/>.)
    /// </summary>
    public static Vector3 Facing(Transform rooster) => Vector3.Transform(Vector3.UnitZ, rooster.Rotation);

    public static GameObject Build(GameObject parent, string name, RoosterLook look)
    {
        var root = new GameObject(name, parent);
        var skin = new Material { Color = Rgba.White };
        var steel = new Material { Color = Rgba.White };
        // The five feather regions each have their own material, named as the breed skins look them up.
        Material Region(SkinRegion r) => new() { Color = Rgba.White, Name = BreedSkins.MaterialName(r) };
        Material coat = Region(SkinRegion.Coat), hackle = Region(SkinRegion.Hackle), saddle = Region(SkinRegion.Saddle),
            tailSkin = Region(SkinRegion.Tail), wingSkin = Region(SkinRegion.Wing);

        var hips = Joint(root, Hips, new(0, HipHeight, 0));
        var body = Joint(hips, Body, Vector3.Zero, Transform.FromEuler(new(BodyRestPitch, 0, 0)));
        Draw(body, coat, b =>
        {
            b.Sphere(new(0, 0.01f, 0), new(0.082f, 0.085f, 0.135f), look.Body, 18);
            b.Sphere(new(0, -0.018f, 0.07f), new(0.074f, 0.078f, 0.075f), look.Breast, 16);
        });
        Draw(Joint(body, "Saddle", Vector3.Zero), saddle, b =>
        {
            b.Sphere(new(0, 0.055f, -0.06f), new(0.066f, 0.04f, 0.085f), look.Saddle, 14);
            // Saddle hangers drooping over the rear of the wings.
            for (int side = -1; side <= 1; side += 2)
                b.Sphere(new(side * 0.055f, 0.02f, -0.085f), new(0.03f, 0.05f, 0.06f), look.Saddle, 10);
            for (int side = -1; side <= 1; side += 2)
                for (int i = 0; i < 5; i++)
                {
                    float z = -0.03f - i * 0.022f;
                    var top = new Vector3(side * 0.035f, 0.075f - i * 0.004f, z);
                    var tip = new Vector3(side * 0.085f, -0.03f - i * 0.006f, z - 0.035f);
                    var mid = (top + tip) / 2 + new Vector3(side * 0.02f, 0.012f, 0);
                    b.Ribbon(new[] { top, mid, tip }, new[] { 0.028f, 0.022f, 0.003f }, new Vector3(side, 0.3f, 0), look.Saddle, look.Saddle.Darken(0.2f));
                }
        });

        var neck = Joint(body, Neck, new(0, 0.06f, 0.095f), Transform.FromEuler(new(-BodyRestPitch - 8, 0, 0)));
        Draw(neck, hackle, b =>
        {
            b.Cylinder(new(0, -0.01f, 0), new(0, 0.125f, 0.02f), 0.042f, 0.028f, look.Body, 12);
            // The hackle: a mane of neck feathers, widest where it falls over the shoulders, with pointed tips
            // fanning out over the back and breast.
            b.Cylinder(new(0, -0.035f, -0.01f), new(0, 0.115f, 0.022f), 0.066f, 0.03f, look.Hackle, 14);
            b.Sphere(new(0, -0.03f, -0.015f), new(0.066f, 0.038f, 0.066f), look.Hackle, 12);
            Fringe(b, new(0, 0.1f, 0.02f), 0.03f, new(0, -0.055f, -0.02f), 0.08f, 16, 0.032f, look.Hackle, look.Hackle.Darken(0.18f), skipFront: true);
        });

        var head = Joint(neck, Head, new(0, 0.13f, 0.03f), Transform.FromEuler(new(8, 0, 0)));
        Draw(head, skin, b =>
        {
            b.Sphere(Vector3.Zero, new(0.034f, 0.036f, 0.042f), look.Hackle, 14);
            b.Sphere(new(0, -0.006f, 0.022f), new(0.026f, 0.026f, 0.026f), look.Comb.Darken(0.1f), 10);  // red face
            if (look.PeaComb)
            {
                // Pea comb: three low ridges side by side along the crown.
                for (int r = -1; r <= 1; r++)
                    b.Sphere(new(r * 0.008f, 0.034f - Math.Abs(r) * 0.004f, 0.012f), new(0.006f, 0.011f, 0.03f), look.Comb, 8);
            }
            else
            {
                // Single comb: a serrated blade along the crown.
                b.Sphere(new(0, 0.036f, 0.008f), new(0.008f, 0.022f, 0.038f), look.Comb, 10);
                for (int i = 0; i < 4; i++)
                    b.Sphere(new(0, 0.055f - Math.Abs(i - 1.5f) * 0.004f, 0.032f - i * 0.019f), new(0.007f, 0.013f, 0.009f), look.Comb, 8);
            }
            // Wattles under the beak.
            for (int side = -1; side <= 1; side += 2)
                b.Sphere(new(side * 0.011f, -0.038f, 0.03f), new(0.009f, 0.022f, 0.012f), look.Comb, 8);
            b.Cone(new(0, -0.002f, 0.035f), new(0, -0.016f, 0.082f), 0.014f, look.Beak, 10);
            for (int side = -1; side <= 1; side += 2)
            {
                b.Sphere(new(side * 0.026f, 0.01f, 0.018f), new(0.0085f), Rgba.Hex("#E89A2A"), 8);
                b.Sphere(new(side * 0.031f, 0.011f, 0.021f), new(0.0045f), Rgba.Hex("#101010"), 6);
            }
        });
        Joint(head, Beak, new(0, -0.012f, 0.08f));

        var tail = Joint(body, Tail, new(0, 0.05f, -0.12f), Transform.FromEuler(new(-BodyRestPitch, 0, 0)));
        Draw(tail, tailSkin, b => BuildTail(b, look));

        for (int side = -1; side <= 1; side += 2)
        {
            var wing = Joint(body, side > 0 ? LeftWing : RightWing, new(side * 0.074f, 0.035f, 0.055f));
            Draw(wing, wingSkin, b =>
            {
                // Coverts near the shoulder, the long flight feathers behind them; spread, they make the span.
                b.Sphere(new(side * 0.004f, -0.018f, -0.07f), new(0.016f, 0.052f, 0.095f), look.Wing, 14);
                b.Sphere(new(side * 0.006f, -0.035f, -0.15f), new(0.011f, 0.04f, 0.1f), look.WingBar, 12);
                b.Sphere(new(side * 0.002f, -0.01f, -0.02f), new(0.018f, 0.035f, 0.042f), look.Saddle.Darken(0.15f), 10);
            });
        }

        for (int side = -1; side <= 1; side += 2)
        {
            bool left = side > 0;
            var thigh = Joint(hips, left ? LeftThigh : RightThigh, new(side * 0.045f, -0.012f, -0.005f));
            Draw(thigh, coat, b => b.Sphere(new(0, -0.038f, 0.012f), new(0.032f, 0.058f, 0.04f), look.Body.Darken(0.12f), 12));
            var shank = Joint(thigh, left ? LeftShank : RightShank, new(0, -0.085f, 0.022f));
            Draw(shank, skin, b =>
            {
                b.Cylinder(Vector3.Zero, new(0, -0.153f, -0.01f), 0.013f, 0.011f, look.Legs, 8);
                b.Sphere(Vector3.Zero, new(0.016f), look.Body.Darken(0.2f), 8);
            });
            var foot = Joint(shank, left ? LeftFoot : RightFoot, new(0, -0.155f, -0.01f));
            Draw(foot, skin, b =>
            {
                for (int t = -1; t <= 1; t++)
                {
                    float yaw = t * 0.42f;
                    var tip = new Vector3(MathF.Sin(yaw) * 0.055f, -0.002f, MathF.Cos(yaw) * 0.055f);
                    b.Capsule(Vector3.Zero, tip, 0.0065f, look.Legs, 6);
                }
                b.Capsule(Vector3.Zero, new(0, -0.002f, -0.03f), 0.006f, look.Legs, 6);
            });
            var spur = Joint(shank, left ? LeftSpur : RightSpur, new(side * 0.004f, -0.118f, -0.012f));
            if (left)
            {
                // The blade, tied on with cord; it points back and a little up.
                Draw(spur, steel, b =>
                {
                    b.Sphere(new(0, 0.006f, 0), new(0.017f, 0.024f, 0.017f), Rgba.Hex("#B8302A"), 8);
                    b.Ribbon(new Vector3[] { new(0, 0, -0.005f), new(0, 0.008f, -0.05f), new(0, 0.022f, -0.1f), new(0, 0.04f, -0.135f) },
                        new[] { 0.016f, 0.014f, 0.009f, 0.001f }, Vector3.UnitX, look.Blade, look.Blade.Lighten(0.4f));
                });
            }
            else Draw(spur, skin, b => b.Cone(Vector3.Zero, new(0, 0.004f, -0.03f), 0.006f, Rgba.Hex("#E8DCC0"), 6));
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = RoosterClips.CreateController();
        var shadow = root.AddComponent<ContactShadow>();
        shadow.Radius = 0.2f;
        shadow.Opacity = 0.5f;
        animator.Evaluate(0);
        return root;
    }

    /// <summary>Sickles arching up and back with drooping tips, coverts below them, seen from both sides.</summary>
    static void BuildTail(MeshBuilder b, RoosterLook look)
    {
        var tip = look.Tail.Lighten(0.12f);
        var path = new List<Vector3>();
        var widths = new List<float>();
        void Feather(float x, float yaw, float rise, float length, float width, Rgba color)
        {
            path.Clear(); widths.Clear();
            const int n = 9;
            for (int i = 0; i < n; i++)
            {
                float s = (float)i / (n - 1);
                // Up and back, the arc bending over and down towards the tip.
                float y = rise * MathF.Sin(s * MathF.PI * 0.85f);
                float z = -length * s;
                path.Add(new Vector3(x + MathF.Sin(yaw) * -z, y, z * MathF.Cos(yaw)));
                widths.Add(width * (1 - 0.75f * s * s));
            }
            b.Ribbon(path, widths, new Vector3(MathF.Cos(yaw), 0, MathF.Sin(yaw)), color, tip);
        }
        // Two main sickles, then smaller ones fanning out.
        float k = Math.Clamp(look.TailLength, 0.6f, 1.4f);
        Feather(0.006f, 0.05f, 0.23f * k, 0.3f * k, 0.05f, look.Tail);
        Feather(-0.006f, -0.05f, 0.22f * k, 0.29f * k, 0.05f, look.Tail);
        Feather(0.02f, 0.22f, 0.17f * k, 0.25f * k, 0.042f, look.Tail);
        Feather(-0.02f, -0.22f, 0.17f * k, 0.25f * k, 0.042f, look.Tail);
        Feather(0.026f, 0.38f, 0.11f * k, 0.2f * k, 0.036f, look.Tail);
        Feather(-0.026f, -0.38f, 0.11f * k, 0.2f * k, 0.036f, look.Tail);
        Feather(0.0f, 0.0f, 0.08f, 0.17f, 0.06f, look.Saddle.Darken(0.25f));
        b.Sphere(new(0, 0.01f, 0.0f), new(0.04f, 0.04f, 0.05f), look.Tail, 10);
    }

    /// <summary>
    /// A ring of pointed feathers from a collar (centre, radius) down and out to a wider rim below: the hackle's
    /// hanging tips. <paramref name="skipFront"/> leaves the throat bare so the wattles stay clear.
    /// </summary>
    static void Fringe(MeshBuilder b, Vector3 top, float topRadius, Vector3 bottom, float bottomRadius, int count, float width,
        Rgba color, Rgba tip, bool skipFront = false)
    {
        for (int i = 0; i < count; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / count;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            if (skipFront && dir.Z > 0.8f) continue;
            var start = top + dir * topRadius;
            var end = bottom + dir * bottomRadius;
            var mid = (start + end) / 2 + dir * 0.012f;
            b.Ribbon(new[] { start, mid, end }, new[] { width, width * 0.8f, 0.002f }, dir, color, tip);
        }
    }

    static GameObject Joint(GameObject parent, string name, Vector3 at, Quaternion? rot = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        if (rot is { } r) go.Transform.LocalRotation = r;
        return go;
    }

    static void Draw(GameObject joint, Material material, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        var r = joint.AddComponent<MeshRenderer>();
        r.Mesh = b.Build();
        r.Material = material;
    }
}
