/*
 * Paints the farm's ground tiles and small props as vector shapes on a Canvas, with tile
 * coordinates u and v turned into canvas points by IsoPainter. PaintTile draws straight onto the
 * given canvas: a full-diamond base first, then flowers, furrows or path strips over it. PaintProp
 * puts the shadow on the target and the prop on a separate layer, then hands both to
 * FarmBuildingArt.Compose. Nothing is kept between calls, and the scatter comes from Random
 * objects with repeatable seeds, so a given name produces the same picture. Shapes are painted
 * back to front, so reordering calls changes what covers what.
 */
using System.Numerics;
using Engine.UI;
using static Talonvale.Farm.IsoPainter;
using C = Talonvale.Farm.FarmArt.Colours;

namespace Talonvale.Farm
{
    /// <summary>The map's ground: grass, dirt and path tiles, the placement mark, and the small props (decorations and debris).</summary>
    public static class FarmGroundArt
    {
        // ------------------------------------------------------------ tiles

        public static void PaintTile(Canvas c, Vector2 pivot, string name)
        {
            var p = new IsoPainter(c, pivot);
            // The corners run round the edge of the tile; PolygonSdf and the fills need this
            // order, as swapping two corners would make the outline cross itself.
            var diamond = new[] { p.P(0, 0), p.P(1, 0), p.P(1, 1), p.P(0, 1) };
            // Only the path cases use this seed. It is built from the length and last character
            // because string.GetHashCode differs between runs of the program. The name must not be
            // empty, or name[^1] throws.
            int seed = name.Length * 31 + name[^1];
            switch (name)
            {
                case FarmArt.TileGrass1: Grass(p, diamond, 1, C.Grass); break;
                case FarmArt.TileGrass2: Grass(p, diamond, 2, C.Grass.Darken(0.015f)); break;
                case FarmArt.TileGrass3: Grass(p, diamond, 3, C.Grass.Lighten(0.015f)); Flowers(p, 3); break;
                case FarmArt.TileDirt1: Dirt(p, diamond, 4); break;
                case FarmArt.TileDirt2: Dirt(p, diamond, 5); Furrows(p); break;
                case FarmArt.TilePathU: Grass(p, diamond, 6, C.Grass); Path(p, alongU: true, seed); break;
                case FarmArt.TilePathV: Grass(p, diamond, 7, C.Grass); Path(p, alongU: false, seed); break;
                // The second strip lies over the first. It takes seed + 1 because the same seed
                // would give the same pebble positions with u and v swapped.
                case FarmArt.TilePathCross: Grass(p, diamond, 8, C.Grass); Path(p, true, seed); Path(p, false, seed + 1); break;
                case FarmArt.TileMark:
                    p.Poly2(Rgba.White.WithAlpha(0.45f), diamond);
                    // The distance is negative inside the diamond, so this fills where it lies
                    // between -5.7 and -1.3: a white ring 4.4 wide, set just inside the tile's
                    // edge.
                    c.Fill(q => MathF.Abs(Canvas.PolygonSdf(q, diamond) + 3.5f) - 2.2f, Rgba.White);
                    break;
            }
        }

        /// <summary>
        /// The seed fixes the tuft layout, which is what sets the grass variants apart besides
        /// their base colour. The random draws are taken in sequence, so adding or removing one
        /// moves every tuft after it.
        /// </summary>
        static void Grass(IsoPainter p, Vector2[] diamond, int seed, Rgba baseColour)
        {
            // Nearly flat, so a field of tiles reads as one lawn rather than a grid; tufts and blades in two greens give
            // it a texture.
            p.Poly2(baseColour, diamond, 0.6f);
            var rng = new Random(seed * 7919);
            for (int i = 0; i < 38; i++)
            {
                float u = 0.06f + (float)rng.NextDouble() * 0.88f, v = 0.06f + (float)rng.NextDouble() * 0.88f;
                var a = p.P(u, v);
                // Next(3) gives 0, 1 or 2, so about two tufts in three are dark.
                bool dark = rng.Next(3) > 0;
                var ink = dark ? C.GrassDark.WithAlpha(0.6f) : C.GrassLight.WithAlpha(0.8f);
                float lean = (float)rng.NextDouble() * 4 - 2;
                p.Line2(a, a + new Vector2(lean, -4 - (float)rng.NextDouble() * 3), 1.3f, ink);
                // About one tuft in four gets a second blade, rooted 2 to the right and in the
                // same ink, so it reads as part of the same tuft.
                if (rng.Next(4) == 0) p.Line2(a + new Vector2(2, 0), a + new Vector2(lean + 3.5f, -4), 1.2f, ink);
            }
            for (int i = 0; i < 3; i++)
            {
                // Patch centres stay between 0.25 and 0.75, away from the tile's edges, where a
                // cut-off patch would show up the grid.
                float u = 0.25f + (float)rng.NextDouble() * 0.5f, v = 0.25f + (float)rng.NextDouble() * 0.5f;
                p.Ellipse2(p.P(u, v), new Vector2(9, 4), (i == 0 ? C.GrassDark : C.GrassLight).WithAlpha(0.16f), 3);
            }
        }

