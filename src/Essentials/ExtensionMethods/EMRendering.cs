using System.Numerics;
using Engine;
using Engine.Render3D;

namespace Essentials.ExtensionMethods;

public static class EMRendering
{
    /// <summary>Whether the renderer's world bounding box touches the camera's view.</summary>
    public static bool IsVisibleFrom(this MeshRenderer renderer, Camera3D camera)
    {
        if (camera == null) throw new ArgumentNullException(nameof(camera), "Cannot be null.");
        var (min, max) = WorldBox(renderer);
        Span<Vector4> planes = stackalloc Vector4[6];
        camera.FrustumPlanes(planes);
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            // The box corner farthest along the plane's inward normal: when even it is outside, all of the box is.
            var far = new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z);
            if (Vector3.Dot(n, far) + p.W < 0) return false;
        }
        return true;
    }

    /// <summary>The axis-aligned box in world space around the mesh as placed now (a point at the object without one).</summary>
    static (Vector3 Min, Vector3 Max) WorldBox(MeshRenderer renderer)
    {
        if (renderer.Mesh is not { } mesh) return (renderer.Transform.Position, renderer.Transform.Position);
        var placement = renderer.Transform.LocalToWorld;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            var w = Vector3.Transform(corner, placement);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }
}
