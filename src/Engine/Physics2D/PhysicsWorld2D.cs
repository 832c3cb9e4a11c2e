using System.Numerics;

namespace Engine.Physics2D;

/// <summary>A moving circle of a <see cref="PhysicsWorld2D"/>.</summary>
public sealed class PhysicsBody2D
{
    public Vector2 Position, Velocity;
    public float Radius;
    /// <summary>0..31; the world's layer matrix decides what the body hits.</summary>
    public int Layer;
    /// <summary>Whatever the caller ties to the body (its object, usually).</summary>
    public object? Owner;
    /// <summary>False once the body has left its world.</summary>
    public bool InWorld { get; internal set; }
}

/// <summary>
/// A rectangle that reports the bodies coming into it (once each, until they leave it) and hinders nothing.
/// </summary>
public sealed class PhysicsTrigger2D
{
    public Vector2 Min, Max;
    /// <summary>Layers whose bodies the trigger reports (bit per layer).</summary>
    public int LayerMask = ~0;
    public Action<PhysicsBody2D>? Entered;
    internal readonly HashSet<PhysicsBody2D> inside = new();
    internal readonly Predicate<PhysicsBody2D> Left;

    public PhysicsTrigger2D() => Left = b => !b.InWorld || !Contains(b.Position);

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}

/// <summary>
/// A small fixed-step physics world on the x/y plane (y up): circles pulled by gravity that bounce off static
/// segments and round pegs, and off one another, as the 32 × 32 layer matrix allows; rectangular triggers report
/// bodies coming in. Steps are of one fixed length whatever the frame rate, so a run is the same however its time is
/// handed in. Bodies are kept from moving more than a part of their radius in one step, so none tunnels through a wall.
/// </summary>
public sealed class PhysicsWorld2D
{
    readonly struct Segment(Vector2 a, Vector2 b, float radius, int layer, float depth = 0)
    {
        public readonly Vector2 A = a, B = b;
        public readonly float Radius = radius;
        public readonly int Layer = layer;
        /// <summary>Above 0 for a one-sided wall: how far behind its face the solid reaches.</summary>
        public readonly float Depth = depth;
    }

    readonly List<PhysicsBody2D> bodies = new();
    readonly List<Segment> statics = new();
    readonly List<PhysicsTrigger2D> triggers = new();
    readonly uint[] matrix = new uint[32];
    readonly List<(PhysicsTrigger2D Trigger, PhysicsBody2D Body)> entered = new();
    PhysicsBody2D[] order = [];
    int ordered;
    double accumulator;

    // The statics by grid cell, so a body tests only those near it: each static is listed in every cell its bounds,
    // grown by the reach of the largest body so far, overlap. Rebuilt when a static or a larger body comes.
    const float CellSize = 1f;
    int[][] cells = [];
    int gridX, gridY, gridW, gridH;
    float gridReach = -1, largestRadius;
    bool gridDirty = true;

    public PhysicsWorld2D()
    {
        Array.Fill(matrix, uint.MaxValue);
    }

    public Vector2 Gravity = new(0, -9.81f);
    /// <summary>Seconds of one step.</summary>
    public float FixedStep = 1f / 120;
    /// <summary>Steps one <see cref="Advance"/> may take; time beyond them is dropped, so a stalled frame does not snowball.</summary>
    public int MaxStepsPerAdvance = 12;
    /// <summary>Contact passes per step: more settle piles more firmly.</summary>
    public int Iterations = 3;
    /// <summary>Share of the speed into a surface kept on the rebound (0 dead, 1 elastic).</summary>
    public float Restitution = 0.35f;
    /// <summary>Share of the speed along a surface lost per contact and step.</summary>
    public float Friction = 0.002f;
    /// <summary>Share of a radius a body may move in one step.</summary>
    public float MaxTravel = 0.5f;

    public IReadOnlyList<PhysicsBody2D> Bodies => bodies;
    public int Steps { get; private set; }

    /// <summary>Whether bodies of the two layers touch (both ways).</summary>
    public bool Collides(int a, int b) => (matrix[a & 31] & (1u << (b & 31))) != 0;