        static void Flowers(IsoPainter p, int seed)
        {
            // The multiplier differs from the one in Grass, so that seed 3 does not place flowers
            // on the same sequence as the tufts.
            var rng = new Random(seed * 104729);
            var colours = new[] { Rgba.White, Rgba.Hex("#FFE066"), Rgba.Hex("#FF8FB1") };
            for (int i = 0; i < 4; i++)
            {
                float u = 0.2f + (float)rng.NextDouble() * 0.6f, v = 0.2f + (float)rng.NextDouble() * 0.6f;
                var q = p.P(u, v);
                p.Circle2(q, 2.2f, colours[i % colours.Length]);
                p.Circle2(q, 0.9f, C.Gold);
            }
        }

        static void Dirt(IsoPainter p, Vector2[] diamond, int seed)
        {
            var left = p.P(0, 1); var right = p.P(1, 0);
            // The shade depends only on X: lightest at the left corner, plain C.Dirt halfway,
            // darkest at the right. Clamping holds points just outside the diamond to the end
            // colours.
            p.Poly2(q => Rgba.Lerp(C.Dirt.Lighten(0.06f), C.Dirt.Darken(0.06f), Math.Clamp((q.X - left.X) / (right.X - left.X), 0, 1)), diamond, 0.6f);
            var rng = new Random(seed * 6151);
            for (int i = 0; i < 16; i++)
            {
                float u = 0.08f + (float)rng.NextDouble() * 0.84f, v = 0.08f + (float)rng.NextDouble() * 0.84f;
                var q = p.P(u, v);
                float r = 1.2f + (float)rng.NextDouble() * 1.8f;
                // The dark ellipse goes first and 0.8 lower, so the light one on top leaves a thin
                // shaded rim under each pebble.
                p.Ellipse2(q + new Vector2(0, 0.8f), new Vector2(r, r * 0.6f), C.DirtDark.WithAlpha(0.7f));
                p.Ellipse2(q, new Vector2(r, r * 0.6f), C.DirtLight);
            }
        }

        static void Furrows(IsoPainter p)
        {
            for (int i = 1; i <= 3; i++)
            {
                // Gives furrows at v = 0.25, 0.5 and 0.75, each a dark line with a lighter one
                // 0.04 before it as its lit ridge.
                float v = i / 4f;
                p.Line2(p.P(0.08f, v), p.P(0.92f, v), 2.2f, C.DirtDark.WithAlpha(0.55f));
                p.Line2(p.P(0.08f, v - 0.04f), p.P(0.92f, v - 0.04f), 1.2f, C.DirtLight.WithAlpha(0.6f));
            }
        }

