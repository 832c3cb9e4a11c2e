using System.Numerics;
using Engine;
using Engine.UI;
using static Engine.UI.Canvas;

namespace Talonvale.Farm
{
    /// <summary>
    /// Paints the ball-drop board's pictures into the atlas "FarmSlotMachineArt": a lit ball per bucket in the bucket's
    /// colour, the board's pegs, a basket per bucket in three states (idle, lit by a landing, glowing gold for a special
    /// landing) with the bucket's marks on its front, and the spark of the launch burst.
    /// </summary>
    public static class FarmSlotMachineArt
    {
        public const string AtlasName = "FarmSlotMachineArt";
        public const int BallSize = 48, PegSize = 24, SparkSize = 24, BasketWidth = 140, BasketHeight = 135;
        public const string Peg = "SlotPeg", Spark = "SlotSpark";

        /// <summary>Bucket colours: hens and unfit grey, then grade 1 green, 2 blue, 3 purple, 4 red and 5 gold.</summary>
        public static readonly Rgba[] BucketColours =
        [
            Rgba.Hex("#B8BFCA"), Rgba.Hex("#3CB371"), Rgba.Hex("#2F7DE1"), Rgba.Hex("#8E5BD6"), Rgba.Hex("#E0413A"), Rgba.Hex("#F5B82E"),
        ];

        static readonly Rgba Gold = Rgba.Hex("#F5B82E"), Deep = Rgba.Hex("#0E1726");

        public static string Ball(int bucket) => "SlotBall" + bucket;
        public static string Basket(int bucket, string state) => "SlotBasket" + bucket + state;

        static readonly Lazy<Atlas> atlas = new(Make);

        public static Atlas Atlas => atlas.Value;

        /// <summary>Makes sure the board's sprites are registered before the board names them.</summary>
        public static void Register() => _ = Atlas;

        static Atlas Make()
        {
            var a = new Atlas(AtlasName) { PaintInParallel = true };
            for (int i = 0; i < BucketColours.Length; i++)
            {
                int bucket = i;
                a.Add(Ball(bucket), BallSize, BallSize, c => PaintBall(c, BucketColours[bucket]));
                foreach (var state in new[] { SlotMachineColliders.Idle, SlotMachineColliders.Normal, SlotMachineColliders.Special })
                {
                    var s = state;
                    a.Add(Basket(bucket, s), BasketWidth, BasketHeight, c => PaintBasket(c, bucket, s));
                }
            }
            a.Add(Peg, PegSize, PegSize, PaintPeg);
            a.Add(Spark, SparkSize, SparkSize, PaintSpark);
            Atlases.Register(a);
            return a;
        }

        /// <summary>A ball lit from the upper left: shaded body, a darker rim and a small bright highlight.</summary>
        static void PaintBall(Canvas c, Rgba colour)
        {
            var m = new Vector2(BallSize / 2f, BallSize / 2f);
            float r = BallSize / 2f - 1.5f;
            var light = m + new Vector2(-0.38f, -0.42f) * r;
            c.Fill(p => CircleSdf(p, m, r), p =>
            {
                float k = Math.Clamp(Vector2.Distance(p, light) / (1.7f * r), 0, 1);
                var lit = Rgba.Lerp(colour.Lighten(0.45f), colour, Math.Clamp(k * 1.6f, 0, 1));
                return Rgba.Lerp(lit, colour.Darken(0.45f), Math.Clamp((k - 0.55f) / 0.45f, 0, 1));
            });
            c.Fill(p => MathF.Abs(CircleSdf(p, m, r - 0.8f)) - 0.8f, colour.Darken(0.55f).WithAlpha(0.7f));
            c.Fill(p => EllipseSdf(p, light + new Vector2(1, 1), new Vector2(r * 0.28f, r * 0.2f)), Rgba.White.WithAlpha(0.85f), 3);
        }