    public void SetCollision(int a, int b, bool collide)
    {
        a &= 31; b &= 31;
        if (collide) { matrix[a] |= 1u << b; matrix[b] |= 1u << a; }
        else { matrix[a] &= ~(1u << b); matrix[b] &= ~(1u << a); }
    }

    /// <summary>Makes layer <paramref name="a"/> hit only the layers listed.</summary>
    public void CollideOnly(int a, params int[] layers)
    {
        for (int b = 0; b < 32; b++) SetCollision(a, b, false);
        foreach (var b in layers) SetCollision(a, b, true);
    }

    public PhysicsBody2D AddBody(Vector2 position, float radius, int layer, object? owner = null)
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "a body needs a size");
        var b = new PhysicsBody2D { Position = position, Radius = radius, Layer = layer & 31, Owner = owner, InWorld = true };
        bodies.Add(b);
        bodiesChanged = true;
        if (radius > largestRadius) { largestRadius = radius; if (radius > gridReach) gridDirty = true; }
        return b;
    }

    public void Remove(PhysicsBody2D body)
    {
        if (!body.InWorld) return;
        body.InWorld = false;
        bodies.Remove(body);
        bodiesChanged = true;
        foreach (var t in triggers) t.inside.Remove(body);
    }

    public void Clear()
    {
        foreach (var b in bodies) b.InWorld = false;
        bodies.Clear();
        bodiesChanged = true;
        foreach (var t in triggers) t.inside.Clear();
        accumulator = 0;
    }

    /// <summary>A static wall from <paramref name="a"/> to <paramref name="b"/>, with rounded ends of <paramref name="radius"/>.</summary>
    public void AddSegment(Vector2 a, Vector2 b, int layer, float radius = 0)
    {
        statics.Add(new Segment(a, b, radius, layer & 31));
        gridDirty = true;
    }

    /// <summary>
    /// A static one-sided wall: open to the left of <paramref name="a"/> → <paramref name="b"/>, solid to the right for
    /// <paramref name="depth"/>. A body pressed into it by a crowd behind it comes out on the open side, where a thin
    /// wall would let it through.
    /// </summary>
    public void AddWall(Vector2 a, Vector2 b, int layer, float depth)
    {
        if (!(depth > 0)) throw new ArgumentOutOfRangeException(nameof(depth), "a wall needs a depth");
        statics.Add(new Segment(a, b, 0, layer & 31, depth));
        gridDirty = true;
    }

    /// <summary>A static round peg.</summary>
    public void AddPeg(Vector2 centre, float radius, int layer) => AddSegment(centre, centre, layer, radius);

    public PhysicsTrigger2D AddTrigger(Vector2 min, Vector2 max, Action<PhysicsBody2D>? entered = null, int layerMask = ~0)
    {
        var t = new PhysicsTrigger2D { Min = Vector2.Min(min, max), Max = Vector2.Max(min, max), Entered = entered, LayerMask = layerMask };
        triggers.Add(t);
        return t;
    }

    /// <summary>Runs as many fixed steps as <paramref name="seconds"/> hold with what was left over before; answers the steps run.</summary>
    public int Advance(double seconds)
    {
        if (!(seconds > 0)) return 0;
        accumulator += seconds;
        int n = 0;
        while (accumulator >= FixedStep - 1e-9)
        {
            accumulator -= FixedStep;
            if (n == MaxStepsPerAdvance) { accumulator = 0; break; }
            Step();
            n++;
        }
        return n;
    }

    /// <summary>One step: gravity, movement, contacts, then the trigger reports (a report may remove bodies).</summary>
    public void Step()
    {
        float dt = FixedStep;
        foreach (var b in bodies)
        {
            b.Velocity += Gravity * dt;
            float most = b.Radius * MaxTravel / dt;
            float speed = b.Velocity.Length();
            if (speed > most) b.Velocity *= most / speed;
            b.Position += b.Velocity * dt;
        }
        for (int k = 0; k < Iterations; k++)
        {
            SolveBodies();
            foreach (var b in bodies) SolveStatics(b);
        }
        Steps++;
        ReportTriggers();
    }

    void BuildGrid()
    {
        gridDirty = false;
        gridReach = largestRadius;
        if (statics.Count == 0) { cells = []; gridW = gridH = 0; return; }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var bounds = new (int X0, int Y0, int X1, int Y1)[statics.Count];
        for (int i = 0; i < statics.Count; i++)
        {
            var s = statics[i];
            float grow = s.Radius + s.Depth + gridReach;
            minX = MathF.Min(minX, MathF.Min(s.A.X, s.B.X) - grow); maxX = MathF.Max(maxX, MathF.Max(s.A.X, s.B.X) + grow);
            minY = MathF.Min(minY, MathF.Min(s.A.Y, s.B.Y) - grow); maxY = MathF.Max(maxY, MathF.Max(s.A.Y, s.B.Y) + grow);
        }
        gridX = (int)MathF.Floor(minX / CellSize);
        gridY = (int)MathF.Floor(minY / CellSize);
        gridW = (int)MathF.Floor(maxX / CellSize) - gridX + 1;
        gridH = (int)MathF.Floor(maxY / CellSize) - gridY + 1;
        var lists = new List<int>?[gridW * gridH];
        for (int i = 0; i < statics.Count; i++)
        {
            var s = statics[i];
            float grow = s.Radius + s.Depth + gridReach;
            int x0 = Cell(MathF.Min(s.A.X, s.B.X) - grow, gridX, gridW), x1 = Cell(MathF.Max(s.A.X, s.B.X) + grow, gridX, gridW);
            int y0 = Cell(MathF.Min(s.A.Y, s.B.Y) - grow, gridY, gridH), y1 = Cell(MathF.Max(s.A.Y, s.B.Y) + grow, gridY, gridH);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (SegmentNearCell(s, grow, x + gridX, y + gridY)) (lists[y * gridW + x] ??= new()).Add(i);
        }
        cells = lists.Select(l => l?.ToArray() ?? []).ToArray();
    }

    static int Cell(float v, int origin, int count) => Math.Clamp((int)MathF.Floor(v / CellSize) - origin, 0, count - 1);

    /// <summary>Whether a static grown by <paramref name="grow"/> reaches the cell: a long slanted wall lists only the cells along it.</summary>
    static bool SegmentNearCell(in Segment s, float grow, int cx, int cy)
    {
        var centre = new Vector2((cx + 0.5f) * CellSize, (cy + 0.5f) * CellSize);
        float halfDiagonal = CellSize * 0.7072f;
        return Vector2.Distance(Closest(s.A, s.B, centre), centre) <= grow + halfDiagonal;
    }

    void SolveStatics(PhysicsBody2D b)
    {
        if (gridDirty) BuildGrid();
        if (gridW == 0) return;
        // The cell of the body's centre lists every static within the largest radius of it.
        int cx = (int)MathF.Floor(b.Position.X / CellSize) - gridX, cy = (int)MathF.Floor(b.Position.Y / CellSize) - gridY;
        if (cx < 0 || cy < 0 || cx >= gridW || cy >= gridH) return;
        uint hits = matrix[b.Layer];
        foreach (int index in cells[cy * gridW + cx])
        {
            var s = statics[index];
            if ((hits & (1u << s.Layer)) == 0) continue;
            if (s.Depth > 0 && SolveWall(b, s)) continue;
            var closest = Closest(s.A, s.B, b.Position);
            var d = b.Position - closest;
            float reach = b.Radius + s.Radius, dist2 = d.LengthSquared();
            if (dist2 >= reach * reach) continue;
            float dist = MathF.Sqrt(dist2);
            Vector2 n;
            if (dist > 1e-6f) n = d / dist;
            else
            {
                // Dead on the line: out along the segment's normal that faces up.
                var along = s.B - s.A;
                n = along.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitY;
                if (n.Y < 0) n = -n;
            }
            b.Position += n * (reach - dist);
            Bounce(b, n);
        }
    }

    /// <summary>A body over a one-sided wall's face, in front of it or inside its solid: out to the open side. False past its ends.</summary>
    bool SolveWall(PhysicsBody2D b, in Segment s)
    {
        var along = s.B - s.A;
        float len2 = along.LengthSquared();
        if (len2 < 1e-12f) return false;
        float t = Vector2.Dot(b.Position - s.A, along) / len2;
        if (t <= 0 || t >= 1) return false;
        var n = new Vector2(-along.Y, along.X) / MathF.Sqrt(len2);
        float side = Vector2.Dot(b.Position - s.A, n);
        if (side >= b.Radius || side <= -s.Depth) return true;
        b.Position += n * (b.Radius - side);
        Bounce(b, n);
        return true;
    }

    void Bounce(PhysicsBody2D b, Vector2 n)
    {
        float vn = Vector2.Dot(b.Velocity, n);
        if (vn >= 0) return;
        var tangent = b.Velocity - vn * n;
        b.Velocity = tangent * (1 - Friction) - Restitution * vn * n;
    }

    void SolveBodies()
    {
        int count = bodies.Count;
        if (count < 2) return;
        SortByLeftEdge();
        for (int i = 0; i < count; i++)
        {
            var a = order[i];
            uint hits = matrix[a.Layer];
            float right = a.Position.X + a.Radius;
            for (int j = i + 1; j < count; j++)
            {
                var b = order[j];
                if (b.Position.X - b.Radius > right) break;
                if ((hits & (1u << b.Layer)) == 0) continue;
                var d = b.Position - a.Position;
                float reach = a.Radius + b.Radius, dist2 = d.LengthSquared();
                if (dist2 >= reach * reach) continue;
                float dist = MathF.Sqrt(dist2);
                var n = dist > 1e-6f ? d / dist : Vector2.UnitX;
                // Half the overlap each, at most a quarter of the smaller radius a pass: a crowd then presses
                // gradually and the walls, solved after it, keep up.
                var push = n * MathF.Min((reach - dist) * 0.5f, 0.25f * MathF.Min(a.Radius, b.Radius));
                a.Position -= push;
                b.Position += push;
                float vn = Vector2.Dot(b.Velocity - a.Velocity, n);
                if (vn < 0)
                {
                    var impulse = n * (-(1 + Restitution) * vn * 0.5f);
                    a.Velocity -= impulse;
                    b.Velocity += impulse;
                }
            }
        }
    }

    /// <summary>
    /// The bodies by their left edges. The order is kept from pass to pass, where bodies move little, so an insertion
    /// sort puts it right in about one sweep; it is made afresh when bodies came or went.
    /// </summary>
    void SortByLeftEdge()
    {
        int count = bodies.Count;
        if (ordered != count || bodiesChanged)
        {
            if (order.Length < count) order = new PhysicsBody2D[Math.Max(count, order.Length * 2)];
            bodies.CopyTo(order);
            Array.Clear(order, count, order.Length - count);
            ordered = count;
            bodiesChanged = false;
        }
        for (int i = 1; i < count; i++)
        {
            var item = order[i];
            float key = item.Position.X - item.Radius;
            int j = i - 1;
            while (j >= 0 && order[j].Position.X - order[j].Radius > key)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
    }

    bool bodiesChanged;

    void ReportTriggers()
    {
        if (triggers.Count == 0) return;
        entered.Clear();
        foreach (var t in triggers)
        {
            if (t.inside.Count > 0) t.inside.RemoveWhere(t.Left);
            foreach (var b in bodies)
                if ((t.LayerMask & (1 << b.Layer)) != 0 && t.Contains(b.Position) && t.inside.Add(b)) entered.Add((t, b));
        }
        foreach (var (t, b) in entered)
        {
            if (!b.InWorld) continue;
            try { t.Entered?.Invoke(b); }
            catch (Exception ex) { Log.Exception(ex, "trigger report"); }
        }
    }

    static Vector2 Closest(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return a + ab * t;
    }
}
