using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using RCamera = Raylib_cs.Camera3D;

namespace Engine.Render3D;

/// <summary>
/// Draws the 3D world of a runtime with Raylib through the live camera, into the current render target, before the
/// UI. Meshes and textures are uploaded on first use and again when their version changes; what has not been drawn
/// for a while is released. Lit materials use a small Lambert shader (ambient, key and fill); if it does not compile
/// everything draws with Raylib's flat shader. Window host only: create, draw and dispose on the main thread.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    // Lighting is worked out per vertex: under software GL the fragment stage is what costs, and the world's
    // surfaces are smooth primitives and flat floors that per-vertex light suits.
    const string LitVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matNormal;
uniform vec4 colDiffuse;
uniform vec3 keyDir;
uniform vec3 keyColor;
uniform vec3 fillDir;
uniform vec3 fillColor;
uniform vec3 ambient;
out vec2 fragTexCoord;
out vec4 fragColor;
void main() {
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    float hemi = 0.7 + 0.3 * n.y;
    vec3 light = ambient * hemi + keyColor * max(dot(n, -keyDir), 0.0) + fillColor * max(dot(n, -fillDir), 0.0);
    vec4 base = colDiffuse * vertexColor;
    fragColor = vec4(base.rgb * light, base.a);
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    const string LitFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main() {
    finalColor = texture(texture0, fragTexCoord) * fragColor;
}";

    const string CutoutFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main() {
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    if (c.a < 0.5) discard;
    finalColor = c;
}";

    const string CutoutVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
void main() {
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    sealed class MeshSlot { public RMesh Mesh; public int Version; public long LastFrame; }
    sealed class TexSlot { public Texture2D Tex; public int Version; public long LastFrame; }

    readonly Dictionary<Mesh, MeshSlot> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<TextureImage, TexSlot> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<(MeshRenderer R, float Depth)> translucent = new();
    Shader lit, cutout;
    bool haveLit, haveCutout;
    int locKeyDir, locKeyColor, locFillDir, locFillColor, locAmbient;
    RMaterial litMaterial, flatMaterial;
    Texture2D white;
    Mesh shadowDisc = null!;
    long frame;
    bool disposed;

    public WorldRenderer()
    {
        flatMaterial = Raylib.LoadMaterialDefault();
        litMaterial = Raylib.LoadMaterialDefault();
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
            haveLit = Raylib.IsShaderValid(lit) && lit.Id != Rlgl.GetShaderIdDefault();
            if (haveLit)
            {
                locKeyDir = Raylib.GetShaderLocation(lit, "keyDir");
                locKeyColor = Raylib.GetShaderLocation(lit, "keyColor");
                locFillDir = Raylib.GetShaderLocation(lit, "fillDir");
                locFillColor = Raylib.GetShaderLocation(lit, "fillColor");
                locAmbient = Raylib.GetShaderLocation(lit, "ambient");
                litMaterial.Shader = lit;
            }
            else Log.Warning("the lit 3D shader did not compile; the world draws without lighting");
            cutout = Raylib.LoadShaderFromMemory(CutoutVertex, CutoutFragment);
            haveCutout = Raylib.IsShaderValid(cutout) && cutout.Id != Rlgl.GetShaderIdDefault();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "loading the 3D shaders");
            haveLit = haveCutout = false;
        }
        var b = new MeshBuilder();
        // A blob darkest in the middle: an inner disc and a ring fading to clear at the rim.
        b.Disc(Vector3.Zero, 0.55f, Rgba.White, 24);
        b.Ring(Vector3.Zero, 0.55f, 1f, Rgba.White, 24, 1f, Rgba.White.WithAlpha(0));
        shadowDisc = b.Build();
    }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes and textures held on the GPU now.</summary>
    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    public void Draw(Runtime runtime)
    {
        if (disposed) return;
        frame++;
        var world = World3D.For(runtime);
        var cam = world.LiveCamera;
        DrawCalls = 0;
        if (cam == null) { world.LastDrawCalls = 0; return; }
        if (cam.Background is { } bg) Raylib.ClearBackground(ToColor(bg));
        DrawLayer(world, cam, 0);
        if (world.EffectsCamera is { } fx) DrawEffectsPass(world, fx);
        world.LastDrawCalls = DrawCalls;
        if (frame % 120 == 0) Sweep();
    }

    /// <summary>
    /// A stage view's layer through its camera into the current render target, which the caller has cleared. Colours
    /// come out premultiplied by their alpha (the target's alpha only grows), so the picture lays over the UI with a
    /// premultiplied blend and its translucent parts keep their brightness.
    /// </summary>
    public void DrawStage(StageView stage)
    {
        if (disposed || stage.Camera is not { } cam) return;
        var world = World3D.For(stage.GameObject.Runtime);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        try { DrawLayer(world, cam, stage.Layer); }
        finally { Raylib.EndBlendMode(); }
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>The renderers of one layer through a camera: opaque first, then billboards, then translucent far to near.</summary>
    void DrawLayer(World3D world, Camera3D cam, int layer)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(0.001f, cam.Near), Math.Max(cam.Near + 0.01f, cam.Far));
        var pos = cam.Position;
        var rc = new RCamera(pos, pos + cam.Forward, cam.Up, Math.Clamp(cam.FieldOfView, 1f, 170f), CameraProjection.Perspective);
        Raylib.BeginMode3D(rc);
        try
        {
            SetLights(world, layer);
            translucent.Clear();
            foreach (var r in world.Renderers)
            {
                if (r.Mesh == null || r.Mesh.TriangleCount == 0 || !r.IsActiveAndEnabled || r.Layer != layer) continue;
                var (centre, radius) = r.WorldBounds();
                if (!cam.CanSee(centre, radius)) continue;
                var m = r.Material;
                if (m != null && m.Color.A < 0.999f)
                {
                    translucent.Add((r, Vector3.Transform(r.Transform.Position, cam.ViewMatrix).Z));
                    continue;
                }
                DrawRenderer(r);
            }
            DrawBillboards(world, cam, layer);
            // Translucent surfaces and shadows last, far to near, without writing depth.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            if (layer == 0) DrawShadows(world);
            DrawTranslucent();
        }
        finally
        {
            Raylib.EndMode3D();
            Rlgl.SetClipPlanes(0.01, 1000);
        }
    }

    /// <summary>The effects layer through the effects camera, translucent, far to near, over the world's depth.</summary>
    void DrawEffectsPass(World3D world, Camera3D cam)
    {
        translucent.Clear();
        foreach (var r in world.Renderers)
        {
            if (r.Layer != MeshRenderer.EffectsLayer || r.Mesh == null || r.Mesh.TriangleCount == 0 || !r.IsActiveAndEnabled) continue;
            var (centre, radius) = r.WorldBounds();
            if (!cam.CanSee(centre, radius)) continue;
            translucent.Add((r, Vector3.Transform(r.Transform.Position, cam.ViewMatrix).Z));
        }
        if (translucent.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(0.001f, cam.Near), Math.Max(cam.Near + 0.01f, cam.Far));
        var pos = cam.Position;
        Raylib.BeginMode3D(new RCamera(pos, pos + cam.Forward, cam.Up, Math.Clamp(cam.FieldOfView, 1f, 170f), CameraProjection.Perspective));
        try
        {
            Rlgl.DisableDepthMask();
            DrawTranslucent();
        }
        finally
        {
            Raylib.EndMode3D();
            Rlgl.SetClipPlanes(0.01, 1000);
        }
    }

    /// <summary>The gathered translucent renderers, far to near, with depth writes off; depth writes back on after.</summary>
    void DrawTranslucent()
    {
        translucent.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var (r, _) in translucent) DrawRenderer(r);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    void SetLights(World3D world, int layer)
    {
        if (!haveLit) return;
        Vector3 keyDir = Vector3.Normalize(new Vector3(-0.3f, -1, -0.4f)), fillDir = Vector3.Normalize(new Vector3(0.4f, -0.5f, 0.6f));
        Vector3 key = Vector3.Zero, fill = Vector3.Zero, amb = Vector3.Zero;
        bool anyKey = false, anyFill = false;
        foreach (var l in world.Lights)
        {
            if (!l.IsActiveAndEnabled || l.Layer != layer) continue;
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            switch (l.Kind)
            {
                case LightKind.Key when !anyKey: key = c; keyDir = l.Direction; anyKey = true; break;
                case LightKind.Fill when !anyFill: fill = c; fillDir = l.Direction; anyFill = true; break;
                case LightKind.Ambient: amb += c; break;
            }
        }
        // A world with no lights at all still shows its shapes.
        if (!anyKey && !anyFill && amb == Vector3.Zero) { key = new Vector3(0.8f); amb = new Vector3(0.35f); }
        Raylib.SetShaderValue(lit, locKeyDir, keyDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locKeyColor, key, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locFillDir, fillDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locFillColor, fill, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locAmbient, amb, ShaderUniformDataType.Vec3);
    }

    void DrawRenderer(MeshRenderer r)
    {
        var slot = MeshFor(r.Mesh!);
        var m = r.Material;
        bool useLit = haveLit && (m?.Lit ?? true);
        var mat = useLit ? litMaterial : flatMaterial;
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(m?.Color ?? Rgba.White);
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = m?.Texture != null ? TextureFor(m.Texture) : white;
        bool twoSided = m?.DoubleSided ?? false;
        if (twoSided) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
        // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Raylib.DrawMesh(slot.Mesh, mat, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        if (twoSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    void DrawShadows(World3D world)
    {
        if (world.Shadows.Count == 0) return;
        var slot = MeshFor(shadowDisc);
        foreach (var s in world.Shadows)
        {
            if (!s.IsActiveAndEnabled) continue;
            var (radius, opacity) = s.Now();
            if (opacity <= 0.01f || radius <= 0) continue;
            var p = s.Transform.Position;
            var at = Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(p.X, s.FloorHeight + 0.006f, p.Z);
            flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(0, 0, 0, (int)(opacity * 255));
            flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            Raylib.DrawMesh(slot.Mesh, flatMaterial, Matrix4x4.Transpose(at));
            DrawCalls++;
        }
    }

    void DrawBillboards(World3D world, Camera3D cam, int layer)
    {
        if (world.Billboards.Count == 0) return;
        var right = cam.Transform.Right;
        right.Y = 0;
        right = right.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(right);
        float t = (float)runtimeTime;
        foreach (var batch in world.Billboards)
        {
            if (!batch.IsActiveAndEnabled || batch.Items.Count == 0 || batch.Layer != layer) continue;
            Rlgl.DrawRenderBatchActive();
            if (haveCutout) Raylib.BeginShaderMode(cutout);
            var tex = batch.Strip != null ? TextureFor(batch.Strip) : white;
            Rlgl.SetTexture(tex.Id);
            var placement = batch.Transform.LocalToWorld;
            int frames = Math.Max(1, batch.Frames);
            float fw = 1f / frames;
            Rlgl.Begin(DrawMode.Quads);
            float hide = batch.HideNearerThan * batch.HideNearerThan;
            var eye = cam.Position;
            foreach (var b in batch.Items)
            {
                var basePos = Vector3.Transform(b.Position, placement);
                if (Vector3.DistanceSquared(basePos, eye) < hide) continue;
                if (batch.BobHeight > 0)
                    basePos.Y += batch.BobHeight * MathF.Max(0, MathF.Sin((t * batch.BobRate + b.Phase) * MathF.Tau));
                var c = b.Tint;
                float k = batch.Brightness;
                Rlgl.Color4ub(B(c.R * k), B(c.G * k), B(c.B * k), B(c.A));
                var (half, up) = BillboardAxes(right, b.Size, b.Rotation);
                var centre = basePos + new Vector3(0, b.Size.Y / 2, 0);
                float u0 = (b.Frame % frames) * fw, u1 = u0 + fw;
                Vertex(u0, 1, centre - half - up);
                Vertex(u1, 1, centre + half - up);
                Vertex(u1, 0, centre + half + up);
                Vertex(u0, 0, centre - half + up);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            if (haveCutout) Raylib.EndShaderMode();
            DrawCalls++;
        }
    }

    static void Vertex(float u, float v, Vector3 p) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, p.Z); }

    /// <summary>
    /// Half the picture's width and half its height as world vectors: upright across the view (along the camera's
    /// level right and the vertical), turned clockwise on screen by <paramref name="rotation"/> about its centre.
    /// </summary>
    public static (Vector3 Half, Vector3 Up) BillboardAxes(Vector3 right, Vector2 size, float rotation)
    {
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation), w = size.X / 2, h = size.Y / 2;
        return (right * (w * c) - Vector3.UnitY * (w * s), right * (h * s) + Vector3.UnitY * (h * c));
    }

    double runtimeTime => Raylib.GetTime();

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    MeshSlot MeshFor(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var slot) && slot.Version == mesh.Version) { slot.LastFrame = frame; return slot; }
        if (slot != null) Raylib.UnloadMesh(slot.Mesh);
        slot ??= new MeshSlot();
        slot.Mesh = Upload(mesh);
        slot.Version = mesh.Version;
        slot.LastFrame = frame;
        meshes[mesh] = slot;
        return slot;
    }

    /// <summary>
    /// Raylib frees the arrays of a mesh itself, so they come from its allocator. Meshes that fit 16-bit indices go up
    /// indexed (software GL shades each shared vertex once); larger ones are unrolled into plain triangles.
    /// </summary>
    static RMesh Upload(Mesh mesh)
    {
        bool indexed = mesh.VertexCount <= ushort.MaxValue;
        int n = indexed ? mesh.VertexCount : mesh.Indices.Length;
        var m = new RMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            int v = indexed ? i : mesh.Indices[i];
            var p = mesh.Positions[v]; var q = mesh.Normals[v]; var t = mesh.UVs[v]; var c = mesh.Colors[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            m.Colors[i * 4] = B(c.R); m.Colors[i * 4 + 1] = B(c.G); m.Colors[i * 4 + 2] = B(c.B); m.Colors[i * 4 + 3] = B(c.A);
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
            for (int i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = (ushort)mesh.Indices[i];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    Texture2D TextureFor(TextureImage img)
    {
        if (textures.TryGetValue(img, out var slot) && slot.Version == img.Version) { slot.LastFrame = frame; return slot.Tex; }
        if (slot != null) Raylib.UnloadTexture(slot.Tex);
        slot ??= new TexSlot();
        fixed (uint* px = img.Pixels)
        {
            var image = new Image { Data = px, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            slot.Tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref slot.Tex);
        Raylib.SetTextureFilter(slot.Tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(slot.Tex, TextureWrap.Repeat);
        slot.Version = img.Version;
        slot.LastFrame = frame;
        textures[img] = slot;
        return slot.Tex;
    }

    void Sweep()
    {
        foreach (var (k, s) in meshes.Where(kv => frame - kv.Value.LastFrame > 600).ToList())
        {
            Raylib.UnloadMesh(s.Mesh);
            meshes.Remove(k);
        }
        foreach (var (k, s) in textures.Where(kv => frame - kv.Value.LastFrame > 600).ToList())
        {
            Raylib.UnloadTexture(s.Tex);
            textures.Remove(k);
        }
    }

    static Color ToColor(Rgba c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in meshes.Values) Raylib.UnloadMesh(s.Mesh);
        meshes.Clear();
        foreach (var s in textures.Values) Raylib.UnloadTexture(s.Tex);
        textures.Clear();
        if (haveLit) Raylib.UnloadShader(lit);
        if (haveCutout) Raylib.UnloadShader(cutout);
        // The two materials share Raylib's default textures; only their map arrays are ours to free.
        Raylib.MemFree(litMaterial.Maps);
        Raylib.MemFree(flatMaterial.Maps);
    }
}