        static void Path(IsoPainter p, bool alongU, int seed)
        {
            // A sandy strip half a tile wide, across the tile from edge to edge, with a darker rim and pebbles.
            float w0 = 0.27f, w1 = 0.73f;
            // Both directions use the same band, 0.27 to 0.73, centred on the tile, so strips line
            // up from one tile to the next and at a crossing.
            Vector2[] strip = alongU
                ? [p.P(0, w0), p.P(1, w0), p.P(1, w1), p.P(0, w1)]
                : [p.P(w0, 0), p.P(w0, 1), p.P(w1, 1), p.P(w1, 0)];
            p.Poly2(C.PathEdge, strip, 0.6f);
            // The sand is inset by 0.05 at the sides but runs 0.02 past both ends. The rim
            // therefore shows along the strip's length and not as a bar where two path tiles meet.
            Vector2[] inner = alongU
                ? [p.P(-0.02f, w0 + 0.05f), p.P(1.02f, w0 + 0.05f), p.P(1.02f, w1 - 0.05f), p.P(-0.02f, w1 - 0.05f)]
                : [p.P(w0 + 0.05f, -0.02f), p.P(w0 + 0.05f, 1.02f), p.P(w1 - 0.05f, 1.02f), p.P(w1 - 0.05f, -0.02f)];
            p.Poly2(C.Path, inner);
            var rng = new Random(seed * 2749);
            for (int i = 0; i < 7; i++)
            {
                // Here a runs along the path and b across it, from 0.37 to 0.63, which keeps
                // pebble centres on the sand, whose band is 0.32 to 0.68.
                float a = (float)rng.NextDouble(), b = w0 + 0.1f + (float)rng.NextDouble() * (w1 - w0 - 0.2f);
                var q = alongU ? p.P(a, b) : p.P(b, a);
                p.Ellipse2(q, new Vector2(2.2f, 1.3f), C.PathEdge.Darken(0.1f));
            }
        }

        // ------------------------------------------------------------ decorations and debris

        public static void PaintProp(Canvas target, Vector2 pivot, string name)
        {
            var shadow = new IsoPainter(target, pivot);
            var layer = new Canvas(target.Width, target.Height);
            var p = new IsoPainter(layer, pivot);
            switch (name)
            {
                case FarmArt.DecorationTree: shadow.GroundEllipse(0.62f, 0.62f, 0.46f, Rgba.Black.WithAlpha(0.26f), 0, 10); Tree(p); break;
                case FarmArt.DecorationBush: shadow.GroundEllipse(0.56f, 0.56f, 0.36f, Rgba.Black.WithAlpha(0.24f), 0, 8); Bush(p); break;
                case FarmArt.DecorationFlowers: FlowerBed(p); break;
                case FarmArt.DecorationHaystack: shadow.GroundEllipse(0.58f, 0.58f, 0.42f, Rgba.Black.WithAlpha(0.24f), 0, 8); Haystack(p); break;
                case FarmArt.DecorationWell: shadow.GroundEllipse(0.6f, 0.6f, 0.4f, Rgba.Black.WithAlpha(0.24f), 0, 8); Well(p); break;
                case FarmArt.DebrisRock: shadow.GroundEllipse(0.56f, 0.56f, 0.36f, Rgba.Black.WithAlpha(0.24f), 0, 6); Rocks(p); break;
                case FarmArt.DebrisStump: shadow.GroundEllipse(0.56f, 0.56f, 0.3f, Rgba.Black.WithAlpha(0.24f), 0, 6); Stump(p); break;
                case FarmArt.DebrisWeeds: Weeds(p); break;
            }
            FarmBuildingArt.Compose(target, layer, C.Outline.WithAlpha(0.8f), 2f);
        }

        static void Tree(IsoPainter p)
        {
            p.Cylinder(0.5f, 0.5f, 0.08f, 0, 56, C.WoodDark, C.Wood);
            var c = p.P(0.5f, 0.5f, 90);
            // Array order is paint order. The upper lobe has shade 0 and the right one 0.2, so the
            // crown looks lit from the upper left, where the highlight below also sits.
            foreach (var (dx, dy, r, shade) in new[] { (-14f, 8f, 26f, 0.12f), (16f, 6f, 25f, 0.2f), (0f, -14f, 30f, 0f), (-4f, 14f, 24f, 0.08f) })
                p.Circle2(c + new Vector2(dx, dy), r, C.GrassDark.Darken(shade));
            p.Circle2(c + new Vector2(-10, -16), 16, C.Grass.Lighten(0.1f).WithAlpha(0.85f), 6);
            foreach (var (dx, dy) in new[] { (-18f, 2f), (8f, -20f), (18f, 10f) }) p.Circle2(c + new Vector2(dx, dy), 3.5f, Palette.Red);
        }

        static void Bush(IsoPainter p)
        {
            // The bush is built like the tree's crown: overlapping lobes, then a highlight, then
            // blossoms last so that nothing covers them.
            var c = p.P(0.5f, 0.5f, 16);
            foreach (var (dx, dy, r) in new[] { (-16f, 4f, 15f), (14f, 5f, 14f), (0f, -6f, 19f) })
                p.Circle2(c + new Vector2(dx, dy), r, C.GrassDark);
            p.Circle2(c + new Vector2(-6, -12), 10, C.Grass.WithAlpha(0.9f), 4);
            foreach (var (dx, dy) in new[] { (-12f, -2f), (6f, -12f), (14f, 4f), (-2f, 6f) }) p.Circle2(c + new Vector2(dx, dy), 2.6f, Rgba.Hex("#FF8FB1"));
        }

