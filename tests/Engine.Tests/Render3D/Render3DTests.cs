/*
 * Checks the 3D side without drawing anything: camera projection and visibility, the choice of the
 * live camera, the winding and merging of meshes, and the contact shadow's reaction to height and
 * scale. Camera tests share one helper that places and aims a camera, then compare its answers
 * with values worked out from the field of view. Mesh tests read the built positions, indices and
 * colours directly. Objects live in the host inherited from the base class, which is also where
 * the live camera is looked up.
 */
using System.Numerics;
using Engine;
using Engine.Render3D;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.Render3D;

public class Render3DTests : EngineTest
{
    /// <summary>
    /// The position is set before LookAt, since the direction to the target depends on where the
    /// camera stands.
    /// </summary>
    static Camera3D Camera(Vector3 at, Vector3 target, float fov = 60)
    {
        var cam = new GameObject("Cam").AddComponent<Camera3D>();
        cam.FieldOfView = fov;
        cam.Transform.Position = at;
        cam.LookAt(target);
        return cam;
    }

    [Fact]
    public void World_to_screen_maps_into_the_virtual_screen()
    {
        var cam = Camera(new Vector3(0, 0, 10), Vector3.Zero, fov: 60);
        Assert.Equal(new Vector2(640, 360), cam.WorldToScreen(Vector3.Zero));
        // One unit right at ten units away: 0.1 / (tan 30 deg * 16/9) of the half width.
        float expected = 640 + 640 * 0.1f / (MathF.Tan(MathF.PI / 6) * 1280f / 720f);
        // The field of view is vertical, so the width is scaled by 16/9. Here 0.1 / (0.5774 ×
        // 1.7778) × 640 is about 62.35, giving x = 702.35; one unit up moves y by the same 62.35,
        // to 297.65.
        var right = cam.WorldToScreen(new Vector3(1, 0, 0));
        Assert.Equal(expected, right.X, 2);
        Assert.Equal(360, right.Y, 2);
        var up = cam.WorldToScreen(new Vector3(0, 1, 0));
        Assert.Equal(360 - 360 * 0.1f / MathF.Tan(MathF.PI / 6), up.Y, 2);   // screen y grows downwards
        Assert.False(cam.TryWorldToScreen(new Vector3(0, 0, 20), out _));    // behind the camera
    }

