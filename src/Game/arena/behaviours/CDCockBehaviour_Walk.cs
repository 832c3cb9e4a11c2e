/*
 * Walks a rooster to its clash spot and leaves it facing the opponent's. IStartBehaviour measures
 * the way, notes whether the target lies behind and whether the two paths cross, and picks a path
 * shape from that. CalculateSpeed turns the path into a duration, so the control points must be
 * set before it measures a curve. Hops and crossing paths are driven by tweens, the others frame
 * by frame through Walk or WalkCurve. All but a tight meeting, which leaves early, end in the same
 * final turn. The two roosters affect each other through the round and through Walk, which can end
 * the opponent's behaviour.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;

namespace Talonvale.CinematicDirector;

/// <summary>
/// The approach: brings a rooster from where it stands to its clash spot along one of six path shapes, then turns it
/// to the opponent's clash spot and leaves it staring. Meeting the opponent on a tight path hands the round to the reposition.
/// </summary>
public class CDCockBehaviour_Walk : CDCockBehaviour
{
    public int animationStateLayer;
    public AudioClip? audioClip, audioClipHop;
    public const float defaultSpeed = 1;

    public float speed = 1;
    /// <summary>
    /// isWalkCurve means that the curved walk is over: its loop runs while the flag is false.
    /// isBehind also covers a target exactly to the side.
    /// </summary>
    public bool isWalkDone, isFlyForwardDone, isWalkCurve, isBehind;
    /// <summary>
    /// curve2 is the curve's second control point, beside CurvePosition in the walk parameters;
    /// CalculateSpeed and WalkCurve both read it from here.
    /// </summary>
    public Vector3 rotateTarget, curve2;
    /// <summary>Which path shape the last run took ("fly", "behind", "adjusted", "crossing", "short", "far").</summary>
    public string pathCase = "";

    CDPositionParameter walk = new();
    CDRotationParameter turn = new(Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, 0, 1, 100);
    float walkDuration;

    protected override void OnCopied()
    {
        speed = 1; isWalkDone = isFlyForwardDone = isWalkCurve = isBehind = false;
        walk = new(); pathCase = "";
    }

    /// <summary>
    /// The null checks let a behaviour be reset before it has a rooster or an animator. The
    /// opponent's Walk also calls this on a tight meeting.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        speed = 1;
        cock?.animator?.SetFloat("MoveSpeed", 1);
        isWalkDone = isFlyForwardDone = isWalkCurve = isBehind = false;
        if (cock?.animator != null) cock.animator.Speed = 1;
    }

    static CinematicDirector_Settings S => CinematicDirector_Manager.Instance!.settings;

    /// <summary>
    /// Returns the walk's duration in seconds. The speed field holds seconds per unit: initiative 0
    /// gives maxSpeed, full initiative gives minSpeed. With maxSpeed 1, minSpeed 0.5 and half of
    /// the maximum initiative it is 0.75, so 4 units take 3 s. maxInitiative must not be zero.
    /// </summary>
    public float CalculateSpeed(CDPositionParameter p, bool curve)
    {
        var s = S;
        speed = s.maxSpeed + currentRound.superiorInitiative * (s.minSpeed - s.maxSpeed) / s.maxInitiative;
        float length = 0;
        if (curve)
        {
            var prev = p.StartPosition;
            // The curve's length is the sum of 20 straight pieces, at steps of 0.05 up to 1.
            for (int i = 1; i <= 20; i++)
            {
                var q = CDPosition.LerpCurve(prev, p.StartPosition, p.TargetPosition, p.CurvePosition, curve2, i * 0.05f).CurrentPosition;
                length += Vector3.Distance(prev, q);
                prev = q;
            }
        }
        else length = Vector3.Distance(T.Position, p.TargetPosition);
        if (IsSuperior)
        {
            float d = Vector3.Distance(T.Position, cock.clashTarget.Position);
            CinematicDirector_Dev.AddLog("Superior Initiative: " + currentRound.superiorInitiative);
            CinematicDirector_Dev.AddLog("Speed: " + speed);
            CinematicDirector_Dev.AddLog("Distance to clash area position(Superior Cock): " + d);
            CinematicDirector_Dev.AddLog("Time to get there(Seconds): " + speed * d);
        }
        return speed * length;
    }

    /// <summary>
    /// Here Incrementor is a speed in units per second, not a progress from 0 to 1. Arrival is
    /// tested before the move, so isWalkDone is raised one call after the target is reached.
    /// </summary>
    public void Walk(CDPositionParameter p)
    {
        if (Vector3.Distance(T.Position, p.TargetPosition) < 0.00001f) { isWalkDone = true; currentRound.repositioning = false; }
        var next = CDPosition.MoveTowards(T.Position, p, p.Incrementor * Dt);
        // A path of no length counts as fully covered, which avoids dividing by zero.
        float covered = Vector3.Distance(p.StartPosition, p.TargetPosition) < 1e-6f ? 1
            : Vector3.Distance(p.StartPosition, T.Position) / Vector3.Distance(p.StartPosition, p.TargetPosition);
        // Closer than 1.5 units on a tight path, both roosters stop and the round is marked for
        // repositioning, even if the arrival test above has just cleared that mark.
        if (Vector3.Distance(T.Position, opponent.transform.Position) < 1.5f && currentRound.TightPath)
        {
            isWalkDone = true;
            currentRound.repositioning = true;
            behaviourCompleted = true;
            // The flag is raised after Reset, so nothing the reset does can undo it.
            if (opponent.currentBehaviour is { } theirs) { theirs.Reset(); theirs.behaviourCompleted = true; }
            currentRound.TightPath = false;
        }
        else if (currentRound.skipPreAnimation && covered > 0.8f) { isWalkDone = true; currentRound.repositioning = false; }
        T.Position = next.CurrentPosition;
    }

    public void WalkCurve(CDPositionParameter p)
    {
        isWalkCurve = p.Incrementor >= 1;
        if (p.Incrementor >= 0.5f && p.Incrementor < 0.55f) cock.SetAudioClipAndPlayStop2(audioClip, 0);
        var r = CDPosition.LerpCurve(T.Position, p.StartPosition, p.TargetPosition, p.CurvePosition, curve2, p.Incrementor);
        T.Position = r.CurrentPosition;
        rotateTarget = r.rotateTarget;
    }

    /// <summary>
    /// Only tracks progress; the tween moves the rooster.
    /// </summary>
    public void FlyForward(CDPositionParameter p) => isFlyForwardDone = p.Incrementor >= 1;

    public void GroundLookAt(CDRotationParameter p)
    {
        float from = CDUtility.Yaw(T.Rotation), to = CDUtility.Yaw(p.TargetRotation);
        // Takes the shorter way round: from 350 to 10 degrees, -340 + 540 = 200, less 180 gives
        // +20 rather than -340. As the yaw is read anew on each call, Incrementor is a share of
        // the remaining gap, so two calls at 0.5 turn a gap of 90 into 45 and then 22.5.
        float delta = ((to - from + 540) % 360) - 180;
        T.Rotation = CDUtility.FromYaw(from + delta * Math.Clamp(p.Incrementor, 0, 1));
        SetLookX(0.1f, 90);
    }

    public void LookAt(CDRotationParameter p)
    {
        var q = CDRotation.SlerpRotate(p).currentRotation;
        T.Rotation = CDUtility.FromYaw(CDUtility.Yaw(q));
    }

    public override IEnumerator IStartBehaviour()
    {
        var round = currentRound;
        var m = Manager!;
        cock.CrossFade("Approach_WalkBlendLook", 0.2f, animationStateLayer, 0.25f);
        var target = cock.clashTarget.Position;
        target.Y = 0;
        var start = T.Position;
        walk.SetValues(Vector3.Zero, start, target, Vector3.Zero, 0);
        // A zero or negative dot product means the target is not in front. The distance test keeps
        // a rooster already on its spot from counting as behind.
        isBehind = Vector3.Dot(target - start, CDUtility.Forward(T)) <= 0 && Vector3.Distance(start, target) > 1e-4f;
        if (isBehind)
        {
            var mid = CDUtility.GetMidPoint(start, target);
            walk.CurvePosition = new Vector3(mid.X, 0.7f, mid.Z + 0.7f);
        }
        turn = new CDRotationParameter(T.Rotation, CDUtility.Facing(start, target), T.Rotation, 0, 1, 100);
        walkDuration = 0;

        // Reflects the middle of the opponent's way through the middle of this rooster's own, so a
        // curve drawn towards it bends away from the opponent. With the own middle at x = 0 and
        // the opponent's at x = 2, the mirror is at x = -2.
        var mirror = 2 * CDUtility.GetMidPoint(start, target) - CDUtility.GetMidPoint(opponent.transform.Position, opponent.clashTarget.Position);
        mirror.Y = 0;
        float distance = Vector3.Distance(start, target);
        bool crossing = round.Intersection != Vector3.Zero;

        if (isBehind && !crossing && distance <= 2.3f)
        {
            pathCase = "fly";
            Say("Flying to clash point");
            cock.SetAudioClipAndPlayStop2(audioClipHop, 0);
            cock.CrossFade("PreAnim_FlyFeint", 0.1f, 0, 0.23f);
            walkDuration = MathF.Max(0.05f, CalculateSpeed(walk, false));
            var hop = CDUtility.GetMidPoint(start, target) + new Vector3(0, 0.35f, 0);
            // The hop lasts 1.5 times walkDuration, so the progress counted below passes 1 after
            // two thirds of it.
            var tween = PathTweens.DOPath(T, CDUtility.bezierPathHelper(start, target, hop, false), walkDuration * 1.5f, Ease.Linear);
            while (tween.IsActive)
            {
                walk.Incrementor += Dt / walkDuration;
                FlyForward(walk);
                turn.StartRotation = T.Rotation; turn.TargetRotation = FacingOpponent();
                turn.Incrementor += Dt / walkDuration;
                LookAt(turn);
                yield return null;
            }
            if (isFlyForwardDone) cock.CrossFade("PeckGround", 0.1f, 0, 0);
        }
        else if (crossing)
        {
            bool adjusted = adjustPath;
            if (adjusted)
            {
                pathCase = "adjusted";
                Say("Adjusted walk path");
                cock.CrossFade("PreAnim_Stare2", 0.1f, 0, 0);
                var n = round.NearestPointToIntersection().Position;
                float d = Vector3.Distance(round.Intersection, n);
                // Pushes the path away from the crossing, harder when it passes close by. With the
                // crossing at x = 0, a nearest point at 0.4 moves to 0.4 + 6 * 0.4 = 2.8, and one
                // at 1 moves to 1 + 2 * 1 = 3.
                var pp = n + new Vector3(n.X - round.Intersection.X, 0, n.Z - round.Intersection.Z) * (d <= 0.5f ? 6 : 2);
                float f = d <= 0.5f ? 1 : 0.8f;
                curve2 = Vector3.Lerp(start, pp, f);
                walk.CurvePosition = Vector3.Lerp(target, pp, f);
            }
            else
            {
                pathCase = "crossing";
                Say("Walking to clash point");
                cock.CrossFade("PreAnim_Stare", 0.1f, 0, 0);
                curve2 = Vector3.Lerp(start, mirror, 0.7f);
                walk.CurvePosition = Vector3.Lerp(target, mirror, 0.7f);
            }
            walk.SetValues(start, start, target, walk.CurvePosition, 0);
            walkDuration = CalculateSpeed(walk, true);
            // The rooster turns on the spot towards a point a fifth of the way along the curve, so
            // it sets off in the direction the path really takes.
            var aim = CDPosition.LerpCurve(start, start, target, walk.CurvePosition, curve2, 0.2f).CurrentPosition;
            turn = new CDRotationParameter(T.Rotation, CDUtility.Facing(start, aim), T.Rotation, 0, 1, 100);
            while (turn.Incrementor < 0.35f)
            {
                yield return WaitForFixedUpdate.Instance;
                GroundLookAt(turn);
                turn.Incrementor += Time.DeltaTime;
            }
            cock.CrossFade("Approach_WalkBlendLook", 0.1f, animationStateLayer, 0.25f);
            cock.animator?.SetFloat("MoveSpeed", 7);
            var path = CDUtility.bezierPathHelper(T.Position, target, walk.CurvePosition, curve2, adjusted);
            // A walk of 3 s takes 2.4 s when adjusted and 3.6 s when not, so the two kinds reach
            // the crossing at different times. The tween also handles the facing.
            var tween = PathTweens.DOPath(T, path, MathF.Max(0.1f, walkDuration * (adjusted ? 0.8f : 1.2f)), Ease.Linear, orientToPath: true);
            while (tween.IsActive)
            {
                yield return WaitForEndOfFrame.Instance;
                SetLookX(0.1f, 90);
                yield return null;
            }
            cock.CrossFade("PeckGround", 0.1f, 0, 0);
        }
        else if (!isBehind && Vector3.Distance(opponent.transform.Position, opponent.clashTarget.Position) < 1.6f * distance)
        {
            pathCase = "short";
            Say("Walking to clash point (short)");
            walkDuration = MathF.Max(0.05f, CalculateSpeed(walk, false));
            isWalkDone = false;
            int guard = 0;
            // The guard ends the walk after 1800 frames, 30 s at 60 per second, so a rooster that
            // can't arrive doesn't hold up the round.
            while (!isWalkDone && guard++ < 60 * 30)
            {
                // Gives a steady 80 percent of the planned pace: 4 units in 2 s become 1.6 units
                // per second.
                walk.Incrementor = Vector3.Distance(walk.StartPosition, walk.TargetPosition) / walkDuration * 0.8f;
                turn.Incrementor += Dt * 0.9f;
                cock.animator?.SetFloat("MoveSpeed", walk.Incrementor, 0.15f, Dt);
                Walk(walk);
                GroundLookAt(turn);
                // The opponent's Walk may have raised this flag too, and its Reset call clears
                // isWalkDone, so that flag alone wouldn't end the loop.
                if (behaviourCompleted) yield break;   // a tight meeting: the round repositions
                yield return null;
            }
            cock.CrossFade("PeckGround", 0.1f, 0, 0);
        }
        else
        {
            // Curved walks: behind the rooster, or the far way round.
            bool behind = isBehind;
            if (behind)
            {
                pathCase = "behind";
                Say("Walking to clash point behind it");
                if (distance < 1.5f)
                {
                    var face = CDUtility.Facing(mirror, CDUtility.GetMidPoint(start, target));
                    Vector3 Side(float right) => mirror + Vector3.Transform(new Vector3(-right, 0, 0), face);
                    bool leftNearer = Vector3.Distance(Side(-1), start) < Vector3.Distance(Side(1), start);
                    curve2 = leftNearer ? Side(-0.5f) : Side(0.5f);
                    walk.CurvePosition = leftNearer ? Side(0.5f) : Side(-0.5f);
                }
                else
                {
                    curve2 = Vector3.Lerp(start, mirror, 0.3f);
                    walk.CurvePosition = Vector3.Lerp(target, mirror, 0.3f);
                }
            }
            else
            {
                pathCase = "far";
                Say("Walking to clash point (short)");
                Say("Walking to clash point (far)");
                // The blend sets how wide the detour is: 0.45 of the way to the mirror here,
                // against 0.3 for a target behind and 0.7 on a crossing.
                curve2 = Vector3.Lerp(start, mirror, 0.45f);
                walk.CurvePosition = Vector3.Lerp(target, mirror, 0.45f);
            }
            walk.SetValues(start, start, target, walk.CurvePosition, 0);
            walkDuration = MathF.Max(0.05f, CalculateSpeed(walk, true));
            // After a reposition, a target behind skips the curve: the flag starts true, so the
            // loop never runs and the rooster stays where it stands.
            isWalkCurve = behind && round.fromReposition;
            float span = Vector3.Distance(start, target);
            // A factor below 1 stretches the walk: with 0.6, a duration of 3 s becomes 5 s.
            float k = behind ? (span < 3 ? 0.6f : 1) : (span < 1.8f ? 0.65f : 0.8f);
            float rr = behind ? 1.2f : 2.5f;
            float moveSpeed = behind ? 7 : (span < 1.8f ? 4.5f : 7);
            turn = new CDRotationParameter(T.Rotation, T.Rotation, T.Rotation, 0, 1, 100);
            while (!isWalkCurve)
            {
                walk.Incrementor += Dt / walkDuration * k;
                // rotateTarget comes from the previous WalkCurve call; while it is still zero, the
                // rooster faces the clash spot.
                turn.TargetRotation = CDUtility.Facing(T.Position, rotateTarget == Vector3.Zero ? target : rotateTarget);
                turn.Incrementor += Dt * rr;
                cock.animator?.SetFloat("MoveSpeed", moveSpeed);
                WalkCurve(walk);
                GroundLookAt(turn);
                yield return null;
            }
            cock.CrossFade("PeckGround", 0.1f, 0, 0);
        }

        // Finish.
        if (cock.animator != null) cock.animator.Speed = 1;
        // Raised before the last turn, so the round can carry on while the rooster is still
        // settling.
        behaviourCompleted = true;
        Say("Waiting for opponent.");
        var anchor = opponent == round.matchController.cock1 ? m.cock1Clash : m.cock2Clash;
        var end = new CDRotationParameter(T.Rotation, CDUtility.Facing(T.Position, anchor.Position), T.Rotation, 0, 1, 1);
        cock.CrossFade("Approach_WalkBlendLook", 0.2f, 0, 0.2f);
        while (true)
        {
            // At 2.5 per second the 0.8 mark comes after about 0.32 s, and the stare then blends
            // in.
            end.Incrementor += Dt * 2.5f;
            T.Rotation = CDRotation.SlerpRotate(end).currentRotation;
            SetLookX();
            if (end.Incrementor >= 0.8f) { cock.CrossFade("PreAnim_StareTest", 0.1f, 0, 0); yield break; }
            yield return null;
        }
    }
}