        static void FlowerBed(IsoPainter p)
        {
            p.Box(0.15f, 0.15f, 0.85f, 0.85f, 0, 8, C.Wood, C.DirtDark);
            var rng = new Random(41);
            var colours = new[] { Rgba.Hex("#FF6B8A"), Rgba.Hex("#FFE066"), Rgba.White, Rgba.Hex("#B07CFF") };
            for (int i = 0; i < 16; i++)
            {
                float u = 0.22f + (float)rng.NextDouble() * 0.56f, v = 0.22f + (float)rng.NextDouble() * 0.56f;
                // Height 8 is the top of the box, so stems grow from the soil; u and v stay within
                // 0.22 to 0.78, inside its 0.15 to 0.85 sides.
                var q = p.P(u, v, 8);
                p.Line2(q, q + new Vector2(0, -9), 1.4f, C.GrassDark);
                var head = q + new Vector2(0, -10);
                p.Circle2(head, 4, colours[i % colours.Length]);
                p.Circle2(head, 1.5f, C.Gold);
            }
        }

        static void Haystack(IsoPainter p)
        {
            // A round stack of hay: a dome on the ground with straws sticking out and a pitchfork in its top.
            var c0 = p.P(0.5f, 0.5f, 0);
            var rad = new Vector2(46, 23);
            var dome = c0 + new Vector2(0, -26);
            p.Ellipse2(c0, rad, C.StrawDark.Darken(0.1f));
            // Min joins the dome to the base ellipse, and max limits the base to points below the
            // dome's centre. The colour darkens to the right and downwards: level with the dome's
            // centre, the left edge gives 0.22 and the right edge 1.02, clamped to 1. The
            // rectangle must enclose the whole shape, so enlarge it along with the radii.
            p.Canvas.Fill(q => MathF.Min(Canvas.EllipseSdf(q, dome, new Vector2(46, 44)), MathF.Max(Canvas.EllipseSdf(q, c0, rad), dome.Y - q.Y)),
                q => Rgba.Lerp(C.Straw.Lighten(0.2f), C.StrawDark.Darken(0.15f), Math.Clamp((q.X - c0.X + 46) / 92 * 0.8f + (q.Y - dome.Y + 44) / 200, 0, 1)),
                UIRect.FromEdges(c0.X - 50, dome.Y - 48, c0.X + 50, c0.Y + rad.Y + 2));
            var rng = new Random(9);
            for (int i = 0; i < 34; i++)
            {
                float a = (float)rng.NextDouble() * MathF.PI, rr = 0.3f + (float)rng.NextDouble() * 0.65f;
                // The angle covers half a turn and the sine is negated, so straws start over the
                // upper dome; the 12 shifts them down to spread over its face.
                var q = dome + new Vector2(MathF.Cos(a) * 44 * rr, -MathF.Sin(a) * 40 * rr + 12);
                p.Line2(q, q + new Vector2(((float)rng.NextDouble() - 0.5f) * 8, 6), 1.3f, C.StrawDark.Darken(0.1f));
            }
            // The handle starts 30 above the dome's centre, inside its radius of 44, so the fork
            // looks stuck into the hay.
            p.Line2(dome + new Vector2(8, -30), dome + new Vector2(22, -64), 2.6f, C.WoodDark);
            var fork = dome + new Vector2(22, -64);
            foreach (var dx in new[] { -5f, 0f, 5f }) p.Line2(fork + new Vector2(dx * 0.8f, 0), fork + new Vector2(dx * 1.2f + 3, -12), 1.6f, C.Metal);
        }