    [Theory]
    [InlineData(0, 0, 0, 0.1f, true)]        // straight ahead
    [InlineData(0, 0, 20, 1f, false)]        // behind the camera
    [InlineData(0, 0, 20, 15f, true)]        // behind, but big enough to reach into view
    [InlineData(30, 0, 0, 1f, false)]        // far off to the side
    [InlineData(0, 0, -300, 1f, false)]      // past the far plane
    [InlineData(11, 0, 0, 1.5f, true)]       // centre just past the right edge (10.26 at this depth), rim inside
    [InlineData(11, 0, 0, 0.2f, false)]      // the same, too small to reach in
    public void Camera_sees_spheres_inside_its_view(float x, float y, float z, float radius, bool seen)
    {
        var cam = Camera(new Vector3(0, 0, 10), Vector3.Zero, fov: 60);
        // Puts the sphere at z = -300, which is 310 units from the camera, beyond the far plane by
        // much more than its radius. For the spheres at x = 11, the centre is about 0.51 from the
        // slanted side plane, so radius 1.5 reaches in and 0.2 does not.
        cam.Far = 200;
        Assert.Equal(seen, cam.CanSee(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_enabled_camera_with_the_highest_priority_is_live()
    {
        var a = Camera(new Vector3(0, 0, 5), Vector3.Zero);
        var b = Camera(new Vector3(5, 0, 0), Vector3.Zero);
        b.Priority = 3;
        var world = World3D.For(host.Runtime);
        Assert.Same(b, world.LiveCamera);
        b.Enabled = false;
        Assert.Same(a, world.LiveCamera);
        // The component is enabled again first, so that the next check rests on the inactive
        // object alone.
        b.Enabled = true;
        b.GameObject.SetActive(false);
        Assert.Same(a, world.LiveCamera);
    }

    /// <summary>
    /// The shapes are convex, which the outward test below depends on; a hollow or bent shape could
    /// have correct faces that point towards its centre.
    /// </summary>
    public static TheoryData<string, Mesh> ClosedMeshes => new()
    {
        { "box", Mesh.Box(new Vector3(1, 2, 3)) },
        { "sphere", Mesh.Sphere(1) },
        { "ellipsoid", new MeshBuilder().Sphere(Vector3.Zero, new Vector3(0.5f, 1, 2), Rgba.White, 12).Build() },
        { "cylinder", new MeshBuilder().Cylinder(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 1, 1, Rgba.White).Build() },
        { "cone", new MeshBuilder().Cone(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 1, Rgba.White).Build() },
        { "tilted tube", new MeshBuilder().Cylinder(new Vector3(-1, -1, 0.5f), new Vector3(1, 1, -0.5f), 0.6f, 0.3f, Rgba.White).Build() },
    };

    /// <summary>Back faces are culled when drawn, so a triangle wound inwards is a hole in the shape.</summary>
    [Theory]
    [MemberData(nameof(ClosedMeshes))]
    public void Closed_primitives_face_outwards_everywhere(string name, Mesh mesh)
    {
        // The middle of the bounds lies inside a convex shape, so a face wound outwards has a
        // normal that points away from it.
        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2;
        Assert.True(mesh.TriangleCount > 0, name);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]]; var b = mesh.Positions[mesh.Indices[i + 1]]; var c = mesh.Positions[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction. The cross product is twice
            // the area long, so this skips areas below 0.0000005.
            if (face.LengthSquared() < 1e-12f) continue;
            var mid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{name}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Merging_places_each_part_and_keeps_its_colours()
    {
        var red = Mesh.Box(Vector3.One, Rgba.Hex("#FF0000"));
        var blue = Mesh.Sphere(0.5f, Rgba.Hex("#0000FF"));
        var merged = Mesh.Merge(new[] { (red, Matrix4x4.CreateTranslation(10, 0, 0)), (blue, Matrix4x4.CreateScale(2)) });
        Assert.Equal(red.VertexCount + blue.VertexCount, merged.VertexCount);
        Assert.Equal(red.TriangleCount + blue.TriangleCount, merged.TriangleCount);
        // The blue sphere, doubled to radius 1 at the origin, sets the minimum and the upper y and
        // z. The red box, moved to x 9.5 to 10.5, sets the upper x.
        Assert.Equal(new Vector3(-1, -1, -1), merged.BoundsMin);
        Assert.Equal(new Vector3(10.5f, 1, 1), merged.BoundsMax);
        // Parts are joined in the order given, so the first vertex is red and the last is blue.
        Assert.Equal(Rgba.Hex("#FF0000"), merged.Colors[0]);
        Assert.Equal(Rgba.Hex("#0000FF"), merged.Colors[^1]);
        // Indices of the second part must be shifted past the first part's vertices and still stay
        // within the merged list.
        Assert.All(merged.Indices, i => Assert.InRange(i, 0, merged.VertexCount - 1));
    }

    [Fact]
    public void Contact_shadow_shrinks_and_fades_with_height()
    {
        var s = new GameObject("Bird").AddComponent<ContactShadow>();
        var (r0, o0) = s.Now();
        s.Transform.Position = new Vector3(0, 1.25f, 0);
        var (r1, o1) = s.Now();
        // High enough for the opacity to reach exactly zero, where 1.25 only made it fainter.
        s.Transform.Position = new Vector3(0, 9, 0);
        Assert.True(r1 < r0 && o1 < o0 && o1 > 0);
        Assert.Equal(0f, s.Now().Opacity);
        // A bird drawn twice as large casts a blob twice as wide.
        s.Transform.Position = Vector3.Zero;
        // Back at height 0 first, so that the radius differs from r0 by scale alone.
        s.Transform.LocalScale = new Vector3(2);
        Assert.Equal(2 * r0, s.Now().Radius, 4);
    }
}
