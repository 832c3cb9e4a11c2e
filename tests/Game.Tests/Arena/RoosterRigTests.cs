/*
 * Tests the rooster's skeleton, its animation clips and the pit by measuring the built scene
 * instead of comparing pictures. The constructor loads the gallery, which supplies the Meron, the
 * Wala and the ArenaPit by name. Pose tests share one pattern: Play puts an Animator at a chosen
 * moment of a state, Evaluate writes the pose into the transforms, and only then are positions
 * read. The remaining tests look at the controller's layers and parameters, the pit's meshes and
 * lights, and the choice of a look by breed.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Render3D;
using Talonvale.CinematicDirector;

namespace Game.Tests.Arena;

/// <summary>The rooster rig, its poses and the pit, as the state gallery scene builds them.</summary>
public sealed class RoosterRigTests : IDisposable
{
    readonly HeadlessHost host;

    public RoosterRigTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        // The gallery can be loaded by name only after its scene is registered.
        GameScenes.RegisterAll(host.Scenes);
        host.LoadScene(RoosterGalleryScene.Name);
    }

    public void Dispose() => host.Dispose();

    GameObject Rooster(string name) => host.Runtime.Find(name)!;

    /// <summary>Every state the fight logic cross-fades into by name.</summary>
    public static readonly string[] FightStates =
    {
        "Idle_Left", "Idle_Caw 1", "Approach_WalkBlendLook", "PeckGround", "PreAnim_FlyFeint", "PreAnim_Stare",
        "PreAnim_Stare2", "PreAnim_StareTest", "Attack_LeftKick", "Attack_SideStepRight", "Body_Hit01", "Head_Hit01",
        "KO_OnFall", "KO_OnFall2", "Land_Roll", "Transition_Death", "Transition_Landing",
        "Attack_Jump", "Attack_JumpKick", "Attack_AirSlash", "Attack_GroundPeck", "Attack_GroundSlash", "Land_Stand",
        "Dodge_Air", "Dodge_Ground", "PreAnim_Bob", "PreAnim_Scratch", "PreAnim_Flap", "PreAnim_Crow", "Death_Side", "Death_Back",
    };

    /// <summary>
    /// Turns each name into a test case of its own, so a failure points to a single state.
    /// </summary>
    public static TheoryData<string> States => new(FightStates);

    [Theory]
    [MemberData(nameof(States))]
    public void Each_fight_state_has_a_length_and_a_pose_that_keeps_the_bird_whole_and_above_the_floor(string state)
    {
        // A state missing from the table fails here, before its length is used below.
        Assert.True(RoosterClips.Lengths.TryGetValue(state, out float length) && length > 0);
        // The gallery's meron, and the breed with the longest tail beside it.
        foreach (var rooster in new[] { Rooster("Meron"), RoosterRig.Build(Rooster("Meron").Transform.Parent!.GameObject, "Long", RoosterLook.ForBreed("Albany")) })
            PoseStaysWhole(rooster, state, length);
    }

    /// <summary>
    /// Samples the state at its start, its end and three moments between, and checks each mesh part
    /// for finite position, distance from the root and depth. The clip's length in the controller
    /// must also agree with the table that the caller read.
    /// </summary>
    static void PoseStaysWhole(GameObject rooster, string state, float length)
    {
        var animator = rooster.GetComponent<Animator>()!;
        Assert.Equal(length, animator.Controller!.LengthOf(state), 4);
        // The root's position is taken once, before any pose, and stays the reference for all five
        // moments.
        var root = rooster.Transform.Position;
        foreach (float t in new[] { 0f, 0.2f, 0.45f, 0.7f, 1f })
        {
            animator.Play(state, 0, t);
            // A step of zero applies the pose without moving time on, so the sample stays exactly
            // at t.
            animator.Evaluate(0);
            foreach (var part in rooster.GetComponentsInChildren<MeshRenderer>())
            {
                var p = part.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{state} at {t}: {part.Name} not finite");
                Assert.True(Vector3.Distance(p, root) < 0.8f, $"{state} at {t}: {part.Name} flew off to {p}");
                // Toes may press a few millimetres into the sand; a wing, tail or body through the floor shows.
                var placement = part.Transform.LocalToWorld;
                // Every vertex is carried into world space, because a rotated part can reach lower
                // than its origin suggests.
                float lowest = part.Mesh!.Positions.Min(v => Vector3.Transform(v, placement).Y);
                Assert.True(lowest > -0.03f, $"{state} at {t}: {part.Name} sank into the floor ({lowest:0.000})");
            }
        }
    }

    /// <summary>A standing bird that floats above the sand, or a squat that lifts the feet, shows at once.</summary>
    [Theory]
    [InlineData("Idle_Left")]
    [InlineData("PreAnim_Stare")]
    [InlineData("PreAnim_Stare2")]
    [InlineData("PreAnim_StareTest")]
    [InlineData("PeckGround")]
    [InlineData("PreAnim_Bob")]
    [InlineData("Dodge_Ground")]
    public void Grounded_states_keep_a_foot_on_the_floor(string state)
    {
        var rooster = Rooster("Wala");
        var animator = rooster.GetComponent<Animator>()!;
        // The paths follow the bone chain from the hips, so a renamed or re-parented bone breaks
        // this lookup.
        var feet = new[] { rooster.Transform.Find("Hips/LeftThigh/LeftShank/LeftFoot")!, rooster.Transform.Find("Hips/RightThigh/RightShank/RightFoot")! };
        foreach (float t in new[] { 0f, 0.3f, 0.6f, 0.9f })
        {
            animator.Play(state, 0, t);
            animator.Evaluate(0);
            // Only the lower foot is measured. One leg may be raised, but if both lift more than
            // 0.025, or either sinks more than 0.02, the state fails.
            float lowest = feet.Min(f => f.Position.Y);
            Assert.InRange(lowest, -0.02f, 0.025f);
        }
    }

    [Fact]
    public void The_blend_layer_starts_idle_and_moves_only_the_legs()
    {
        var c = RoosterClips.CreateController();
        Assert.True(c.LayerCount >= 2);
        Assert.Equal("Idle_Left", c.DefaultState(RoosterClips.BlendLayer));
        foreach (var s in new[] { "Idle_Left", "Approach_WalkBlendLook" })
            Assert.Equal(RoosterClips.Lengths[s], c.LengthOf(s, RoosterClips.BlendLayer));
        // An unknown state reports a length of 0 instead of throwing.
        Assert.Equal(0f, c.LengthOf("No_Such_State"));

        // Fully weighted, the layer puts standing legs under a falling body and leaves the body falling.
        var animator = Rooster("Meron").GetComponent<Animator>()!;
        // The base layer is set to the very end of the fall, where the body lies furthest from the
        // idle pose; the blend layer then plays idle over it at full weight.
        animator.Play("KO_OnFall", 0, 1f);
        animator.Play("Idle_Left", RoosterClips.BlendLayer);
        animator.SetLayerWeight(RoosterClips.BlendLayer, 1);
        animator.Evaluate(0);
        var pose = animator.LastPose;
        // The hips still belong to the base layer. Were the blend layer to move them too, the roll
        // would be gone and this value would drop.
        Assert.True(MathF.Abs(pose.RotationOf(RoosterRig.Hips).Z) > 0.3f);   // still rolled onto its side
        // The expected thigh comes from sampling the idle clip directly at time 0 into an empty
        // pose, independent of the animator's layers.
        var standing = RoosterClips.CreateController().ClipOf("Idle_Left")!;
        var idle = new Pose();
        standing.Sample!(idle, 0, animator);
        Assert.Equal(idle.RotationOf(RoosterRig.LeftThigh), pose.RotationOf(RoosterRig.LeftThigh));
    }

    [Fact]
    public void The_walk_speeds_up_with_move_speed_and_turns_the_head_with_look_x()
    {
        var animator = Rooster("Meron").GetComponent<Animator>()!;
        var head = Rooster("Meron").Transform.Find("Hips/Body/Neck/Head")!;
        animator.Play("Approach_WalkBlendLook");
        // Returns the share of the clip covered in a tenth of a second at the given speed. Taking
        // the difference lets calls follow one another without rewinding.
        float Advance(float speed)
        {
            animator.SetFloat(RoosterClips.MoveSpeed, speed);
            float before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
            animator.Evaluate(0.1f);
            return animator.GetCurrentAnimatorStateInfo(0).NormalizedTime - before;
        }
        Assert.True(Advance(7) > 2 * Advance(0.5f));
        // LookX is positive with the opponent to the right: the beak swings that way. The meron faces +X, so its
        // right is +Z.
        var beak = head.Find("Beak")!;
        // The signs below hold only for a bird facing +X, so that is confirmed first.
        Assert.True(Vector3.Distance(RoosterRig.Facing(Rooster("Meron").Transform), Vector3.UnitX) < 1e-4f);
        animator.SetFloat(RoosterClips.LookX, 60);
        animator.Evaluate(0);
        // Copied now because the beak's transform is overwritten by the next Evaluate.
        float right = beak.Position.Z;
        animator.SetFloat(RoosterClips.LookX, -60);
        animator.Evaluate(0);
        Assert.True(right > beak.Position.Z + 0.05f, $"looking right puts the beak at z {right:0.000}, left at {beak.Position.Z:0.000}");
    }

    [Fact]
    public void The_rooster_stands_on_the_floor_facing_plus_z_with_its_named_parts()
    {
        // Built under a fresh, unturned parent, so the bird's own forward direction is what gets
        // measured.
        var rooster = RoosterRig.Build(new GameObject("Test"), "Bird", RoosterLook.ForBreed("Hatch"));
        var animator = rooster.GetComponent<Animator>()!;
        animator.Play("Idle_Left");
        animator.Evaluate(0);
        // The loop below reports a missing part by a clear failure before this helper relies on it
        // being there.
        Transform Part(string name) => Find(rooster.Transform, name)!;
        foreach (var name in new[] { "Head", "Beak", "Body", "Tail", "LeftFoot", "RightFoot", "LeftSpur", "RightSpur" })
            Assert.NotNull(Find(rooster.Transform, name));
        Assert.InRange(Part("LeftFoot").Position.Y, -0.01f, 0.03f);
        Assert.InRange(Part("RightFoot").Position.Y, -0.01f, 0.03f);
        // The height comes from each mesh's BoundsMax corner placed in the world, not from its
        // vertices, so for tilted parts it is an estimate.
        float top = rooster.GetComponentsInChildren<MeshRenderer>().Max(r => Vector3.Transform(r.Mesh!.BoundsMax, r.Transform.LocalToWorld).Y);
        Assert.InRange(top, 0.42f, 0.62f);
        Assert.True(Part("Beak").Position.Z > Part("Body").Position.Z + 0.05f);   // the beak leads along +Z
        Assert.True(Part("Tail").Position.Z < Part("Body").Position.Z);
        // With Y up and the bird facing +Z, its left side lies towards +X.
        Assert.True(Part("LeftSpur").Position.X > 0 && Part("RightSpur").Position.X < 0);
        Assert.NotNull(rooster.GetComponent<ContactShadow>());
        // Turned to face +X, it leads with its beak that way.
        rooster.Transform.Rotation = Look.Rotation(Vector3.UnitX, Vector3.UnitY);
        Assert.True(Vector3.Distance(RoosterRig.Facing(rooster.Transform), Vector3.UnitX) < 1e-4f);
        Assert.True(Part("Beak").Position.X > Part("Body").Position.X + 0.05f);
    }

    /// <summary>
    /// Searches depth first, starting with the transform itself, and returns the first exact name
    /// or null. It needs no path, unlike the slash-separated lookups in the other tests.
    /// </summary>
    static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        foreach (var c in t.Children) { var hit = Find(c, name); if (hit != null) return hit; }
        return null;
    }

    [Fact]
    public void The_pit_is_a_few_merged_meshes_with_a_warm_key_and_a_cool_fill()
    {
        var pit = host.Runtime.Find("ArenaPit")!;
        // Renderers and billboard batches are added together as the number of things to draw, so
        // splitting a merged mesh pushes the total over the limit of 6.
        int draws = pit.GetComponentsInChildren<MeshRenderer>().Count + pit.GetComponentsInChildren<BillboardBatch>().Count;
        Assert.InRange(draws, 1, 6);
        // The crowd of more than 200 figures sits in a batch, which counts once in the total
        // above.
        Assert.True(pit.GetComponentInChildren<BillboardBatch>()!.Items.Count > 200);
        var lights = pit.GetComponentsInChildren<Light3D>();
        // Single also requires that there is just one key light and one fill light.
        var key = lights.Single(l => l.Kind == LightKind.Key);
        var fill = lights.Single(l => l.Kind == LightKind.Fill);
        Assert.True(key.Color.R > key.Color.B && fill.Color.B > fill.Color.R);
        Assert.True(key.Direction.Y < 0 && fill.Direction.Y < 0);   // both shine down onto the floor
        // Leaves more than half a unit of floor beyond the area where the birds fight.
        Assert.True(ArenaPit.FightRadius + 0.5f < ArenaPit.FloorRadius);
        var floor = pit.Transform.Find("Floor")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        // The floor's lowest point is at height 0, the level against which the pose tests measure
        // feet and parts.
        Assert.Equal(0f, floor.BoundsMin.Y, 3);
        Assert.True(floor.BoundsMax.X >= ArenaPit.FloorRadius - 0.01f);
    }

    /// <summary>
    /// Case does not matter for a look: "kelso" still gives Kelso. The skin lookup is stricter and
    /// matches names exactly.
    /// </summary>
    [Theory]
    [InlineData("Kelso", "Kelso")]
    [InlineData("kelso", "Kelso")]
    [InlineData("Grey", "Grey")]
    public void A_breed_name_picks_its_look(string asked, string breed) => Assert.Equal(breed, RoosterLook.ForBreed(asked).Breed);

    [Fact]
    public void An_unknown_breed_always_gets_the_same_catalogue_look()
    {
        var a = RoosterLook.ForBreed("Mystery Blue");
        // The same object must come back, not merely an equal one, so asking again cannot change
        // an unknown bird's appearance.
        Assert.Same(a, RoosterLook.ForBreed("Mystery Blue"));
        Assert.Contains(a.Breed, RoosterLook.KnownBreeds);
        Assert.NotNull(RoosterLook.ForBreed(null));
    }
}
