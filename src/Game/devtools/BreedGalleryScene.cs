/*
 * Lays the known breeds out in rows of four inside the arena pit, each with a name tag on a UI
 * root over the 3D view. Build places the camera before the roosters, because the tags are
 * projected through it, and adds each rooster's transform to the BreedTurntable on the world
 * object. From then on the turntable's Update turns them together.
 */
using System.Numerics;
using Engine;
using Engine.Render3D;
using Engine.UI;
using Talonvale.CinematicDirector;

/// <summary>A developer scene: every known breed in its skin, side by side in the pit, with its name; a slow turn shows all sides.</summary>
public static class BreedGalleryScene
{
    public const string Name = "BreedGallery";

    public static void Build()
    {
        var world = new GameObject("World");
        ArenaPit.Build(world);
        var cam = new GameObject("GalleryCamera", world).AddComponent<Camera3D>();
        cam.FieldOfView = 34;
        cam.Background = Rgba.Hex("#0B0F18");
        cam.Transform.Position = new Vector3(0, 1.35f, -3.6f);
        cam.LookAt(new Vector3(0, 0.35f, 0));

        var ui = Ui.Root("BreedGalleryUI");
        ui.Box("TitleBar", new(640, 36), new(1280, 72), Palette.Deep.WithAlpha(0.7f));
        ui.Label("Title", "Breeds", new(640, 36), Theme.FontTitle, bold: true);
        var breeds = BreedSkins.List.breeds;
        var turn = world.AddComponent<BreedTurntable>();
        for (int i = 0; i < breeds.Count; i++)
        {
            int row = i / 4, col = i % 4;
            var rooster = RoosterRig.Build(world, breeds[i].Name, RoosterLook.ForBreed(breeds[i].Name));
            rooster.Transform.LocalScale = new Vector3(1.35f);
            // Columns stand at x -1.425, -0.475, 0.475 and 1.425, centred before the camera; each
            // row lies 1.2 further away, so index 4 opens the second row at z 1.0.
            rooster.Transform.Position = new Vector3((col - 1.5f) * 0.95f, 0, row * 1.2f - 0.2f);
            BreedSkins.Dress(rooster, breeds[i]);
            turn.Roosters.Add(rooster.Transform);
            var at = cam.WorldToScreen(rooster.Transform.Position);
            var tag = ui.Label("Tag" + i, breeds[i].Name, at + new Vector2(0, 22), Theme.FontBody, bold: true);
            tag.Shadow = true;
        }
    }
}

/// <summary>Turns the gallery's roosters slowly about their own axes.</summary>
public sealed class BreedTurntable : Component
{
    public readonly List<Transform> Roosters = new();
    /// <summary>
    /// In radians; at 0.5 a second, a full turn takes about 12.6 seconds.
    /// </summary>
    float angle = 0.6f;

    protected override void Update()
    {
        angle += Time.DeltaTime * 0.5f;
        foreach (var r in Roosters) r.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
    }
}
