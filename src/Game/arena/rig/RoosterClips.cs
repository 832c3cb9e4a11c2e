/*
 * Poses the rooster by formula: each state is a function of clip time that fills a Stance, a flat
 * set of angles and offsets, and Write alone turns that Stance into joint rotations.
 * CreateController wraps every entry of Defs in two clips, one for the whole body and one that
 * writes only the leg joints. When a clip is sampled, Sample clears the thread's shared Stance,
 * runs the pose function on it, and Write consumes it at once. The pose functions are built from
 * three curve helpers, K for keyed values, Wave for steady cycles and Beat for bursts, and take
 * time as a fraction of the clip from 0 to 1.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Talonvale.CinematicDirector;

/// <summary>
/// The rooster's animator states: one table of state names and clip lengths that the fight's behaviours and the
/// tests share (behaviour timing reads normalised times, so a length here is a timing of the fight), and the
/// procedural pose of each state on the joints of <see cref="RoosterRig"/>.
/// Layer 0 is the whole body; layer 1 (the landing blend layer) holds leg-only versions of every state, the idle
/// first, laid over the body by the layer's weight.
/// </summary>
public static class RoosterClips
{
    /// <summary>
    /// Names of the animator floats the walk reads. MoveSpeed drives both stride and playback rate;
    /// LookX goes straight into Stance.Look, so it is in degrees, positive to the bird's right.
    /// </summary>
    public const string MoveSpeed = "MoveSpeed", LookX = "LookX";
    public const int BodyLayer = 0, BlendLayer = 1;

    public static IReadOnlyDictionary<string, float> Lengths { get; }

    /// <summary>
    /// Pose receives the clip time, the animator for live parameters and a Stance that has just
    /// been reset. Rate stays null for a state whose playback does not depend on a parameter.
    /// </summary>
    readonly record struct Def(string Name, float Length, bool Loop, Action<float, Animator, Stance> Pose, Func<Animator, float>? Rate = null);

    /// <summary>
    /// The name is the key in Lengths and the state name on both layers, so renaming or retiming an
    /// entry changes all three together. Both layers receive the states in this order, which keeps
    /// the idle first. Looping entries need a pose whose values at 0 and 1 agree, or the bird jumps
    /// at each wrap.
    /// </summary>
    static readonly Def[] Defs =
    {
        new("Idle_Left", 2.0f, true, IdleLeft),
        new("Idle_Caw 1", 1.6f, false, Crow),
        new("Approach_WalkBlendLook", 0.8f, true, Walk, WalkRate),
        new("PeckGround", 1.4f, true, Peck),
        new("PreAnim_FlyFeint", 1.0f, false, FlyFeint),
        new("PreAnim_Stare", 1.5f, true, (t, a, s) => Stare(t, s, 0)),
        new("PreAnim_Stare2", 1.6f, true, (t, a, s) => Stare(t, s, 1)),
        new("PreAnim_StareTest", 1.2f, true, (t, a, s) => Stare(t, s, 2)),
        new("Attack_LeftKick", 0.6f, false, LeftKick),
        new("Attack_SideStepRight", 0.7f, false, SideStepRight),
        new("Body_Hit01", 0.8f, false, BodyHit),
        new("Head_Hit01", 0.8f, false, HeadHit),
        new("KO_OnFall", 1.2f, false, (t, a, s) => FallSide(t, s, -1, 0.3f, false)),
        new("KO_OnFall2", 1.2f, false, (t, a, s) => FallSide(t, s, 1, 0.15f, false)),
        new("Land_Roll", 0.9f, false, LandRoll),
        new("Transition_Death", 0.8f, false, TransitionDeath),
        new("Transition_Landing", 0.6f, false, TransitionLanding),
        new("Attack_Jump", 1.0f, false, (t, a, s) => Jump(t, s, 0)),
        new("Attack_JumpKick", 1.0f, false, (t, a, s) => Jump(t, s, 1)),
        new("Attack_AirSlash", 1.0f, false, (t, a, s) => Jump(t, s, 2)),
        new("Attack_GroundPeck", 0.9f, false, GroundPeck),
        new("Attack_GroundSlash", 0.9f, false, GroundSlash),
        new("Land_Stand", 0.6f, false, LandStand),
        new("Dodge_Air", 1.0f, false, DodgeAir),
        new("Dodge_Ground", 0.8f, false, DodgeGround),
        new("PreAnim_Bob", 1.2f, true, Bob),
        new("PreAnim_Scratch", 1.4f, true, Scratch),
        new("PreAnim_Flap", 1.2f, false, Flap),
        new("PreAnim_Crow", 1.6f, false, Crow),
        new("Death_Side", 1.5f, false, (t, a, s) => FallSide(t, s, -1, 0.4f, true)),
        new("Death_Back", 1.5f, false, DeathBack),
    };

    /// <summary>
    /// Static field initialisers run before this body, so Defs is already filled when the lengths
    /// are copied out of it.
    /// </summary>
    static RoosterClips()
    {
        var d = new Dictionary<string, float>();
        foreach (var def in Defs) d[def.Name] = def.Length;
        Lengths = d;
    }

    public static AnimatorController CreateController()
    {
        var c = new AnimatorController();
        foreach (var def in Defs)
        {
            var pose = def.Pose;
            // Write runs as soon as Sample returns, before anything else can reuse the shared
            // Stance. RateFrom gets the same function on both layers, so a state's legs are driven
            // at the same rate as its body.
            c.AddState(def.Name, new AnimationClip(def.Name, def.Length, def.Loop, (p, t, a) => Write(p, Sample(pose, t, a), legsOnly: false)) { RateFrom = def.Rate });
        }
        foreach (var def in Defs)
        {
            var pose = def.Pose;
            // The full pose is still computed here; legsOnly just stops Write from touching the
            // hips, body, neck, head, tail and wings.
            c.AddState(def.Name, new AnimationClip(def.Name, def.Length, def.Loop, (p, t, a) => Write(p, Sample(pose, t, a), legsOnly: true)) { RateFrom = def.Rate }, BlendLayer);
        }
        return c;
    }

    /// <summary>
    /// One Stance per thread avoids an allocation for each sample and keeps threads from
    /// overwriting each other. It is created on first use in Sample because an initialiser on a
    /// ThreadStatic field would run for one thread only.
    /// </summary>
    [ThreadStatic] static Stance? scratch;

    static Stance Sample(Action<float, Animator, Stance> pose, float t, Animator a)
    {
        var s = scratch ??= new Stance();
        // Poses mostly add to the fields, so without this the values of the previous sample would
        // pile up. The returned object is only valid until the next Sample on the same thread.
        s.Reset();
        pose(t, a, s);
        return s;
    }

    /// <summary>A whole-bird posture in a few numbers (degrees and units), turned into joint rotations by <see cref="Write"/>.</summary>
    sealed class Stance
    {
        public float HipsX, HipsY, HipsZ, HipsPitch, HipsYaw, HipsRoll;
        public float BodyPitch, BodyYaw, BodyRoll;
        public float NeckPitch, NeckYaw, NeckRoll;
        public float HeadPitch, HeadYaw, HeadRoll, HeadForward;
        public float TailPitch, TailYaw;
        public float SpreadL, SpreadR, FlapL, FlapR;
        public float Crouch;
        public float LThigh, LShank, LFoot, RThigh, RShank, RFoot;

        /// <summary>
        /// Has to cover every field: one that is added above but left out here would leak from one
        /// state's pose into another's.
        /// </summary>
        public void Reset()
        {
            HipsX = HipsY = HipsZ = HipsPitch = HipsYaw = HipsRoll = 0;
            BodyPitch = BodyYaw = BodyRoll = 0;
            NeckPitch = NeckYaw = NeckRoll = 0;
            HeadPitch = HeadYaw = HeadRoll = HeadForward = 0;
            TailPitch = TailYaw = 0;
            SpreadL = SpreadR = FlapL = FlapR = 0;
            Crouch = 0;
            LThigh = LShank = LFoot = RThigh = RShank = RFoot = 0;
        }

        /// <summary>
        /// Assigns both wings, replacing what was there, whereas most other fields are added to. A
        /// pose that sets it twice keeps the last value.
        /// </summary>
        public float Spread { set { SpreadL = SpreadR = value; } }
        public float Flap { set { FlapL = FlapR = value; } }

        /// <summary>Both legs tucked up under the body, as in flight.</summary>
        public void Tuck(float k)
        {
            // Adds to the leg angles, so it can be combined with Thrust and with the crouch from
            // Write. In LeftKick, Tuck(0.3) and a full left Thrust bring the left thigh to -10.5 -
            // 75 = -85.5 degrees.
            LThigh += -35 * k; RThigh += -35 * k;
            LShank += 95 * k; RShank += 95 * k;
            LFoot += 40 * k; RFoot += 40 * k;
        }

        /// <summary>Both legs thrust forward, blades first.</summary>
        public void Thrust(float left, float right)
        {
            LThigh += -75 * left; LShank += -10 * left; LFoot += -20 * left;
            RThigh += -75 * right; RShank += -10 * right; RFoot += -20 * right;
        }

        /// <summary>
        /// The look towards the opponent, positive to the bird's right (its -X): the head turns most, the neck less,
        /// the body a little. A positive yaw turns towards +X, the bird's left, hence the sign.
        /// </summary>
        public void Look(float degrees)
        {
            // At the limit of 90 the head turns -36, the neck -31.5 and the body -10.8 degrees,
            // added to any yaw the pose already has.
            degrees = -Math.Clamp(degrees, -90f, 90f);
            HeadYaw += degrees * 0.4f; NeckYaw += degrees * 0.35f; BodyYaw += degrees * 0.12f;
        }
    }

    static void Write(Pose p, Stance s, bool legsOnly)
    {
        // Limits the squat whatever the poses add up to; a negative crouch counts as standing.
        float c = Math.Clamp(s.Crouch, 0f, 1.2f);
        if (!legsOnly)
        {
            // The hips sink 0.08 units for a crouch of 1 to match the leg fold below. The two
            // belong together: changing one alone lifts the feet or pushes them into the floor.
            p.SetOffset(RoosterRig.Hips, new Vector3(s.HipsX, s.HipsY - 0.08f * c, s.HipsZ));
            p.SetEuler(RoosterRig.Hips, s.HipsPitch, s.HipsYaw, s.HipsRoll);
            p.SetEuler(RoosterRig.Body, s.BodyPitch, s.BodyYaw, s.BodyRoll);
            p.SetEuler(RoosterRig.Neck, s.NeckPitch, s.NeckYaw, s.NeckRoll);
            p.SetEuler(RoosterRig.Head, s.HeadPitch, s.HeadYaw, s.HeadRoll);
            p.SetOffset(RoosterRig.Head, new Vector3(0, 0, s.HeadForward));
            p.SetEuler(RoosterRig.Tail, s.TailPitch, s.TailYaw, 0);
            Wing(p, RoosterRig.LeftWing, 1, s.SpreadL, s.FlapL);
            Wing(p, RoosterRig.RightWing, -1, s.SpreadR, s.FlapR);
        }
        // A squat folds the drumstick forward and the shank back, so the feet stay under the hips and flat.
        p.SetEuler(RoosterRig.LeftThigh, -55 * c + s.LThigh);
        // The three crouch angles sum to zero (-55 + 100 - 45), which is what keeps the foot level
        // at any depth of squat. Change one and the others must make up the difference.
        p.SetEuler(RoosterRig.LeftShank, 100 * c + s.LShank);
        p.SetEuler(RoosterRig.LeftFoot, -45 * c + s.LFoot);
        p.SetEuler(RoosterRig.RightThigh, -55 * c + s.RThigh);
        p.SetEuler(RoosterRig.RightShank, 100 * c + s.RShank);
        p.SetEuler(RoosterRig.RightFoot, -45 * c + s.RFoot);
    }

    /// <summary>
    /// A wing folded along the body swings out to the side and lies flat as it spreads (0..1); the flap then beats it
    /// up and down about the body's long axis. <paramref name="side"/> is +1 for the left wing (+X), -1 for the right.
    /// </summary>
    static void Wing(Pose p, string joint, int side, float spread, float flap)
    {
        spread = Math.Clamp(spread, 0f, 1f);
        // At full spread the twist is 1.3 radians (about 74 degrees) and the swing 1.45 (about
        // 83). Multiplying by side mirrors every angle, so one set of numbers serves both wings.
        var twist = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 1.3f * spread);
        var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * 1.45f * spread);
        // Flap is in degrees, and a spread wing is raised by up to 18 more. A flap of 45 either
        // way at full spread therefore beats between -27 and +63. A folded wing still follows the
        // flap.
        var beat = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * (flap + 18 * spread) * MathF.PI / 180f);
        // Quaternion products apply from right to left: twist first, then swing, and the beat last
        // so that it turns about the long axis of the body and not about an axis already swung
        // with the wing.
        p.SetRotation(joint, beat * swing * twist);
    }

    // ---- keyframe helpers ----

    /// <summary>Smooth steps through (time, value) keys; before the first and after the last the end values hold.</summary>
    static float K(float t, params float[] keys)
    {
        // Keys come in pairs with ascending times, at least one pair. A first key later than 0
        // holds its value until then, which poses use to delay a movement.
        if (t <= keys[0]) return keys[1];
        for (int i = 2; i < keys.Length; i += 2)
        {
            if (t <= keys[i])
            {
                float t0 = keys[i - 2], t1 = keys[i];
                float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                // Smoothstep: the slope is zero at each key, so neighbouring segments join without
                // a kink, and two equal values make a hold. With keys (0.22, 0.7) and (0.3, 0), t
                // = 0.26 gives u = 0.5 and a result of 0.35.
                u = u * u * (3 - 2 * u);
                return keys[i - 1] + (keys[i + 1] - keys[i - 1]) * u;
            }
        }
        return keys[^1];
    }

    /// <summary>
    /// Phase is in turns, so 0.25 starts at the crest. Looping clips use whole numbers of cycles so
    /// that the end meets the start.
    /// </summary>
    static float Wave(float t, float cycles, float phase = 0) => MathF.Sin((t * cycles + phase) * MathF.Tau);
    /// <summary>A fast beat that fades in and out over the window [a, b] of the clip.</summary>
    static float Beat(float t, float a, float b, float cycles, float amp)
    {
        // The window needs b greater than a, as its width is the divisor below.
        if (t < a || t > b) return 0;
        float u = (t - a) / (b - a);
        // The half-sine envelope is zero at both ends, so the beat starts and stops without a
        // jump. It also lowers the peaks: two cycles reach only about 0.93 of amp, because the
        // middle of the window falls on a zero of the fast sine.
        return amp * MathF.Sin(u * cycles * MathF.Tau) * MathF.Sin(u * MathF.PI);
    }

    // ---- the poses ----

    static void Breathe(float t, Stance s, float cycles = 1)
    {
        float b = Wave(t, cycles);
        s.BodyPitch += -1.5f * b;
        s.HipsY += 0.003f * b;
        s.TailPitch += 2 * b;
    }

    /// <summary>
    /// Each curve ends on the value it began with (the look on 18, the head's pitch on 0), so the
    /// loop has no seam. At the far glance the head turns 34 degrees and the neck 10.2.
    /// </summary>
    static void IdleLeft(float t, Animator a, Stance s)
    {
        Breathe(t, s);
        s.Crouch = 0.1f;
        // Glances to its left in short jerks, the way a rooster watches.
        float look = K(t, 0f, 18f, 0.3f, 18f, 0.36f, 34f, 0.62f, 34f, 0.68f, 10f, 0.9f, 10f, 0.96f, 18f);
        s.HeadYaw += look; s.NeckYaw += look * 0.3f;
        s.HeadPitch += K(t, 0f, 0f, 0.36f, -6f, 0.68f, 4f, 1f, 0f);
        s.NeckPitch += 4;
    }

    /// <summary>
    /// Two phases: a burst of wing beats in the first quarter, then the stretched call. The stretch
    /// starts at 0.22, while the wings are still folding, and the small beat on the head trembles
    /// only during its hold. The crouch fades out as the bird rises.
    /// </summary>
    static void Crow(float t, Animator a, Stance s)
    {
        float flap = Beat(t, 0.0f, 0.25f, 3, 55);
        s.Spread = K(t, 0f, 0f, 0.05f, 0.7f, 0.22f, 0.7f, 0.3f, 0f);
        s.Flap = flap;
        float stretch = K(t, 0.22f, 0f, 0.35f, 1f, 0.82f, 1f, 1f, 0f);
        s.HipsY += 0.02f * stretch;
        s.BodyPitch += -14 * stretch;
        s.NeckPitch += -22 * stretch;
        s.HeadPitch += -48 * stretch + Beat(t, 0.35f, 0.82f, 5, 3);
        s.TailPitch += 8 * stretch;
        s.Crouch = 0.1f * (1 - stretch);
    }

    static float WalkRate(Animator a)
    {
        float v = a.GetFloat(MoveSpeed);
        // Standing still gives 0.7, a speed of 3 gives 1.66, and the cap of 3.2 is reached at
        // about 7.8.
        return Math.Clamp(0.7f + 0.32f * v, 0.5f, 3.2f);
    }

    static void Walk(float t, Animator a, Stance s)
    {
        float speed = Math.Max(0, a.GetFloat(MoveSpeed));
        // Below the threshold the legs stop altogether, though the look still works. Above it the
        // stride starts at about 0.45 and is full from a speed of 2.75.
        float amp = speed <= 0.01f ? 0 : Math.Clamp(0.45f + 0.2f * speed, 0, 1);
        float phi = t * MathF.Tau;
        float swingL = MathF.Sin(phi), swingR = -swingL;
        // A leg is lifted only while its thigh swings forward: the cosine is positive exactly
        // where the sine rises. The right leg has the opposite signs and so runs half a cycle
        // behind, while the hips bob twice, once for each step.
        float liftL = MathF.Max(0, MathF.Cos(phi)), liftR = MathF.Max(0, -MathF.Cos(phi));
        s.Crouch = 0.12f + 0.12f * amp;
        s.LThigh += -24 * amp * swingL; s.LShank += 40 * amp * liftL; s.LFoot += -22 * amp * liftL + 8 * amp * swingL;
        s.RThigh += -24 * amp * swingR; s.RShank += 40 * amp * liftR; s.RFoot += -22 * amp * liftR + 8 * amp * swingR;
        s.HipsY += 0.008f * amp * MathF.Cos(2 * phi);
        s.BodyRoll += 3 * amp * swingL;
        // The head holds still, then thrusts forward, twice a cycle.
        float saw = (t * 2) % 1f;
        s.HeadForward += 0.014f * amp * (saw < 0.7f ? -saw / 0.7f : (saw - 0.7f) / 0.3f * 2 - 1) * -1;
        s.NeckPitch += 10 * amp;
        // Running: lean into it, wings out a little for balance.
        float run = Math.Clamp((speed - 3) / 3, 0, 1);
        s.BodyPitch += 14 * run; s.NeckPitch += 16 * run; s.HeadPitch += -14 * run;
        s.Spread = 0.25f * run; s.Flap = 10 * run * MathF.Sin(phi * 2);
        s.Look(a.GetFloat(LookX));
    }

    static void Peck(float t, Animator a, Stance s)
    {
        Breathe(t, s, 1);
        // Never falls below 0.2, so the bird stays bent between pecks and the crouch moves from
        // 0.36 to 0.6.
        float down = K(t, 0f, 0.2f, 0.12f, 1f, 0.6f, 1f, 0.8f, 0.25f, 1f, 0.2f);
        // Falls within the hold of down. The absolute value below turns its two cycles into four
        // dips, all downwards.
        float jab = Beat(t, 0.15f, 0.55f, 2, 1) ;
        s.Crouch = 0.3f + 0.3f * down;
        s.BodyPitch += 48 * down;
        s.NeckPitch += 80 * down + 14 * MathF.Abs(jab);
        s.HeadPitch += 20 * down + 18 * MathF.Abs(jab);
        s.TailPitch += 10 * down;
        s.HeadYaw += K(t, 0.6f, 0f, 0.75f, 20f, 1f, 0f);
    }

    static void FlyFeint(float t, Animator a, Stance s)
    {
        // Crouch, short leap, then a second crouch as it comes down. The last frame (body 22, neck
        // 45, head -35, crouch 0.35) is close to the posture of Stare, so the two follow each
        // other with little change.
        float crouch = K(t, 0f, 0.2f, 0.18f, 0.9f, 0.26f, 0f, 0.5f, 0f, 0.6f, 0.7f, 0.85f, 0.35f);
        float air = K(t, 0.18f, 0f, 0.3f, 1f, 0.48f, 1f, 0.58f, 0f);
        s.Crouch = crouch;
        s.HipsY += 0.1f * air;
        s.Tuck(0.6f * air);
        s.Spread = K(t, 0f, 0.2f, 0.18f, 0.6f, 0.3f, 1f, 0.55f, 1f, 0.75f, 0.1f);
        s.Flap = Beat(t, 0.2f, 0.7f, 3.5f, 50);
        s.BodyPitch += K(t, 0f, 10f, 0.18f, 20f, 0.3f, -12f, 0.6f, 5f, 1f, 22f);
        s.NeckPitch += K(t, 0f, 20f, 0.3f, 5f, 0.7f, 30f, 1f, 45f);
        s.HeadPitch += K(t, 0.3f, 0f, 1f, -35f);
        s.TailPitch += -6 * air;
    }

    /// <summary>The face-off: low, neck stretched forward level, eyes on the other bird; variants weave or bob.</summary>
    static void Stare(float t, Stance s, int variant)
    {
        // Crouch and Spread are assigned, not added, so a pose that builds on this one, as Bob
        // does, must call it first and add afterwards.
        s.Crouch = 0.35f;
        s.BodyPitch += 24;
        s.NeckPitch += 52;
        s.HeadPitch += -44;
        s.TailPitch += -8;
        s.Spread = 0.08f;
        switch (variant)
        {
            case 0:
                s.HeadYaw += 6 * Wave(t, 1);
                s.HipsY += 0.004f * Wave(t, 2);
                break;
            case 1:
                s.NeckYaw += 12 * Wave(t, 1);
                s.HeadRoll += 8 * Wave(t, 1, 0.25f);
                s.BodyPitch += 6; s.NeckPitch += 10; s.HeadPitch += -8;
                s.Crouch += 0.1f;
                break;
            default:
                // Neck and head pitch by equal and opposite amounts, so the bob moves the head
                // without tilting it.
                s.NeckPitch += 10 * Wave(t, 2);
                s.HeadPitch += -10 * Wave(t, 2);
                s.HeadForward += 0.01f * Wave(t, 2, 0.25f);
                break;
        }
    }

    static void LeftKick(float t, Animator a, Stance s)
    {
        s.BodyPitch += -32;
        s.NeckPitch += 10;
        s.HeadPitch += 10;
        s.Spread = 1;
        s.Flap = 45 * Wave(t, 2.5f);
        s.TailPitch += -10;
        // Both legs strike: the left is fully out from 0.22 to 0.5, the right follows from 0.4 to
        // 0.65 and reaches only 0.9.
        float left = K(t, 0f, 0.2f, 0.22f, 1f, 0.5f, 1f, 0.8f, 0.3f);
        float right = K(t, 0.15f, 0.1f, 0.4f, 0.9f, 0.65f, 0.9f, 0.9f, 0.3f);
        s.Tuck(0.3f);
        s.Thrust(left, right);
    }

    static void SideStepRight(float t, Animator a, Stance s)
    {
        float hop = K(t, 0f, 0f, 0.15f, 0f, 0.4f, 1f, 0.65f, 0f);
        float lean = K(t, 0f, 0f, 0.2f, 1f, 0.7f, 1f, 1f, 0.3f);
        s.Crouch = K(t, 0f, 0.3f, 0.15f, 0.8f, 0.35f, 0.1f, 0.7f, 0.6f, 1f, 0.3f);
        s.HipsY += 0.05f * hop;
        s.HipsRoll += 14 * lean;
        s.BodyYaw += -10 * lean;
        s.Spread = 0.45f * hop + 0.1f;
        s.Flap = 30 * hop * Wave(t, 3);
        s.RThigh += -20 * hop; s.LThigh += 15 * hop;
        // The look turns against the body's own yaw: at full lean the body ends at -10 + 3.6 =
        // -6.4 degrees while the head turns 12 the other way.
        s.NeckPitch += 30; s.HeadPitch += -25; s.Look(-30 * lean);
    }

    static void BodyHit(float t, Animator a, Stance s)
    {
        float jolt = K(t, 0f, 0f, 0.08f, 1f, 0.35f, 0.8f, 0.75f, 0f);
        s.HipsZ += -0.03f * jolt;
        s.BodyPitch += -34 * jolt + Beat(t, 0.1f, 0.6f, 3, 6);
        s.BodyRoll += Beat(t, 0.05f, 0.7f, 2, 10);
        s.NeckPitch += -28 * jolt;
        s.HeadPitch += -30 * jolt;
        s.TailPitch += 18 * jolt;
        s.Spread = 0.7f * jolt;
        s.Flap = Beat(t, 0.05f, 0.6f, 3, 45);
        s.Crouch = 0.2f + 0.4f * K(t, 0.2f, 0f, 0.5f, 1f, 1f, 0.3f);
        // Brings the bird back to a low, forward stance as the jolt dies away. The two overlap
        // from 0.6 to 0.75, so the body swings from leaning back to leaning forward without
        // stopping upright.
        float stare = K(t, 0.6f, 0f, 1f, 1f);
        s.BodyPitch += 20 * stare; s.NeckPitch += 40 * stare; s.HeadPitch += -30 * stare;
    }

    static void HeadHit(float t, Animator a, Stance s)
    {
        // The snap peaks at 0.06, sooner than the jolt of BodyHit, and is gone by 0.85, while the
        // same closing stance fades in from 0.6.
        float snap = K(t, 0f, 0f, 0.06f, 1f, 0.4f, 0.7f, 0.85f, 0f);
        s.HeadYaw += -42 * snap; s.HeadRoll += 32 * snap; s.HeadPitch += -12 * snap;
        s.NeckYaw += -26 * snap; s.NeckPitch += -14 * snap;
        s.BodyRoll += -8 * snap + Beat(t, 0.05f, 0.6f, 2, 5);
        s.Spread = 0.35f * snap;
        s.Flap = Beat(t, 0.05f, 0.5f, 2, 30);
        s.Crouch = 0.3f;
        float stare = K(t, 0.6f, 0f, 1f, 1f);
        s.BodyPitch += 20 * stare; s.NeckPitch += 40 * stare; s.HeadPitch += -30 * stare;
    }

    /// <summary>
    /// A fall onto one side (<paramref name="side"/> -1 its left, +1 its right) that stays down; <paramref name="crumple"/>
    /// is how much of the clip the collapse takes before the tip-over, and <paramref name="twitch"/> adds dying kicks.
    /// </summary>
    static void FallSide(float t, Stance s, int side, float crumple, bool twitch)
    {
        // The tip-over takes 0.3 of the clip after the crumple, so crumple must stay at or below
        // 0.7 for the fall to finish. With 0.3 the bird is 30% over at t = 0.3 and down at 0.6,
        // then holds.
        float down = K(t, 0f, 0f, crumple, 0.3f, crumple + 0.3f, 1f);
        float flail = Beat(t, 0f, crumple + 0.25f, 3, 50);
        s.HipsRoll += side * -84 * down;
        // The legs fold while the bird tips, so the feet clear the floor; the body settles once it is on its side.
        s.HipsY += -0.175f * down * down;
        s.Crouch = 0.6f * MathF.Sin(down * MathF.PI);
        s.HipsX += side * 0.02f * down;
        s.BodyPitch += 12 * down;
        // The wing on the side it falls onto folds under it; the other stays half open.
        float open = 0.6f * K(t, 0f, 0.2f, crumple, 0.9f, crumple + 0.3f, 0.5f);
        float under = open * (1 - down);
        // With side -1 the roll ends at +84 and the left wing stays open at 0.3 while the right
        // one closes completely; side +1 mirrors this.
        if (side < 0) { s.SpreadL = open; s.SpreadR = under; s.FlapL = flail; s.FlapR = flail * (1 - down); }
        else { s.SpreadR = open; s.SpreadL = under; s.FlapR = flail; s.FlapL = flail * (1 - down); }
        s.NeckPitch += 30 * down; s.NeckRoll += side * 20 * down;
        s.HeadPitch += 35 * down; s.HeadRoll += side * 25 * down;
        s.TailPitch += -20 * down;
        s.LThigh += -40 * down; s.RThigh += -55 * down;
        s.LShank += 25 * down; s.RShank += 35 * down;
        if (twitch)
        {
            float k = Beat(t, 0.6f, 0.92f, 3, 1);
            s.LThigh += -25 * k; s.RThigh += 20 * k;
        }
    }

    static void LandRoll(float t, Animator a, Stance s)
    {
        float roll = K(t, 0.05f, 0f, 0.7f, 1f);
        // A whole turn, so the final orientation equals the starting one and the next state needs
        // no unwinding. The curl and the lift follow a half sine of the roll and return to zero
        // with it at 0.7, when the landing crouch is taking over.
        s.HipsPitch += -360 * roll;
        s.HipsY += 0.06f * MathF.Sin(roll * MathF.PI);
        float curl = MathF.Sin(roll * MathF.PI);
        s.Tuck(curl);
        s.NeckPitch += 40 * curl; s.HeadPitch += 30 * curl;
        s.Spread = 0.5f * curl;
        s.Flap = Beat(t, 0.6f, 1f, 2, 30);
        s.Crouch = K(t, 0.6f, 0f, 0.8f, 0.8f, 1f, 0.4f);
    }

    static void TransitionDeath(float t, Animator a, Stance s)
    {
        float k = K(t, 0f, 0f, 0.4f, 1f);
        s.BodyPitch += 30 * k; s.HipsRoll += 18 * k;
        s.NeckPitch += 62 * k; s.NeckRoll += 15 * k; s.HeadPitch += 40 * k; s.HeadRoll += 20 * k;
        s.LThigh += 22 * k; s.RThigh += 14 * k; s.LShank += 10 * k; s.RShank += 18 * k;
        s.Spread = 0.55f * k;
        // Once the beat ends, the flap rests at -20; with the 18 degrees per unit of spread that
        // Wing adds (9.9 here), the wings droop by about 10.
        s.Flap = Beat(t, 0f, 0.5f, 2, 35) - 20 * k;
        s.TailPitch += -25 * k;
    }

    static void TransitionLanding(float t, Animator a, Stance s)
    {
        float k = K(t, 0f, 0f, 0.6f, 1f);
        // At k = 0 the body, neck and head nearly match the end of TransitionDeath (30, 62 and
        // 40), so the limp posture carries over and then opens into a braced one.
        s.BodyPitch += 30 * (1 - k) - 18 * k;
        s.NeckPitch += 60 * (1 - k) + 10 * k; s.HeadPitch += 40 * (1 - k);
        s.LThigh += -30 * k; s.RThigh += -30 * k; s.LShank += -5 * k; s.RShank += -5 * k;
        s.Spread = 0.5f + 0.4f * k;
        s.Flap = 40 * Wave(t, 2.5f) * k;
    }

    /// <summary>The leap of an attack: wind-up crouch to 0.3, spring, flight with the strike, legs down for landing.</summary>
    static void Jump(float t, Stance s, int strike)
    {
        // The crouch is released by 0.34 as the air phase rises from 0.3 to 0.4. HipsY is left
        // alone, so this pose shows a leap but adds no height, unlike FlyFeint.
        float crouch = K(t, 0f, 0.3f, 0.25f, 1f, 0.34f, 0f);
        float air = K(t, 0.3f, 0f, 0.4f, 1f, 0.85f, 1f, 1f, 0.4f);
        s.Crouch = crouch;
        s.BodyPitch += 16 * crouch - 30 * air;
        s.NeckPitch += 20 * crouch + 8 * air;
        s.HeadPitch += -20 * crouch + 10 * air;
        s.Spread = 0.3f * crouch + air;
        s.Flap = air > 0.01f ? 48 * Wave(t, 5) * air : 0;
        s.TailPitch += -12 * air;
        // The tuck eases from 0.8 to 0.48 by 0.55, making room for the strike that is added on
        // top, and is released at the end for landing.
        s.Tuck(0.8f * K(t, 0.34f, 0f, 0.45f, 1f, 0.55f, 0.6f, 0.9f, 0.6f, 1f, 0f));
        switch (strike)
        {
            case 0:
                s.Thrust(K(t, 0.5f, 0f, 0.62f, 1f, 0.8f, 0.2f), K(t, 0.55f, 0f, 0.66f, 0.9f, 0.82f, 0.2f));
                break;
            case 1:
                // Each leg thrusts twice, the left at 0.55 and 0.7, the right at 0.6 and 0.76, so
                // they alternate.
                s.Thrust(K(t, 0.45f, 0f, 0.55f, 1f, 0.62f, 0.2f, 0.7f, 1f, 0.85f, 0.1f), K(t, 0.5f, 0f, 0.6f, 1f, 0.68f, 0.2f, 0.76f, 1f, 0.9f, 0.1f));
                break;
            default:
                float sweep = K(t, 0.45f, 0f, 0.6f, 1f, 0.75f, -0.6f, 0.9f, 0f);
                // Only the forward half of the sweep drives the leg; its negative half just swings
                // the body back. At 0.6 the left leg gets 1.3 and the right 0.3.
                s.Thrust(Math.Max(0, sweep) + 0.3f * K(t, 0.45f, 0f, 0.6f, 1f, 0.9f, 0f), 0.3f * K(t, 0.45f, 0f, 0.6f, 1f, 0.9f, 0f));
                s.HipsRoll += 18 * sweep; s.BodyYaw += 22 * sweep;
                break;
        }
    }

    static void GroundPeck(float t, Animator a, Stance s)
    {
        // A slow creep to 0.3, then the real lunge between 0.3 and 0.42, held until 0.6. The
        // contrast is what makes it read as a stab.
        float lunge = K(t, 0f, 0f, 0.3f, 0.3f, 0.42f, 1f, 0.6f, 1f, 0.85f, 0f);
        s.Crouch = 0.4f + 0.3f * lunge;
        s.HipsZ += 0.05f * lunge;
        s.BodyPitch += 24 + 14 * lunge;
        s.NeckPitch += 45 + 25 * lunge;
        s.HeadPitch += -30 + 25 * lunge;
        s.HeadForward += 0.02f * lunge;
        s.Spread = 0.3f * lunge;
        s.TailPitch += -6;
    }

    static void GroundSlash(float t, Animator a, Stance s)
    {
        float hop = K(t, 0.2f, 0f, 0.4f, 1f, 0.6f, 1f, 0.8f, 0f);
        s.Crouch = K(t, 0f, 0.4f, 0.2f, 0.9f, 0.35f, 0.1f, 0.8f, 0.5f, 1f, 0.35f);
        s.HipsY += 0.06f * hop;
        s.BodyPitch += -20 * hop + 15;
        s.Spread = 0.8f * hop;
        s.Flap = 40 * Wave(t, 4) * hop;
        // Both peaks, left at 0.5 and right at 0.55, fall while the hop is at full height; moving
        // either outside 0.4 to 0.6 would slash with the bird still near the floor.
        s.Thrust(K(t, 0.35f, 0f, 0.5f, 1f, 0.7f, 0f), K(t, 0.4f, 0f, 0.55f, 0.8f, 0.75f, 0f));
        s.NeckPitch += 30; s.HeadPitch += -20;
    }

    static void LandStand(float t, Animator a, Stance s)
    {
        // Deepest at 0.2, then a slow rise that stops at 0.2 of a crouch, not fully upright.
        float absorb = K(t, 0f, 0.3f, 0.2f, 1f, 0.6f, 0.6f, 1f, 0.2f);
        s.Crouch = absorb;
        s.Spread = K(t, 0f, 0.8f, 0.5f, 0.4f, 1f, 0f);
        s.Flap = Beat(t, 0f, 0.5f, 1.5f, 30);
        s.BodyPitch += 20 * absorb;
        s.NeckPitch += 25 * absorb; s.HeadPitch += -20 * absorb;
    }

    static void DodgeAir(float t, Animator a, Stance s)
    {
        // Drives legs, wings and neck together. At its height the tuck is 1.1, which folds the
        // shank by 104.5 degrees.
        float air = K(t, 0.15f, 0f, 0.28f, 1f, 0.8f, 1f, 1f, 0.2f);
        s.Crouch = K(t, 0f, 0.3f, 0.15f, 1f, 0.28f, 0f);
        s.Tuck(1.1f * air);
        s.Spread = 0.2f + 0.8f * air;
        s.Flap = 55 * Wave(t, 6) * air;
        s.BodyPitch += -14 * air;
        s.NeckPitch += -8 * air; s.HeadPitch += 8 * air;
        s.TailPitch += 10 * air;
    }

    static void DodgeGround(float t, Animator a, Stance s)
    {
        float duck = K(t, 0f, 0f, 0.15f, 1f, 0.6f, 1f, 1f, 0.3f);
        s.Crouch = 0.3f + 0.7f * duck;
        // Slips towards -X, the bird's right. At full duck the hips are 0.105 lower: 0.025 here
        // and 0.08 from the crouch in Write.
        s.HipsX += -0.04f * duck;
        s.HipsY += -0.025f * duck;
        s.HipsRoll += 10 * duck;
        s.BodyPitch += 30 * duck;
        s.NeckPitch += 55 * duck; s.HeadPitch += -30 * duck;
        s.Spread = 0.3f * duck;
    }

    static void Bob(float t, Animator a, Stance s)
    {
        Stare(t, s, 0);
        float b = Wave(t, 2);
        s.NeckPitch += 14 * b; s.HeadPitch += -14 * b;
        // The absolute value dips the crouch on both the up and the down stroke, four times a
        // loop, between 0.35 and 0.43.
        s.Crouch += 0.08f * MathF.Abs(b);
    }

    static void Scratch(float t, Animator a, Stance s)
    {
        Breathe(t, s, 1);
        s.Crouch = 0.3f;
        s.BodyPitch += 16;
        s.NeckPitch += 40; s.HeadPitch += 10;
        // Two rakes of the right foot, then one of the left.
        float r = Beat(t, 0.05f, 0.55f, 2, 1), l = Beat(t, 0.6f, 0.95f, 1, 1);
        // Each half of a beat's cycle becomes a stroke in the same direction. The right thigh's
        // -20 is held for the whole clip, not just during its strokes, so it causes no jump at the
        // wrap.
        s.RThigh += -20 + 45 * MathF.Abs(r); s.RShank += 30 * MathF.Abs(r); s.RFoot += 30 * MathF.Abs(r);
        s.LThigh += 45 * MathF.Abs(l); s.LShank += 30 * MathF.Abs(l); s.LFoot += 30 * MathF.Abs(l);
        s.HeadYaw += 12 * Wave(t, 1);
    }

    static void Flap(float t, Animator a, Stance s)
    {
        float open = K(t, 0f, 0f, 0.12f, 1f, 0.8f, 1f, 1f, 0f);
        s.Spread = open;
        // Scaled by the opening, so the beat is zero whenever the wings are folded, at the first
        // and last frame.
        s.Flap = 60 * Wave(t, 4) * open;
        s.BodyPitch += -22 * open;
        s.HipsY += 0.015f * open;
        s.NeckPitch += -10 * open; s.HeadPitch += -10 * open;
        s.TailPitch += 12 * open;
    }

    /// <summary>Over onto its back, legs in the air: a roll past the side, the neck and tail laid flat.</summary>
    static void DeathBack(float t, Animator a, Stance s)
    {
        // The bird is over by 0.55, and the last kicks start at 0.6, once it lies still. As in
        // FallSide, the squared drop lags the roll and the crouch returns to zero at the end.
        float back = K(t, 0f, 0f, 0.2f, 0.2f, 0.55f, 1f);
        s.HipsRoll += 158 * back;
        s.HipsY += -0.115f * back * back;
        s.Crouch = 0.6f * MathF.Sin(back * MathF.PI);
        s.TailPitch += -45 * back;
        s.NeckPitch += 75 * back; s.HeadPitch += 20 * back; s.HeadRoll += 25 * back;
        // The right wing opens a little while rolling, at most 0.1375 halfway, and is shut at the
        // end; the left stays spread at 0.55.
        s.SpreadL = 0.55f * back; s.SpreadR = 0.55f * back * (1 - back);
        s.Flap = Beat(t, 0f, 0.5f, 3, 45);
        s.LThigh += -50 * back; s.RThigh += -35 * back; s.LShank += 50 * back; s.RShank += 60 * back;
        float k = Beat(t, 0.6f, 0.95f, 3, 1);
        s.LThigh += -20 * k; s.RThigh += 15 * k;
    }
}
