/*
 * Builds triangle meshes in code for the renderer, in two stages: a mutable builder collects
 * shapes, then an array-backed mesh holds the checked result. Each shape method adds its vertices
 * through Vertex, which applies the current Placement, and then joins them by the returned numbers
 * through Triangle, which settles the winding from the stored normals; so vertices must exist
 * before the triangles that use them. Append is the exception: it copies finished indices with an
 * offset. Build turns the lists into arrays, and the Mesh constructor validates them and measures
 * the bounds that MeshRenderer.WorldBounds reads. The static factories on Mesh wrap a fresh
 * builder for one shape.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Render3D;

/// <summary>
/// Triangles built in code: positions, normals, texture coordinates and a colour per vertex, indexed.
/// A mesh is plain data; the window host uploads it once per <see cref="Version"/> and headless runs never do.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// The arrays are kept, not copied, so a caller that still holds one can change the mesh
    /// through it and must then call MarkChanged. The index check runs only here; indices edited
    /// later are not tested again.
    /// </summary>
    public Mesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Rgba[] colors, int[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("every vertex needs a normal, a texture coordinate and a colour");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must form whole triangles");
        // The cast to uint turns a negative index into a huge number (-1 becomes 4294967295), so
        // one comparison rejects both ends of the range. With no vertices, any index at all is
        // refused.
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException("an index points past the vertices");
        Positions = positions; Normals = normals; UVs = uvs; Colors = colors; Indices = indices;
        RecomputeBounds();
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] UVs { get; }
    public Rgba[] Colors { get; }
    public int[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Bumped after the arrays are changed in place, so the uploaded copy is refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The bounds are measured again along with the version, because WorldBounds derives its
    /// culling sphere from them: vertices moved outside stale bounds could vanish while still in
    /// view.
    /// </summary>
    public void MarkChanged() { Version++; RecomputeBounds(); }

    /// <summary>
    /// Finds the axis-aligned box of the positions in the mesh's own space, before any object
    /// transform. An empty mesh gets a zero box, since the loop would otherwise leave the inverted
    /// start values, with min above max.
    /// </summary>
    void RecomputeBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min; BoundsMax = max;
    }

    public static Mesh Box(Vector3 size, Rgba? color = null) => new MeshBuilder().Box(Vector3.Zero, size, color ?? Rgba.White).Build();
    public static Mesh Sphere(float radius, Rgba? color = null, int segments = 16)
        => new MeshBuilder().Sphere(Vector3.Zero, new Vector3(radius), color ?? Rgba.White, segments).Build();
    /// <summary>
    /// Stands on the origin and rises to the given height, as Cone does, whereas Box and Sphere are
    /// centred on the origin.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, Rgba? color = null, int segments = 16)
        => new MeshBuilder().Cylinder(Vector3.Zero, new Vector3(0, height, 0), radius, radius, color ?? Rgba.White, segments).Build();
    public static Mesh Cone(float radius, float height, Rgba? color = null, int segments = 16)
        => new MeshBuilder().Cylinder(Vector3.Zero, new Vector3(0, height, 0), radius, 0, color ?? Rgba.White, segments).Build();
    /// <summary>
    /// The height includes both round ends: radius 0.5 and height 2 put the sphere centres at y 0.5
    /// and 1.5, so the shape spans 0 to 2. A height under twice the radius puts both centres at the
    /// same point and leaves a plain sphere, two radii tall.
    /// </summary>
    public static Mesh Capsule(float radius, float height, Rgba? color = null, int segments = 12)
        => new MeshBuilder().Capsule(new Vector3(0, radius, 0), new Vector3(0, Math.Max(radius, height - radius), 0), radius, color ?? Rgba.White, segments).Build();
    public static Mesh Plane(Vector2 size, Rgba? color = null, Vector2? uvScale = null)
        => new MeshBuilder().Plane(Vector3.Zero, size, color ?? Rgba.White, uvScale ?? Vector2.One).Build();
    public static Mesh Disc(float radius, Rgba? color = null, int segments = 24)
        => new MeshBuilder().Disc(Vector3.Zero, radius, color ?? Rgba.White, segments).Build();

    /// <summary>One mesh from several, each placed by its matrix (static scenery drawn in one call).</summary>
    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Placement)> parts)
    {
        var b = new MeshBuilder();
        foreach (var (m, at) in parts) b.Append(m, at);
        return b.Build();
    }
}

/// <summary>
/// Collects primitives into one mesh. Everything added is placed by <see cref="Placement"/> first; triangles are
/// wound counter-clockwise seen from the side their normals face, whatever order the primitive produced.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The four vertex lists grow together, one entry each per Vertex call, so one number addresses
    /// the same vertex in all of them; the Mesh constructor rejects unequal lengths.
    /// </summary>
    readonly List<Vector3> pos = new();
    readonly List<Vector3> nrm = new();
    readonly List<Vector2> uv = new();
    readonly List<Rgba> col = new();
    readonly List<int> idx = new();

    /// <summary>Placement applied to everything added from now on.</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int VertexCount => pos.Count;

    /// <summary>
    /// ToArray copies the lists, so the builder can go on growing without touching a mesh it has
    /// already built.
    /// </summary>
    public Mesh Build() => new(pos.ToArray(), nrm.ToArray(), uv.ToArray(), col.ToArray(), idx.ToArray());

    /// <summary>
    /// Adds one vertex and returns its number for use in Triangle. The normal takes the placement's
    /// rotation and scale but not its translation, and is brought back to unit length; one that
    /// collapses to almost nothing becomes +Y, because normalizing a zero vector gives NaN.
    /// </summary>
    public int Vertex(Vector3 p, Vector3 n, Vector2 t, Rgba c)
    {
        pos.Add(Vector3.Transform(p, Placement));
        var tn = Vector3.TransformNormal(n, Placement);
        nrm.Add(tn.LengthSquared() > 1e-12f ? Vector3.Normalize(tn) : Vector3.UnitY);
        uv.Add(t);
        col.Add(c);
        return pos.Count - 1;
    }

    /// <summary>
    /// Compares the face direction given by the corner order with the sum of the three vertex
    /// normals, and swaps two corners when they oppose. Both come from already placed data, so a
    /// mirroring placement is handled too, and shape methods need not care about corner order. The
    /// normals must therefore point to the visible side.
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        var n = nrm[a] + nrm[b] + nrm[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    /// <summary>
    /// Splits along the a to c diagonal, so the corners must be given in order around the edge.
    /// </summary>
    public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    /// <summary>
    /// Places a finished mesh by its own matrix first and then by the builder's current placement.
    /// Its indices are shifted past the vertices already here: with 24 present, its index 0 becomes
    /// 24. They bypass Triangle, so the source's corner order is kept.
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 at)
    {
        var keep = Placement;
        Placement = at * keep;
        int start = pos.Count;
        for (int i = 0; i < mesh.VertexCount; i++) Vertex(mesh.Positions[i], mesh.Normals[i], mesh.UVs[i], mesh.Colors[i]);
        for (int i = 0; i < mesh.Indices.Length; i++) idx.Add(start + mesh.Indices[i]);
        Placement = keep;
        return this;
    }

    /// <summary>Runs <paramref name="add"/> with an extra placement laid over the current one.</summary>
    public MeshBuilder With(Matrix4x4 local, Action<MeshBuilder> add)
    {
        // Vectors are multiplied from the left, so local * keep applies the inner placement first:
        // a move of 1 along X inside a scale of 2 lands the origin at X = 2. The finally restores
        // the outer placement even if the callback throws.
        var keep = Placement;
        Placement = local * keep;
        try { add(this); }
        finally { Placement = keep; }
        return this;
    }

    /// <summary>
    /// Each face has four corners of its own, 24 in all, because a shared corner could hold only
    /// one normal and the edges would shade as if rounded.
    /// </summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Rgba color)
    {
        var h = size / 2;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // The in-face axis u must not be parallel to the normal, so the top and bottom faces
            // use X and the sides use Y. For size (2, 4, 6) the +X face is centred 1 along X, with
            // half-extents 2 along Y and 3 along Z.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            Vector3 c = center + n * h;
            Vector3 du = u * h, dv = v * h;
            int a = Vertex(c - du - dv, n, new(0, 0), color);
            int b = Vertex(c + du - dv, n, new(1, 0), color);
            int d = Vertex(c + du + dv, n, new(1, 1), color);
            int e = Vertex(c - du + dv, n, new(0, 1), color);
            Quad(a, b, d, e);
        }
        return this;
    }

    /// <summary>An ellipsoid with the given radii along X, Y and Z.</summary>
    public MeshBuilder Sphere(Vector3 center, Vector3 radii, Rgba color, int segments = 16, int rings = 0)
    {
        segments = Math.Max(4, segments);
        rings = rings > 0 ? rings : Math.Max(3, segments / 2);
        int start = pos.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            // The loop runs one past the last segment: the first and last columns share a position
            // but carry texture coordinates 0 and 1, so the picture closes without running
            // backwards over the last strip. The default 16 segments and 8 rings give 9 rows of 17
            // vertices.
            for (int k = 0; k <= segments; k++)
            {
                float th = 2 * MathF.PI * k / segments;
                var unit = new Vector3(s * MathF.Sin(th), y, s * MathF.Cos(th));
                var p = center + unit * radii;
                // Dividing by the radii gives the true ellipsoid normal, which leans towards the
                // flatter axis; the small floor avoids dividing by zero for a flattened shape.
                var n = Vector3.Normalize(unit / Vector3.Max(radii, new Vector3(1e-4f)));
                Vertex(p, n, new((float)k / segments, (float)r / rings), color);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < segments; k++)
            {
                int a = start + r * row + k, b = a + 1, c = a + row, d = c + 1;
                // At the poles a whole row shares one point, so one triangle of each cell would
                // have no area; the first ring skips the one with two top corners and the last
                // ring the one with two bottom corners.
                if (r > 0) Triangle(a, b, d);
                if (r < rings - 1) Triangle(a, d, c);
            }
        return this;
    }

    /// <summary>A tube from <paramref name="a"/> to <paramref name="b"/>, radius ra at a and rb at b (0 makes a cone), capped.</summary>
    public MeshBuilder Cylinder(Vector3 a, Vector3 b, float ra, float rb, Rgba color, int segments = 16, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var axis = b - a;
        float len = axis.Length();
        // Ends that coincide give no axis direction, so nothing is added; Capsule relies on this
        // when its two centres meet.
        if (len < 1e-6f) return this;
        var dir = axis / len;
        Basis(dir, out var u, out var v);
        // Tilts the side normals along the axis to match the taper: radius 1 to 0 over length 1
        // gives slope 1, a normal leaning 45 degrees towards b. Equal radii give 0, a purely
        // radial normal.
        float slope = (ra - rb) / len;
        int start = pos.Count;
        for (int k = 0; k <= segments; k++)
        {
            float th = 2 * MathF.PI * k / segments;
            var radial = u * MathF.Cos(th) + v * MathF.Sin(th);
            var n = Vector3.Normalize(radial + dir * slope);
            Vertex(a + radial * ra, n, new((float)k / segments, 0), color);
            Vertex(b + radial * rb, n, new((float)k / segments, 1), color);
        }
        for (int k = 0; k < segments; k++)
        {
            // Vertices alternate between the a end and the b end, so i0 and i2 lie on a's rim, i1
            // and i3 on b's. An end of radius 0 has its pair at one point, so the triangle using
            // both is left out.
            int i0 = start + k * 2, i1 = i0 + 1, i2 = i0 + 2, i3 = i0 + 3;
            if (ra > 0) Triangle(i0, i2, i3);
            if (rb > 0) Triangle(i0, i3, i1);
        }
        if (caps)
        {
            if (ra > 0) Cap(a, -dir, u, v, ra, color, segments);
            if (rb > 0) Cap(b, dir, u, v, rb, color, segments);
        }
        return this;
    }

    /// <summary>
    /// Makes a fan around a centre vertex, with rim vertices separate from the tube's because the
    /// cap's normal runs along the axis. The texture coordinates trace a circle of radius 0.5 about
    /// the picture's middle.
    /// </summary>
    void Cap(Vector3 c, Vector3 n, Vector3 u, Vector3 v, float r, Rgba color, int segments)
    {
        int mid = Vertex(c, n, new(0.5f, 0.5f), color);
        int first = pos.Count;
        for (int k = 0; k <= segments; k++)
        {
            float th = 2 * MathF.PI * k / segments;
            Vertex(c + (u * MathF.Cos(th) + v * MathF.Sin(th)) * r, n, new(0.5f + 0.5f * MathF.Cos(th), 0.5f + 0.5f * MathF.Sin(th)), color);
        }
        for (int k = 0; k < segments; k++) Triangle(mid, first + k, first + k + 1);
    }

    public MeshBuilder Cone(Vector3 baseCenter, Vector3 tip, float radius, Rgba color, int segments = 12)
        => Cylinder(baseCenter, tip, radius, 0, color, segments);

    /// <summary>
    /// Each end is a full sphere whose inner half lies hidden in the tube, so the tube needs no
    /// caps.
    /// </summary>
    public MeshBuilder Capsule(Vector3 a, Vector3 b, float radius, Rgba color, int segments = 12)
    {
        Cylinder(a, b, radius, radius, color, segments, caps: false);
        Sphere(a, new Vector3(radius), color, segments);
        Sphere(b, new Vector3(radius), color, segments);
        return this;
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y.</summary>
    public MeshBuilder Plane(Vector3 center, Vector2 size, Rgba color, Vector2 uvScale)
    {
        var h = size / 2;
        int a = Vertex(center + new Vector3(-h.X, 0, -h.Y), Vector3.UnitY, new(0, 0), color);
        int b = Vertex(center + new Vector3(h.X, 0, -h.Y), Vector3.UnitY, new(uvScale.X, 0), color);
        int c = Vertex(center + new Vector3(h.X, 0, h.Y), Vector3.UnitY, new(uvScale.X, uvScale.Y), color);
        int d = Vertex(center + new Vector3(-h.X, 0, h.Y), Vector3.UnitY, new(0, uvScale.Y), color);
        // This corner order winds downwards (for size 2 by 2 the cross product has Y = -4), and
        // Triangle turns it to match the +Y normals.
        Quad(a, b, c, d);
        return this;
    }

    /// <summary>A flat disc in the XZ plane facing +Y; texture coordinates are world X/Z times <paramref name="uvPerUnit"/>.</summary>
    public MeshBuilder Disc(Vector3 center, float radius, Rgba color, int segments = 24, float uvPerUnit = 1f)
        => Ring(center, 0, radius, color, segments, uvPerUnit);

    /// <summary>A flat ring (annulus) in the XZ plane facing +Y; inner radius 0 gives a disc.</summary>
    public MeshBuilder Ring(Vector3 center, float inner, float outer, Rgba color, int segments = 24, float uvPerUnit = 1f, Rgba? outerColor = null)
    {
        segments = Math.Max(3, segments);
        int start = pos.Count;
        for (int k = 0; k <= segments; k++)
        {
            float th = 2 * MathF.PI * k / segments;
            var dir = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
            var pi = center + dir * inner; var po = center + dir * outer;
            // Texture coordinates come from the position before Placement is applied: rings with
            // different centres under one placement share a continuous pattern, while moving a
            // ring by Placement carries its pattern along.
            Vertex(pi, Vector3.UnitY, new(pi.X * uvPerUnit, pi.Z * uvPerUnit), color);
            Vertex(po, Vector3.UnitY, new(po.X * uvPerUnit, po.Z * uvPerUnit), outerColor ?? color);
        }
        for (int k = 0; k < segments; k++)
        {
            int i0 = start + k * 2;
            // With an inner radius of 0 the inner vertices all sit at the centre, so this triangle
            // would be empty and the other one alone fills the disc.
            if (inner > 0) Triangle(i0, i0 + 2, i0 + 1);
            Triangle(i0 + 1, i0 + 2, i0 + 3);
        }
        return this;
    }

    /// <summary>
    /// An upright band around the Y axis from radius/height (r0, y0) to (r1, y1), facing outwards
    /// (or inwards with <paramref name="inward"/>): walls, steps and tiers of round buildings.
    /// </summary>
    public MeshBuilder Band(Vector3 center, float r0, float y0, float r1, float y1, Rgba color, int segments = 32, bool inward = false, Rgba? topColor = null, float uvPerUnit = 1f)
    {
        segments = Math.Max(3, segments);
        int start = pos.Count;
        float dr = r1 - r0, dy = y1 - y0;
        for (int k = 0; k <= segments; k++)
        {
            float th = 2 * MathF.PI * k / segments;
            var dir = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
            // The surface normal of a slanted band leans against its slope.
            var n = Vector3.Normalize(dir * dy - Vector3.UnitY * dr);
            if (inward) n = -n;
            // The horizontal coordinate is arc length at the wider edge, used for both edges so
            // the texture's columns stay upright on a slanted band.
            float s = th * Math.Max(r0, r1) * uvPerUnit;
            Vertex(center + dir * r0 + new Vector3(0, y0, 0), n, new(s, y0 * uvPerUnit), color);
            Vertex(center + dir * r1 + new Vector3(0, y1, 0), n, new(s, y1 * uvPerUnit), topColor ?? color);
        }
        for (int k = 0; k < segments; k++)
        {
            int i0 = start + k * 2;
            Triangle(i0, i0 + 2, i0 + 3);
            Triangle(i0, i0 + 3, i0 + 1);
        }
        return this;
    }

    /// <summary>
    /// A flat tapering strip along a path of points, seen from both sides: feathers, blades, plumes. The strip's
    /// faces look along <paramref name="facing"/>; its width lies across the path at each point.
    /// </summary>
    public MeshBuilder Ribbon(IReadOnlyList<Vector3> path, IReadOnlyList<float> widths, Vector3 facing, Rgba color, Rgba? tipColor = null)
    {
        if (path.Count < 2) return this;
        // The strip is built twice with opposite normals, and Triangle winds each copy to its own
        // side, so both faces can be lit separately.
        for (int face = 0; face < 2; face++)
        {
            int start = pos.Count;
            for (int i = 0; i < path.Count; i++)
            {
                // The last point has no next one, so it reuses the direction of the segment before
                // it. Where the path runs along facing the cross product vanishes, and the width
                // falls back to the X axis.
                var along = i + 1 < path.Count ? path[i + 1] - path[i] : path[i] - path[i - 1];
                var across = Vector3.Cross(along, facing);
                across = across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : Vector3.UnitX;
                var n = Vector3.Normalize(facing) * (face == 0 ? 1 : -1);
                // When there are fewer widths than points, the last width serves the rest; at
                // least one is required, as an empty list would be indexed at -1.
                float w = widths[Math.Min(i, widths.Count - 1)] / 2;
                // Colour and texture advance by point number, not distance: five points give 0,
                // 0.25, 0.5, 0.75 and 1 however unevenly they are spaced.
                float f = (float)i / (path.Count - 1);
                var c = tipColor is { } tc ? Rgba.Lerp(color, tc, f) : color;
                Vertex(path[i] - across * w, n, new(0, f), c);
                Vertex(path[i] + across * w, n, new(1, f), c);
            }
            for (int i = 0; i + 1 < path.Count; i++)
            {
                int a = start + i * 2;
                Triangle(a, a + 1, a + 3);
                Triangle(a, a + 3, a + 2);
            }
        }
        return this;
    }

    /// <summary>
    /// Gives two unit vectors at right angles to dir and each other; dir must already have unit
    /// length. The helper axis switches to X when dir is nearly vertical, because a cross product
    /// with a parallel Y would be almost zero and could not be normalized.
    /// </summary>
    static void Basis(Vector3 dir, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, dir));
        v = Vector3.Cross(dir, u);
    }
}
