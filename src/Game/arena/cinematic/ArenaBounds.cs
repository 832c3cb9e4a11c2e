using System.Numerics;
using Engine;

/// <summary>
/// The arena's out-of-bounds tracker: a round trigger volume on the floor; each tracked rooster that leaves it is
/// appended to <see cref="OutOfRange"/> once per leaving.
/// </summary>
public sealed class ArenaBounds : Component
{
    static RunInstance<ArenaBounds> instance;
    public static ArenaBounds? Instance => instance.Get();

    public Vector3 Center;
    public float Radius = 3.2f;
    public readonly List<Transform> OutOfRange = new();
    readonly List<Transform> tracked = new();
    readonly HashSet<Transform> outside = new();

    protected override void Start() { instance.Set(this); }
    protected override void OnDestroy() { instance.Clear(this); }

    public void Track(Transform rooster) { if (!tracked.Contains(rooster)) tracked.Add(rooster); }

    public bool Contains(Vector3 p)
    {
        var d = p - Center; d.Y = 0;
        return d.Length() <= Radius;
    }

    protected override void Update()
    {
        foreach (var t in tracked)
        {
            if (!t.GameObject.IsAlive()) continue;
            bool inside = Contains(t.Position);
            if (!inside && outside.Add(t)) OutOfRange.Add(t);
            else if (inside) outside.Remove(t);
        }
    }

    public void RemoveFromList(Transform cock)
    {
        int i = OutOfRange.IndexOf(cock);
        if (i >= 0) OutOfRange.RemoveAt(i);
        OutOfRange.TrimExcess();
    }
}
