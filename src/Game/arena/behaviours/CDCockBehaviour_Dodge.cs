/*
 * Plays the two defensive moves of an attack phase as coroutines that move, turn and animate a
 * rooster. In both, IStartBehaviour asks DecideDodge for the outcome first, because distance,
 * timing, trail and hit animations all depend on it. When the round skips the pre-animation, the
 * rooster turns to its opponent before anything else, since the landing point is measured from its
 * facing. The air dodge then follows a tweened curve, while the ground dodge is stepped by hand
 * through ForwardDodge. Whether the rooster lives or dies, a run that reaches its end calls
 * CompleteAttackPhase exactly once.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Talonvale.CinematicDirector;

/// <summary>The air dodge: a high leap backwards that works exactly when the opponent's strike fails.</summary>
public class CDCockBehaviour_AirDodge : CDCockBehaviour, IFly, ILookAtGround
{
    public float jumpInitialMotion = 0.2f;
    public bool isLookAtGround;

    protected override void OnCopied() { isLookAtGround = false; }

    public void Jump(CDPositionParameter p) { }
    public void Land(CDPositionParameter p) { }
    public void LookAt(CDRotationParameter p) => SlerpYaw(p);

    /// <summary>
    /// Keeps SlerpTurn's answer as the flag that ends the turning loop, so the caller must advance
    /// Incrementor before each call.
    /// </summary>
    public void LookAtGround(CDRotationParameter p)
    {
        isLookAtGround = SlerpTurn(p);
    }

    public override IEnumerator IStartBehaviour()
    {
        bool success = DecideDodge();
        var round = currentRound;
        if (round.skipPreAnimation)
        {
            cock.CrossFade("Approach_WalkBlendLook", 0.1f, 0, 0);
            var turn = new CDRotationParameter(T.Rotation, FacingOpponent(), T.Rotation, 0, 1, 1);
            while (!isLookAtGround)
            {
                // Refreshing the target each frame keeps the turn aimed at an opponent that is
                // still moving. Incrementor gains 1 per 0.1 s, so a frame of 0.02 s adds 0.2.
                turn.TargetRotation = FacingOpponent();
                turn.Incrementor += Dt / 0.1f;
                LookAtGround(turn);
                if (!isLookAtGround) yield return null;
            }
        }
        cock.CrossFade("PreAnim_Stare2", 0.15f, 0, 0);
        yield return Wait(success ? 0 : 0.15f);
        cock.CrossFade("PreAnim_FlyFeint", 0.2f, 0, 0);
        if (!round.skipPreAnimation) yield return Wait(jumpInitialMotion);

        // A dodge that works leaps 3 units back, a failed one only 1.2, which leaves the rooster
        // within the strike. The curve's control point lies half way back and 1.3 scaled units up.
        float b = success ? -3 : -1.2f;
        var target = CDUtility.LocalPoint(T, 0, 0, b);
        target.Y = 0;
        var modifier = CDUtility.LocalPoint(T, 0, 1.3f * HeightScale, b * 0.5f);
        var move = PathTweens.DOPath(T, CDUtility.bezierPathHelper(T.Position, target, modifier, false), 1f, Ease.InOutCubic);
        var trail = T.GameObject.GetComponentInChildren<CockTrail>(true);
        if (success && trail != null) trail.Enabled = true;
        bool hit = false, bounced = false;
        var fx = Manager?.pm;
        bool meron = IsMeron;
        while (move.IsActive)
        {
            float r = move.ElapsedPercentage;
            // The bounced flag allows one wall hop per dodge; without it the path could be rebuilt
            // on each frame spent out of range.
            if (success && !bounced && ArenaBounds.Instance is { } bounds && bounds.OutOfRange.Contains(T))
            {
                // Against the wall: a short diagonal hop away from the opponent in the time left.
                var ground = new Vector3(T.Position.X, 0, T.Position.Z);
                // The square root shortens a long remainder: 2.25 units left to the old target
                // give a hop of 1.5 to the side and 1.5 forward, off the wall behind. The side is
                // the one the opponent is not on.
                float s = MathF.Sqrt(Vector3.Distance(target, ground));
                var toOpponent = opponent.transform.Position - T.Position;
                bool opponentRight = Vector3.Dot(toOpponent, CDUtility.Right(T)) > 0;
                var end = CDUtility.LocalPoint(T, opponentRight ? -s : s, 0, s);
                end.Y = 0;
                float top = 1.3f * HeightScale;
                // Late in the leap and already below the peak, the control point stays at the
                // present height so that the rooster doesn't rise again. Otherwise it is set at
                // peak height between here and the end point, nearer the end the earlier the wall
                // was met.
                var mod = T.Position.Y < top && r > 0.5f ? new Vector3(end.X, T.Position.Y, end.Z)
                    : Vector3.Lerp(T.Position, end, 1 - r) with { Y = top };
                // The old tween must be killed before the new one starts, or both would drive the
                // same transform. The leap lasts 1 s, so a wall met at r = 0.6 leaves 0.4 s; the
                // floor of 0.05 s keeps the duration above zero.
                move.Kill();
                move = PathTweens.DOPath(T, CDUtility.bezierPathHelper(T.Position, end, mod, false), MathF.Max(0.05f, 1 - r), Ease.Linear);
                bounds.RemoveFromList(T);
                bounced = true;
                // Going round without a yield reads r afresh from the new tween, whose progress
                // starts over.
                continue;
            }
            if (!success)
            {
                if (r > 0.3f && r < 0.5f && !hit) cock.CrossFade("Body_Hit01", 0.2f, 0, 0);
                // Setting hit closes both hit windows and arms the landing below, which a living
                // rooster plays from 0.7 on. A dead one skips it and goes on to the knock-out
                // after the loop.
                if (r > 0.5f && r < 0.7f && !hit) { cock.CrossFade("Transition_Death", 0.5f, 0, 0); hit = true; }
                if (hit && r >= 0.7f && cock.IsAlive) { cock.CrossFade("Transition_Landing", 0.3f, 0, 0); hit = false; }
            }
            else if (fx != null && !fx.IsActive(fx.Dodge(meron)) && r > 0.3f && r < 0.7f)
            {
                cock.sound?.PlayDodgeWoosh();
                fx.PlayDodge(meron, T);
            }
            yield return null;
        }
        if (success && trail != null) trail.Enabled = false;
        if (!cock.IsAlive)
        {
            cock.sound?.PlayDeathCaw();
            cock.CrossFade("KO_OnFall2", 0.5f, 0, 0);
            CompleteAttackPhase();
            yield break;
        }
        cock.CrossFade("PreAnim_FlyFeint", 0.2f, 0, 0.8f);
        yield return Wait(0.2f);
        CompleteAttackPhase();
    }
}

/// <summary>The ground dodge: a side-step to the rooster's right that works exactly when the opponent's strike fails.</summary>
public class CDCockBehaviour_GroundDodge : CDCockBehaviour, IGroundDodge, ILookAtGround
{
    /// <summary>
    /// Progress per second along the side-step: at 2 the whole step takes about 0.5 s.
    /// </summary>
    public float dodgeSpeed = 2;
    public float lookAtDuration = 0.15f;
    public int dodgeDirection;
    public string dodgeStateName = "Dodge_Ground";
    public float dodgeStartFrame;
    public float dodgeInitialMotionDuration = 0.15f;
    public string lookAtStateName = "Approach_WalkBlendLook";
    public float lookAtTransitionDuration = 0.1f, lookAtStartFrame;
    public bool isDodgeComplete, isLookAtComplete;

    protected override void OnCopied() { isDodgeComplete = isLookAtComplete = false; }

    public override void Reset()
    {
        base.Reset();
        isDodgeComplete = isLookAtComplete = false;
    }

    public void LookAtGround(CDRotationParameter p)
    {
        isLookAtComplete = SlerpTurn(p);
        SetLookX();
    }

    /// <summary>
    /// Completion needs Incrementor strictly above 1, while the position is clamped to 1, so the
    /// last call puts the rooster exactly on the target however far the frame overshoots.
    /// </summary>
    public void ForwardDodge(CDPositionParameter p)
    {
        isDodgeComplete = p.Incrementor > 1;
        T.Position = Vector3.Lerp(p.StartPosition, p.TargetPosition, Math.Clamp(p.Incrementor, 0, 1));
    }

    /// <summary>
    /// Turns to a fixed rotation, adding rate to the progress per second; a rate of 3 reaches 1 in
    /// a third of a second. The flag is cleared first because an earlier turn may have left it
    /// true, which would skip the loop.
    /// </summary>
    IEnumerator TurnTo(Quaternion target, float rate)
    {
        var turn = new CDRotationParameter(T.Rotation, target, T.Rotation, 0, 1, 1);
        isLookAtComplete = false;
        while (!isLookAtComplete)
        {
            turn.Incrementor += rate * Dt;
            LookAtGround(turn);
            if (!isLookAtComplete) yield return null;
        }
    }

    public override IEnumerator IStartBehaviour()
    {
        bool success = DecideDodge();
        var round = currentRound;
        if (round.skipPreAnimation)
        {
            cock.CrossFade(lookAtStateName, lookAtTransitionDuration, 0, lookAtStartFrame);
            var turn = new CDRotationParameter(T.Rotation, FacingOpponent(), T.Rotation, 0, 1, 1);
            isLookAtComplete = false;
            while (!isLookAtComplete)
            {
                turn.TargetRotation = FacingOpponent();
                turn.Incrementor += Dt / lookAtDuration;
                LookAtGround(turn);
                if (!isLookAtComplete) yield return null;
            }
        }
        dodgeDirection = 0;
        // The normal step is 2.5 units right and 0.3 forward. If that leaves the arena, the
        // rooster steps mostly forward instead, 2.3 units with 0.7 to the right. Without a bounds
        // collider the first target stands.
        var target = CDUtility.LocalPoint(T, 2.5f, 0, 0.3f);
        var bounds = round.matchController.BoundsCollider;
        if (bounds != null && !InsideBounds(bounds, target, round.matchController.Cylindrical)) target = CDUtility.LocalPoint(T, 0.7f, 0, 2.3f);
        // This offset is used when a failed dodge recovers, 0.3 further into the state: 0.36 gives
        // 0.66, and an authored 0.1 gives 0.4.
        if (round.skipPreAnimation) dodgeStartFrame = 0.36f;
        cock.CrossFade("Attack_SideStepRight", 0, 0, 0.05f);
        if (!round.skipPreAnimation) yield return Wait(dodgeInitialMotionDuration);
        target.Y = 0;
        bool hit = false;
        if (!success) yield return Wait(0.2f);
        var trail = T.GameObject.GetComponentInChildren<CockTrail>(true);
        if (success && trail != null) trail.Enabled = true;

        var step = new CDPositionParameter();
        // The start is read here, after the waits, so the step begins where the rooster now
        // stands. A failed dodge covers a fifth of the way, about 0.5 of the 2.5 units.
        step.SetValues(Vector3.Zero, T.Position, success ? target : Vector3.Lerp(T.Position, target, 0.2f), Vector3.Zero, 0);
        cock.sound?.PlayDodgeWoosh();
        var fx = Manager?.pm;
        bool meron = IsMeron;
        isDodgeComplete = false;
        while (!isDodgeComplete)
        {
            step.Incrementor += dodgeSpeed * Dt;
            ForwardDodge(step);
            if (!success && step.Incrementor > 0.8f && step.Incrementor < 1 && !hit)
            {
                cock.CrossFade("Head_Hit01", 0.5f, 0, 0);
                hit = true;
                // A rooster killed by the hit stops stepping at once, and the death branch below
                // takes over.
                if (!cock.IsAlive) break;
            }
            if (success && fx != null && !fx.IsActive(fx.Dodge(meron)) && step.Incrementor > 0.3f && step.Incrementor < 0.7f) fx.PlayDodge(meron, T);
            if (!success && hit && step.Incrementor >= 0.7f && cock.IsAlive)
            {
                cock.CrossFade(dodgeStateName, 0.7f, 0, dodgeStartFrame + 0.3f);
                hit = false;
            }
            if (!isDodgeComplete) yield return null;
        }
        if (success && trail != null) trail.Enabled = false;
        if (!cock.IsAlive)
        {
            cock.CrossFade("KO_OnFall2", 0.5f, 0, 0);
            cock.sound?.PlayDeathCaw();
            var left = CDUtility.LocalPoint(T, -1, 0, 1) - T.Position;
            // The body turns 45 degrees to the left while the fall plays; at the default 0.15 s
            // the rate is about 33 per second, so the turn is over almost at once.
            yield return TurnTo(CDUtility.LookRotation(left), 5 / lookAtDuration);
            CompleteAttackPhase();
            yield break;
        }
        cock.CrossFade("Idle_Caw 1", success ? 0.2f : 0.4f, 0, 0.13f);
        if (!success)
        {
            yield return Wait(0.4f);
            CompleteAttackPhase();
            yield break;
        }
        yield return TurnTo(FacingOpponent(), 3);
        CompleteAttackPhase();
    }

    /// <summary>
    /// Tests the ground plane only, edges included, and takes the scale as the full width. With
    /// scale 10 round the origin, the point (4, 4) is inside the square, as 4 &lt;= 5, but outside
    /// the circle, as its distance is 5.66. The circle uses the X scale alone, and the square
    /// ignores the collider's rotation.
    /// </summary>
    static bool InsideBounds(Engine.Transform bounds, Vector3 p, bool cylindrical)
    {
        var c = bounds.Position; var s = bounds.LossyScale;
        if (cylindrical) return Vector3.Distance(new Vector3(c.X, 0, c.Z), new Vector3(p.X, 0, p.Z)) <= s.X / 2;
        return MathF.Abs(p.X - c.X) <= s.X / 2 && MathF.Abs(p.Z - c.Z) <= s.Z / 2;
    }
}