        static void PaintPeg(Canvas c)
        {
            var m = new Vector2(PegSize / 2f, PegSize / 2f);
            float r = PegSize / 2f - 2;
            c.Fill(p => CircleSdf(p, m + new Vector2(0, 1.5f), r), Rgba.Black.WithAlpha(0.4f), 2);
            c.Fill(p => CircleSdf(p, m, r), p => Rgba.Lerp(Rgba.Hex("#E8ECF2"), Rgba.Hex("#6B7280"), Math.Clamp((p.Y - 2) / (PegSize - 4), 0, 1)));
            c.Circle(m + new Vector2(-2.5f, -3), 2.2f, Rgba.White.WithAlpha(0.9f));
        }

        static void PaintSpark(Canvas c)
        {
            var m = new Vector2(SparkSize / 2f, SparkSize / 2f);
            c.Fill(p => CircleSdf(p, m, SparkSize / 2f - 1), p =>
            {
                float k = Math.Clamp(Vector2.Distance(p, m) / (SparkSize / 2f), 0, 1);
                return Rgba.Lerp(Rgba.White, Gold.WithAlpha(0), k);
            });
        }

        /// <summary>
        /// A basket: a dark open crate in the bucket's colour with a woven band, its rim lit when a ball lands
        /// ("BasketNormal") or ringed with a gold glow ("BasketSpecial"), and the bucket's marks on its front: an egg for
        /// hens and unfit, one pip per grade otherwise.
        /// </summary>
        static void PaintBasket(Canvas c, int bucket, string state)
        {
            var colour = BucketColours[bucket];
            float w = BasketWidth, h = BasketHeight;
            if (state == SlotMachineColliders.Special)
                c.Fill(p => RoundedRectSdf(p, new UIRect(2, 2, w - 4, h - 4), 16), p =>
                {
                    float k = Math.Clamp((p.Y - 2) / (h - 4), 0, 1);
                    return Gold.WithAlpha(0.55f * (1 - 0.6f * k));
                }, 10);
            var body = new UIRect(8, 10, w - 16, h - 16);
            c.Fill(p => RoundedRectSdf(p, body, 12), p => Rgba.Lerp(Deep.WithAlpha(0.55f), colour.Darken(0.55f).WithAlpha(0.9f), Math.Clamp((p.Y - body.Y) / body.Height, 0, 1)));
            c.RoundedRectOutline(body, 12, 4, colour.Darken(0.15f));
            // The woven band across the front.
            var band = new UIRect(body.X + 4, body.Bottom - 40, body.Width - 8, 30);
            c.Fill(p => RoundedRectSdf(p, band, 6), p =>
            {
                float weave = (MathF.Floor((p.X - band.X) / 10) + MathF.Floor((p.Y - band.Y) / 10)) % 2 == 0 ? 0.12f : 0f;
                return colour.Darken(0.2f - weave);
            });
            c.RoundedRectOutline(band, 6, 2, colour.Darken(0.5f));
            var rimColour = state switch
            {
                SlotMachineColliders.Normal => Rgba.White,
                SlotMachineColliders.Special => Gold.Lighten(0.3f),
                _ => colour.Lighten(0.2f),
            };
            c.Fill(p => RoundedRectSdf(p, new UIRect(4, 6, w - 8, 10), 5), rimColour);
            // The bucket's marks on the band.
            var centre = new Vector2(w / 2, band.Y + band.Height / 2);
            if (bucket == 0)
            {
                c.Fill(p => EllipseSdf(p, centre + new Vector2(0, 1), new Vector2(7, 9.5f)), Rgba.Black.WithAlpha(0.3f));
                c.Fill(p => EllipseSdf(p, centre, new Vector2(7, 9.5f)), Rgba.Hex("#F2F4F8"));
            }
            else
            {
                float step = 16, x0 = centre.X - (bucket - 1) * step / 2;
                for (int i = 0; i < bucket; i++)
                {
                    var at = new Vector2(x0 + i * step, centre.Y);
                    c.Circle(at + new Vector2(0, 1), 6, Rgba.Black.WithAlpha(0.3f));
                    c.Circle(at, 6, bucket >= 4 ? Gold.Lighten(0.2f) : Rgba.Hex("#F2F4F8"));
                }
            }
        }
    }
}