        static void Well(IsoPainter p)
        {
            p.Cylinder(0.5f, 0.5f, 0.3f, 0, 30, C.Stone, C.StoneDark);
            // The water sits 0.5 above the rim height of 30 and is drawn after the cylinder, whose
            // top would otherwise hide it.
            p.GroundEllipse(0.5f, 0.5f, 0.22f, C.Water.Darken(0.3f), 30.5f);
            p.Post(0.5f, 0.2f, 26, 86, 0.035f, C.WoodDark);
            p.Post(0.5f, 0.8f, 26, 86, 0.035f, C.WoodDark);
            p.Rail(V(0.5f, 0.2f, 74), V(0.5f, 0.8f, 74), 3, C.Wood);
            p.Line2(p.P(0.5f, 0.5f, 74), p.P(0.5f, 0.5f, 44), 1.2f, Palette.DarkText);
            // The bucket's top, 46, is above the rope's end at 44, so drawing it after the rope
            // hides the loose end.
            p.BoxAt(0.5f, 0.5f, 0.06f, 0.06f, 36, 46, C.WoodLight);
            // The roof comes last and starts at 84, covering the post tops at 86.
            p.Gable(0.3f, 0.1f, 0.7f, 0.9f, 84, 104, false, C.RoofRed, C.Wood, 0.05f, 2);
        }

        static void Rocks(IsoPainter p)
        {
            foreach (var (u, v, r, h) in new[] { (0.65f, 0.6f, 20f, 22f), (0.4f, 0.45f, 26f, 30f), (0.62f, 0.3f, 14f, 14f) })
            {
                var c = p.P(u, v, h * 0.45f);
                // Shading is scaled by each rock's own r and h, so all sizes get the same light:
                // about 0.33 at the left edge, 0.68 in the centre, and clamped to 1 at the right.
                p.Ellipse2(c, new Vector2(r, h * 0.65f), q => Rgba.Lerp(C.Stone.Lighten(0.2f), C.StoneDark.Darken(0.1f), Math.Clamp((q.X - c.X + r) / (2 * r) * 0.7f + (q.Y - c.Y + h) / (3 * h), 0, 1)));
                p.Line2(c + new Vector2(-r * 0.3f, -h * 0.2f), c + new Vector2(r * 0.1f, h * 0.1f), 1.2f, C.StoneDark);
            }
            p.Ellipse2(p.P(0.3f, 0.75f, 2), new Vector2(8, 3), C.GrassDark);
        }

        static void Stump(IsoPainter p)
        {
            p.Cylinder(0.5f, 0.5f, 0.2f, 0, 26, C.WoodDark, Rgba.Hex("#E0B884"));
            var top = p.P(0.5f, 0.5f, 26);
            // A ground circle of radius 0.2 appears as an ellipse; 1.41 approximates the square
            // root of 2, giving about 18 by 9. The 0.2 must match the cylinder's radius, or the
            // growth rings no longer fit the cut face.
            var rad = new Vector2(0.2f * 64 * 1.41f, 0.2f * 32 * 1.41f);
            p.Canvas.Fill(q => MathF.Abs(Canvas.EllipseSdf(q, top, rad * 0.6f)) - 0.7f, Rgba.Hex("#B98A57"));
            p.Canvas.Fill(q => MathF.Abs(Canvas.EllipseSdf(q, top, rad * 0.3f)) - 0.7f, Rgba.Hex("#B98A57"));
            // Each root starts at height 4 just within the trunk's radius and runs down to the
            // ground outside it.
            p.Line2(p.P(0.32f, 0.5f, 4), p.P(0.2f, 0.42f, 0), 4, C.WoodDark);
            p.Line2(p.P(0.5f, 0.32f, 4), p.P(0.58f, 0.18f, 0), 4, C.WoodDark);
        }

        static void Weeds(IsoPainter p)
        {
            var rng = new Random(77);
            for (int i = 0; i < 22; i++)
            {
                float u = 0.2f + (float)rng.NextDouble() * 0.6f, v = 0.2f + (float)rng.NextDouble() * 0.6f;
                var q = p.P(u, v);
                float h = 14 + (float)rng.NextDouble() * 16, lean = (float)rng.NextDouble() * 10 - 5;
                // Every third stalk is olive, 8 of the 22, and the rest are dark green; heights
                // run from 14 to 30 with a lean of up to 5 either way.
                p.Line2(q, q + new Vector2(lean, -h), 2, i % 3 == 0 ? Rgba.Hex("#6B7F2A") : C.GrassDark.Darken(0.15f));
            }
            p.Circle2(p.P(0.45f, 0.5f) + new Vector2(0, -20), 3, Rgba.Hex("#D9C24A"));
        }
    }
}
