/*
 * Carries one attacking rooster through a whole round phase as a single coroutine,
 * IStartBehaviour. Setting picks a case from the opponent's current move, SetResult turns that
 * case into a start and a target, and a path tween moves the transform while each frame's loop
 * turns the bird and fires effects by how far the path has run. Two such loops follow each other,
 * jump then landing, with an optional IRollBack after them, and the round is told at the end.
 * Initialize must have run first, and the opponent's current behaviour must be set. Time scale and
 * the manager's isSlowProc flag are shared with the other rooster's routine.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;

namespace Talonvale.CinematicDirector;

/// <summary>
/// One rooster's attack: wind-up, a curved jump at the opponent, the strike or the miss, the landing and, when it was
/// hurt badly, a roll backwards. The script fixed the outcome; this only times animation, effects, shake and slow motion to it.
/// </summary>
public class CDCockBehaviour_Attack : CDCockBehaviour, IFly
{
    public float jumpDuration = 0.55f;
    public float landDuration = 0.4f;
    public string attackStateName = "Attack_Jump";
    public int attackStateLayer;
    public float attackTransitionDuration = 0.15f, attackStartFrame;
    public float attackInitialMotionDuration = 0.25f;
    public string landingStateName = "Transition_Landing";
    public int landingLayer;
    public float landingTransitionDuration = 0.2f, landingStartFrame;
    public string landStateName = "Land_Stand";
    public int landStateLayer;
    public float landStartFrame;
    public int animatorBlendLayer = 1;
    public AudioClip? audioClip, audioClipHurt, audioClipHit, audioClipDeath;
    /// <summary>
    /// Chosen during the jump and acted on after the landing: "IRollBack" sends the rooster into
    /// the roll, an empty text gives the plain ending.
    /// </summary>
    public string postLanding = "";

    public bool isJumpComplete, isLandComplete, isTurnAroundComplete, isGroundLookComplete;

    // Routine state.
    float attackDelay;
    /// <summary>
    /// hit decides whether strike or miss effects play. pass turns true once the blow's sounds and
    /// particles have been given, so they come once per jump. counterHitVictim lengthens the
    /// flight.
    /// </summary>
    bool counterHitVictim, isLast, draw, hit, pass, isDeathSoundPlayed;
    /// <summary>
    /// The path now running: first the jump's, then the landing's. The loops read its progress and
    /// kill it, and Land treats a killed one as finished.
    /// </summary>
    PathTween? move;
    Vector3 landOrigin;
    CDPositionParameter jumpParameter = new(), landParameter = new();
    CDRotationParameter rotation = new(Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, 0, 1, 1);

    public const float SlowMotion = 0.09f;

    /// <summary>
    /// MemberwiseClone copies references, so without new parameter objects two copies would
    /// overwrite each other's jump and landing points. rotation needs no renewal here because the
    /// routine assigns a new one before using it.
    /// </summary>
    protected override void OnCopied()
    {
        isJumpComplete = isLandComplete = isTurnAroundComplete = isGroundLookComplete = false;
        postLanding = "";
        jumpParameter = new(); landParameter = new();
        move = null;
    }

    public override void Reset()
    {
        isJumpComplete = isLandComplete = isTurnAroundComplete = isGroundLookComplete = false;
    }

    CinematicDirector_VisualDamage? Fx => Manager?.pm;
    SoundProc? MySound => cock.sound;
    SoundProc? TheirSound => opponent.sound;

    /// <summary>
    /// The tween does the moving, so this only reports whether one still runs. It must be called
    /// after DOPath has started the path, or the jump counts as complete at once.
    /// </summary>
    public void Jump(CDPositionParameter p) => isJumpComplete = !PathTweens.IsTweening(T);

    public void LookAt(CDRotationParameter p) => SlerpYaw(p);

    /// <summary>
    /// Half the turn is enough: the flag is set once the incrementor passes 0.5, or at once if the
    /// rooster already faces the target. The rotation is still applied in the finishing call.
    /// </summary>
    public void LookAtGround(CDRotationParameter p)
    {
        isGroundLookComplete = p.Incrementor > 0.5f || T.Rotation == p.TargetRotation;
        T.Rotation = CDRotation.SlerpRotate(p).currentRotation;
        SetLookX();
    }

    /// <summary>Done once no path move runs and at most a fifth of the way is left; a landing that has no way to go, or whose move was stopped, is done.</summary>
    public void Land(CDPositionParameter p)
    {
        bool tweening = PathTweens.IsTweening(T);
        float left = getTotalDistance(T, landOrigin, p.TargetPosition);
        isLandComplete = !tweening && (left <= 0.2f || move is { IsKilled: true });
        if (cock.animator is { } a)
        {
            float w = a.GetLayerWeight(1);
            float goal = left >= 0.75f ? 1 : 0;
            // Closes a share of the remaining gap each frame: a Dt of 0.01 closes a fifth of it,
            // and the clamp makes any frame of 0.05 or longer land exactly on the goal instead of
            // overshooting.
            a.SetLayerWeight(animatorBlendLayer, w + (goal - w) * Math.Clamp(Dt / 0.05f, 0, 1));
        }
    }

    /// <summary>The fraction of a path still to go: 1 at the origin, 0 at the target (and 0 for a path of no length).</summary>
    public static float getTotalDistance(Engine.Transform rooster, Vector3 origin, Vector3 target)
    {
        // Distances are straight lines, not lengths along the curve. With 2 units in total and 0.3
        // left the result is 0.15, which is within Land's limit of 0.2.
        float total = Vector3.Distance(origin, target);
        return total < 1e-4f ? 0 : Vector3.Distance(rooster.Position, target) / total;
    }

    /// <summary>
    /// Selects the path case from the opponent's move: 1 when both attack, 2 when both attack and
    /// both miss, 3 against an air dodge, 4 against a ground dodge. 0 means there is no move to
    /// answer.
    /// </summary>
    int Setting()
    {
        var kind = opponent.currentBehaviour?.attackType ?? AttackType.NA;
        return kind switch
        {
            AttackType.Attack => attackResult == AttackResults.MM ? 2 : 1,
            AttackType.AirDodge => 3,
            AttackType.GroundDodge => 4,
            _ => 0,
        };
    }

    /// <summary>
    /// With case 0 the parameter is left untouched, so the caller goes on with whatever values it
    /// already holds.
    /// </summary>
    public void SetResult(CDPositionParameter p, string movement)
    {
        int setting = Setting();
        if (setting == 0) return;
        if (movement == "Jump") SetPositionParameter(p, setting, 0);
        else if (movement == "Landing") SetPositionParameter(p, setting, 1);
    }

    /// <summary>
    /// Phase 0 plans the jump and any other value the landing. Both measure from where the rooster
    /// is now, so call it when that phase is about to begin, not ahead of time.
    /// </summary>
    public void SetPositionParameter(CDPositionParameter p, int setting, int phase)
    {
        var start = T.Position;
        Vector3 target, curve;
        bool sup = IsSuperior;
        float h = HeightScale;
        Vector3 Towards(float distance, float height)
        {
            // Height is dropped so the direction is purely horizontal. If both stand on the same
            // spot the rooster's own forward is used, since normalizing a zero vector gives no
            // valid direction.
            var d = opponent.transform.Position - start; d.Y = 0;
            var dir = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : CDUtility.Forward(T);
            var q = start + dir * distance;
            return new Vector3(q.X, height, q.Z);
        }
        if (phase == 0)
        {
            switch (setting)
            {
                case 1:
                    var centre = Manager!.clashPoint.Position;
                    var toMe = start - centre;
                    // Aims at the near side of the sphere rather than its centre, so two attackers
                    // do not end in one point: with the centre at x 0 and radius 0.3, a jump from
                    // x -2 aims at -0.3 and one from x 2 at 0.3.
                    var surface = toMe.LengthSquared() > 1e-8f ? centre + Vector3.Normalize(toMe) * ClashPointRadius : centre;
                    target = surface + new Vector3(0, cock.jumpHeight * 1.375f * h, 0);
                    var near = Vector3.Lerp(start, centre, 0.95f);
                    curve = new Vector3(near.X, cock.jumpHeight * h, near.Z);
                    break;
                case 2:
                    // Both strikes miss, so the birds must pass each other. The superior one goes
                    // higher and farther, and the same sideways offset puts two birds that face
                    // each other on opposite sides.
                    target = sup ? CDUtility.LocalPoint(T, 0.5f, 1.2f * h, 1.25f) : CDUtility.LocalPoint(T, 0.5f, 0.8f * h, 1.0f);
                    curve = CDUtility.GetMidPoint(start, target);
                    break;
                case 3:
                    target = Towards(2, 1.2f * h);
                    curve = CDUtility.GetMidPoint(start, target);
                    break;
                default:
                    // A strike that fails flies over the ducking opponent, one that connects stays
                    // low. attackResult alone already gives the high path, even if the opponent's
                    // moveSuccess is not yet set. With a height scale of 0.5 the heights are 0.55
                    // and 0.2.
                    bool high = opponent.moveSuccess || attackResult is AttackResults.MH or AttackResults.MM;
                    target = Towards(2, (high ? 1.1f : 0.4f) * h);
                    curve = CDUtility.GetMidPoint(start, target);
                    break;
            }
        }
        else
        {
            target = setting switch
            {
                1 => cock.landTarget.Position,
                2 => sup ? CDUtility.LocalPoint(T, 0.15f, 0, 1.25f) : CDUtility.LocalPoint(T, 0.15f, 0, 1.0f),
                3 => CDUtility.LocalPoint(T, 0, 0, 0.5f),
                _ => CDUtility.LocalPoint(T, 0, 0, 2),
            };
            // The local points are taken from a rooster still in the air, so the height has to be
            // forced to the ground.
            target.Y = 0;
            curve = CDUtility.GetMidPoint(start, target);
        }
        p.SetValues(Vector3.Zero, start, target, curve, 0);
    }

    /// <summary>Radius of the clash point's collider, the sphere the jumps aim at.</summary>
    public float ClashPointRadius = 0.3f;

    bool Plays(CDCockComponent c, string state) => c.IsPlaying(state);

    /// <summary>
    /// Reads moveSuccess, critical, damage and attackResult as given, so they must be set before it
    /// starts. It also needs a live manager, whose clash point, slow-motion flag and camera it
    /// uses.
    /// </summary>
    public override IEnumerator IStartBehaviour()
    {
        var round = currentRound;
        attackDelay = round.moveDelay;
        counterHitVictim = false;
        Say($"{behaviourName}{SuperiorText}: {(cock.moveSuccess ? "Hit" : "Miss")} {(cock.critical ? "(crit)" : "")}");
        var theirs = opponent.currentBehaviour?.behaviourId ?? "";
        if (theirs.Contains("atk_cad") || theirs.Contains("atk_cgd"))
        {
            attackDelay = 0;
            // This flag belongs to the round, so the other rooster's routine sees it too if it
            // reads it after this point.
            round.skipPreAnimation = true;
            counterHitVictim = true;
        }
        if (behaviourId.Contains("atk_cag") || behaviourId.Contains("atk_cgg")) attackDelay = 0;
        // A moveDelay of 0.5 becomes 0.3 and a negative one 0. The upper limit also keeps the
        // flight time below positive with the default durations.
        attackDelay = Math.Clamp(attackDelay, 0, 0.3f);

        if (round.skipPreAnimation)
        {
            var look = new CDRotationParameter(T.Rotation, FacingOpponent(), T.Rotation, 0, 1, 1);
            cock.CrossFade("Approach_WalkBlendLook", 0.2f, 0, 0.2f);
            isGroundLookComplete = false;
            while (!isGroundLookComplete)
            {
                // The incrementor passes 0.5 after about 0.0875 seconds, so this quick turn takes
                // the place of the longer wind-up in the other branch.
                look.Incrementor += Dt / 0.175f;
                LookAtGround(look);
                if (!isGroundLookComplete) yield return null;
            }
            cock.CrossFade(attackStateName, 0.35f, attackStateLayer, 0.2f);
        }
        else
        {
            cock.CrossFade(attackStateName, attackTransitionDuration, attackStateLayer, attackStartFrame);
            yield return Wait(attackInitialMotionDuration);
            cock.CrossFade(attackStateName, attackTransitionDuration, attackStateLayer, 0.3f);
        }

        // Jump preparation.
        cock.SetAudioClipAndPlayStop(audioClip, 0);
        SetResult(jumpParameter, "Jump");
        rotation = new CDRotationParameter(T.Rotation, T.Rotation, T.Rotation, 0, 1, 100);
        var (modifier, sharp) = Modifier(jumpParameter.StartPosition, jumpParameter.TargetPosition);
        yield return Wait(attackDelay);

        var mc = round.matchController;
        isLast = mc.currentRound == mc.rounds.Count - 1;
        // The delay already waited is taken off, so wait and flight together stay the same: 0.55 *
        // 1.3 is 0.715, and a delay of 0.2 leaves 0.515 in the air. The victim of a counter has no
        // delay and flies 0.715 + 0.275 = 0.99.
        float time = jumpDuration * 1.3f - attackDelay + (counterHitVictim ? attackInitialMotionDuration * 1.1f : 0);
        var from = T.Position;
        move = PathTweens.DOPath(T, CDUtility.bezierPathHelper(from, jumpParameter.TargetPosition, modifier, sharp), time,
            isLast ? Ease.Linear : Ease.InSine);
        var lastData = mc.matchData.Count > 0 ? mc.matchData[^1] : null;
        // True when there is no match data or both still have health in its last entry. It
        // switches off slow motion and knockout.
        draw = lastData == null || (lastData.Cock1Health > 0 && lastData.Cock2Health > 0);
        rotation = new CDRotationParameter(T.Rotation, FacingOpponent(), T.Rotation, 0, 1, 100);
        bool theyDodgeOnGround = opponent.currentBehaviour?.attackType == AttackType.GroundDodge;
        // A successful ground dodge overrules everything else. Otherwise the strike counts as a
        // hit if either the result or moveSuccess says so.
        hit = theyDodgeOnGround && opponent.moveSuccess ? false
            : attackResult is AttackResults.HH or AttackResults.HM || cock.moveSuccess;
        pass = false;
        isJumpComplete = false;

        bool meron = IsMeron;
        var m = Manager!;
        // A dead rooster whose opponent still has health leaves the knockout to the other routine,
        // so the winner's jump shows it.
        bool deciding = isLast && !draw && (cock.IsAlive || opponent.health <= 0);
        float closest = float.MaxValue;
        void Knockout()
        {
            // Needs slow motion already begun and a knockout still pending, so calling it again
            // and again is harmless otherwise. It slows time further, from 0.09 to 0.018.
            if (!m.isSlowProc || Fx is not { KnockoutPending: true }) return;
            Fx.ShowKnockout();
            CinematicDirector_Dev.SetTimeScale(SlowMotion / 5);
        }
        while (!isJumpComplete)
        {
            // The windows below are fractions of the flight, so they keep their order whatever its
            // length: hit effect from 0.5, the opponent's reaction from 0.58, shake and sounds
            // from 0.65.
            float r = move.ElapsedPercentage;
            // A rooster whose own strike failed and whose hit animation is mostly over stops
            // flying. The path is killed so it cannot pull against the landing path, which starts
            // from wherever the bird is.
            if (!cock.moveSuccess && cock.animator is { } an && an.GetCurrentAnimatorStateInfo(0) is { } st
                && st.IsName("Body_Hit01") && st.NormalizedTime > 0.65f)
            {
                move.Kill();
                isJumpComplete = true;
                break;
            }
            // Slow motion starts in the last round at 30% of the flight. Whichever rooster gets
            // there first sets the manager's flag, which keeps the other from starting it again.
            if (!m.isSlowProc && isLast && r >= 0.3f && r < 1 && !draw && CinematicDirector_Dev.CurrentTimeScale >= 1
                && (cock.IsAlive || opponent.health <= 0))
            {
                CinematicDirector_Dev.SetTimeScale(SlowMotion);
                SetPitches(0.5f);
                m.isSlowProc = true;
            }
            if (hit)
            {
                // The window lasts several frames; the IsActive test keeps them from restarting an
                // effect that is already showing.
                if (r >= 0.5f && r < 0.7f && Fx != null && !Fx.IsActive(Fx.Normal(meron)))
                {
                    Fx.PlayHit(meron, T, opponent.transform);
                    if (cock.critical) MySound?.PlayTariSlash();
                    cock.CrossFade("Attack_LeftKick", 0.1f, 0, 0.65f);
                }
                if (r >= 0.58f && r < 0.78f)
                {
                    if (cock.critical && Fx != null && !Fx.IsActive(Fx.Critical(meron)))
                    {
                        Fx.PlayCrit(meron, T, opponent.transform);
                        TheirSound?.PlayCriticalCaw();
                    }
                    // Without this test the crossfade would begin afresh in each frame of the
                    // window and the reaction would never play on.
                    if (!Plays(opponent, "Body_Hit01") && !Plays(opponent, "Head_Hit01"))
                    {
                        if (theyDodgeOnGround) opponent.CrossFade("Head_Hit01", 0.5f, 0, 0);
                        else opponent.CrossFade("Body_Hit01", 0.05f, 0, 0.26f);
                    }
                }
                if (r >= 0.65f && r < 1)
                {
                    if (Fx != null && Fx.Shake == null && cock.damage > 0)
                        Fx.CameraShake(cock.damage / mc.MaxHealth(opponent) * 100);
                    if (!pass)
                    {
                        if (opponent.moveSuccess)
                        {
                            cock.SetAudioClipAndPlayStop(audioClipHurt, 0);
                            // Measured against this rooster's own maximum health and strictly over
                            // 30 percent: 31 of 100 leads to the roll, 30 of 100 does not.
                            postLanding = opponent.damage / mc.MaxHealth(cock) * 100 > 30 ? "IRollBack" : "";
                        }
                        if (cock.moveSuccess)
                        {
                            cock.SetAudioClipAndPlayStop2(audioClipHit, 0);
                            VisualDamageImpact();
                            Fx?.PlayFeedBack(meron, T, opponent.transform);
                        }
                        pass = true;
                    }
                }
            }
            else if (r >= 0.5f && r < 1 && Fx != null && !Fx.IsActive(Fx.Miss(meron))) Fx.PlayMiss(meron, T);

            // Must stay ahead of the Knockout call, which may lower the scale further in the same
            // frame.
            if (r >= 0.8f && r < 1 && m.isSlowProc) CinematicDirector_Dev.SetTimeScale(SlowMotion);
            // The knockout comes with the deciding clash itself: the killer's blow has landed and the two are as close
            // as they come. Shown at four fifths of the leap it came, and in slow motion went, while they still closed in.
            float apart = Vector3.Distance(T.Position, opponent.transform.Position);
            // Fires once the two draw apart again: with a closest distance of 0.600, 0.603 counts
            // and 0.601 is ignored as jitter. The comparison must come before closest is updated,
            // and its huge starting value keeps the first frame from triggering.
            if (deciding && m.isSlowProc && (pass || !hit) && apart > closest + 0.002f) Knockout();
            closest = MathF.Min(closest, apart);
            jumpParameter.Incrementor += Dt / MathF.Max(0.01f, jumpDuration);
            rotation.Incrementor += Dt * 3;
            Jump(jumpParameter);
            LookAt(rotation);
            // No yield after the last step, so the landing begins in the same frame and the bird
            // does not hang in the air.
            if (!isJumpComplete) yield return null;
        }

        // Covers a jump that ended before the two were seen drawing apart.
        if (deciding) Knockout();

        // Landing.
        SetResult(landParameter, "Landing");
        rotation = new CDRotationParameter(T.Rotation, T.Rotation, T.Rotation, 0, 1, 1);
        cock.CrossFade(landingStateName, landingTransitionDuration * (Plays(cock, "Body_Hit01") ? 0.75f : 1), landingLayer, landingStartFrame);
        isDeathSoundPlayed = false;
        isLast = mc.currentRound == mc.rounds.Count - 1;
        // Written again from the transform because SetResult sets nothing when there is no
        // opposing move to answer.
        var ls = landParameter.StartPosition = T.Position;
        var lt = landParameter.TargetPosition;
        landOrigin = ls;
        // The bend lies at take-off height halfway to the target, so the bird glides out before it
        // drops: from (0, 1, 0) to (0, 0, 2) it is (0, 1, 1).
        var lm = CDUtility.GetMidPoint(new Vector3(lt.X, ls.Y, lt.Z), ls);
        bool far = Vector3.Distance(ls, lt) > 0.1f;
        // A landing with almost no way to go gets a fixed 0.3 seconds; the default otherwise is
        // 0.4 * 1.5 = 0.6.
        move = PathTweens.DOPath(T, CDUtility.bezierPathHelper(ls, lt, lm, !isLast), far ? landDuration * 1.5f : 0.3f,
            isLast || (attackResult == AttackResults.MM && cock.critical) ? Ease.Linear : Ease.OutSine);
        isLandComplete = false;
        // Counts seconds of Dt during the landing, so the 0.2 and 0.7 it is compared with below
        // are times, not fractions of the path.
        landParameter.Incrementor = 0;
        while (!isLandComplete)
        {
            float r = move.ElapsedPercentage;
            // Normal speed and pitch return in the last part of the landing. Either rooster's
            // routine can do this, whichever of them began the slow motion.
            if (r >= 0.7f && r < 1 && CinematicDirector_Dev.CurrentTimeScale < 1)
            {
                CinematicDirector_Dev.SetTimeScale(1);
                SetPitches(1);
            }
            landParameter.Incrementor += Dt;
            Land(landParameter);
            if (landParameter.Incrementor >= 0.7f)
            {
                T.Rotation = CDUtility.FromYaw(CDUtility.Yaw(T.Rotation));
                // The roll moves the transform itself, so the landing path must be dead before it
                // starts.
                if (postLanding == "IRollBack") { move.Kill(); break; }
            }
            if (!cock.IsAlive)
            {
                if (!isDeathSoundPlayed) { cock.audioSource2?.PlayOneShot(audioClipDeath); isDeathSoundPlayed = true; }
                if (landParameter.Incrementor >= 0.2f && !Plays(cock, "KO_OnFall")) cock.CrossFade("KO_OnFall", 0.5f, 0, 0);
            }
            if (!isLandComplete) yield return null;
        }
        // Puts a bird that ended off the ground back on it. The roll is left out because its own
        // target has height 0 and brings the bird down on the way.
        if (T.Position.Y != 0 && postLanding != "IRollBack" && !PathTweens.IsTweening(T))
            T.Position = new Vector3(T.Position.X, 0, T.Position.Z);

        m.cm?.SwitchToGame();
        if (cock.IsAlive)
        {
            if (attackResult == AttackResults.MM) cock.CrossFade("PreAnim_FlyFeint", 0.1f, 0, 0.17f);
            else
            {
                cock.CrossFade(landStateName, 0.2f, landStateLayer, landStartFrame);
                cock.CrossFade("PreAnim_Stare2", Plays(cock, "Body_Hit01") ? 0.3f : 0.1f, 0, 0.3f);
            }
        }
        if (postLanding == "IRollBack")
        {
            // Completion waits for the whole roll, so the round is not told while the bird is
            // still moving.
            yield return IRollBack();
            CompleteAttackPhase();
        }
        else if (postLanding.Length > 0) CompleteAttackPhase();
        else if (isLast)
        {
            yield return Wait(0.5f);
            if (!cock.IsAlive) MySound?.PlayDeathCaw();
        }
        // Set before the call below, so a round that checks the flag there finds this behaviour
        // done.
        behaviourCompleted = true;
        Say("Waiting for opponent behavior to finish.");
        currentRound.RoundComplete();
        if (cock.IsAlive && opponent.health < 0) cock.CrossFade("PeckGround", 0.1f, 0, 0);
    }

    (Vector3 modifier, bool sharp) Modifier(Vector3 start, Vector3 target)
    {
        // Bends the path above the start, so the bird rises first: from (0, 0, 0) to (0, 1.2, 2)
        // the control point is (0, 1.2, 1).
        if (behaviourId.Contains("atk_daa") || behaviourId.Contains("atk_ag"))
            return (CDUtility.GetMidPoint(new Vector3(start.X, target.Y, start.Z), target), true);
        if (behaviourId.Contains("atk_c")) return (CDUtility.GetMidPoint(start, target), true);
        // Bends the path beneath the target, so the bird stays low and rises at the end: for the
        // same two points the control point is (0, 0.6, 2).
        if (behaviourId.Contains("atk_gg") || behaviourId.Contains("atk_dga"))
            return (CDUtility.GetMidPoint(new Vector3(target.X, start.Y, target.Z), target), false);
        return (Vector3.Zero, true);
    }

    void SetPitches(float pitch) => Manager?.SetPitch(pitch);

    void VisualDamageImpact()
    {
        var fx = Fx;
        if (fx == null) return;
        // Feathers fly on each landed blow but blood only on a critical one, both from a point
        // slightly above the middle between the two birds.
        var mid = CDUtility.GetMidPoint(T.Position, opponent.transform.Position) + new Vector3(0, 0.4f, 0);
        if (cock.critical) CDEffects.Emit(n => fx.bloodParticle?.Invoke(mid, n));
        CDEffects.Emit(n => fx.featherParticle?.Invoke(mid, n));
    }

    /// <summary>The roll two units backwards after a heavy hit; leaving the arena on the way ends it against the wall.</summary>
    public IEnumerator IRollBack()
    {
        float speed = cock.animator?.Speed ?? 1;
        var target = CDUtility.LocalPoint(T, 0, 0, -2);
        // Only X is limited: a roll from 11 that would end at 13 stops at 12.
        target = new Vector3(Math.Clamp(target.X, -12, 12), 0, target.Z);
        cock.CrossFade("Land_Roll", 0.1f, 0, 0);
        float step = 0;
        bool splat = false;
        while (true)
        {
            if (ArenaBounds.Instance is { } b && b.OutOfRange.Contains(T)) { splat = true; break; }
            // The step itself grows, so the roll speeds up: at a Dt of 0.02 the bird moves 0.004,
            // then 0.008, then 0.012.
            step += Dt * 0.2f;
            // Tested before the move, so the loop runs one more frame after the target is reached.
            bool arrived = Vector3.Distance(T.Position, target) < 1e-4f;
            T.Position = CDUtility.MoveTowards(T.Position, target, step);
            yield return null;
            if (arrived) break;
        }
        if (cock.animator != null) cock.animator.Speed = speed;
        if (!splat) yield break;

        T.Rotation = CDUtility.LookRotation(-CDUtility.Right(T));
        // Left in the list, the rooster would still count as out of range and its next roll would
        // end against the wall at once.
        ArenaBounds.Instance?.RemoveFromList(T);
        MySound?.PlayBonk();
        MySound?.PlayDeathCaw();
        Fx?.CameraShake(30);
        cock.CrossFade("KO_OnFall2", 0, 0, 0);
        // Gives the instant crossfade a frame to take effect before the state's time is read
        // below.
        yield return WaitForEndOfFrame.Instance;
        if (cock.IsAlive)
        {
            float waited = 0;
            // The three-second limit keeps the round from hanging if the animation never reaches
            // that point.
            while (waited < 3 && cock.animator != null && cock.animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.45f)
            {
                waited += Dt;
                yield return null;
            }
            cock.CrossFade("PreAnim_Stare2", 0.7f, 0, 0);
            yield return Wait(0.2f);
        }
    }
}
