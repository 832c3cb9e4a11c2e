/*
 * Runs the two moves that frame a fight: the backward hop that restarts a round, and the show
 * before the first strike. Both first turn the rooster through LookAtGround, whose completion flag
 * ends the loop and has to be false when the coroutine starts; OnCopied and Reset see to that. The
 * hop then waits for its tween and calls ResetRound on the shared round. The show instead waits
 * for part of a clip and marks the current behaviours of both roosters as completed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;

namespace Talonvale.CinematicDirector;

/// <summary>The reposition: after a tight meeting each rooster turns to its opponent and hops one unit back; then the round restarts.</summary>
public class CDCockBehaviour_Fly : CDCockBehaviour, IFly, ILookAtGround
{
    public string lookAtStateName = "Approach_WalkBlendLook";
    public float lookAtTransitionDuration = 0.15f, lookAtStartFrame;
    public AudioClip? audioClip;
    public bool isLookAtGroundComplete, isJumpComplete, isLandComplete;

    protected override void OnCopied() { isLookAtGroundComplete = isJumpComplete = isLandComplete = false; }

    public override void Reset()
    {
        base.Reset();
        isLookAtGroundComplete = isJumpComplete = isLandComplete = false;
    }

    public void Jump(CDPositionParameter p) { }
    public void Land(CDPositionParameter p) { }

    /// <summary>
    /// Only the yaw of the interpolated rotation is kept, so the rooster stays upright whatever
    /// pitch or roll the target has.
    /// </summary>
    public void LookAt(CDRotationParameter p)
    {
        var q = CDRotation.SlerpRotate(p).currentRotation;
        T.Rotation = CDUtility.FromYaw(CDUtility.Yaw(q));
    }

    public void LookAtGround(CDRotationParameter p)
    {
        isLookAtGroundComplete = SlerpTurn(p);
        SetLookX();
    }

    public override IEnumerator IStartBehaviour()
    {
        var turn = new CDRotationParameter(T.Rotation, FacingOpponent(), T.Rotation, 0, 1, 1);
        cock.CrossFade(lookAtStateName, lookAtTransitionDuration, 0, lookAtStartFrame);
        while (!isLookAtGroundComplete)
        {
            // Progress reaches 1 after a quarter of a second.
            turn.Incrementor += Dt * 4;
            LookAtGround(turn);
            yield return null;
        }
        cock.CrossFade("PreAnim_FlyFeint", 0.1f, 0, 0.23f);
        yield return Wait(0.15f);
        cock.SetAudioClipAndPlayStop2(audioClip, 0);
        Say("Repositioning");
        var back = CDUtility.LocalPoint(T, 0, 0, -1);
        // The curve's control point is midway between the rooster and its own clash spot, raised
        // by 0.6 scaled units, and this gives the hop its arc.
        var lift = CDUtility.GetMidPoint(T.Position, cock.clashTarget.Position) + new Vector3(0, 0.6f * HeightScale, 0);
        PathTweens.DOPath(T, CDUtility.bezierPathHelper(T.Position, back, lift, false), 0.65f, Ease.InOutSine);
        // The tween runs outside this coroutine, so the wait must come before ResetRound, or the
        // round would restart with the rooster in mid-air.
        yield return new WaitUntil(() => !PathTweens.IsTweening(T));
        isJumpComplete = isLandComplete = true;
        cock.CrossFade("PreAnim_FlyFeint", 0.2f, 0, 0.12f);
        // Raised before the reset, so the round restarts with this move already marked as
        // finished.
        behaviourCompleted = true;
        currentRound.ResetRound();
    }
}

/// <summary>The first round's pre-fight show: each rooster turns to its opponent while creeping forward, then plays one of four animations.</summary>
public class CDCockBehaviour_PreAnimation : CDCockBehaviour, ILookAtGround
{
    public List<CDPreAnimations> preAnimations = new();
    public CDPreAnimations? preAnim;
    public bool isGroundLookComplete;

    protected override void OnCopied() { isGroundLookComplete = false; }

    /// <summary>
    /// The chosen preAnim is left alone, so a choice made before a reset still holds.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        isGroundLookComplete = false;
    }

    /// <summary>Picks by quarter of 0..100; any other id keeps the choice.</summary>
    public void SetPreAnimTemporary(int id)
    {
        // An id of 60 gives index 2. The count check matters for lists shorter than four: with two
        // entries, 60 changes nothing.
        int index = id switch { >= 0 and <= 25 => 0, >= 26 and <= 50 => 1, >= 51 and <= 75 => 2, >= 76 and <= 100 => 3, _ => -1 };
        if (index >= 0 && index < preAnimations.Count) preAnim = preAnimations[index];
    }

    /// <summary>
    /// Takes the first entry with this id; an unknown id keeps the present choice.
    /// </summary>
    public void SetPreAnimation(string id)
    {
        var hit = preAnimations.FirstOrDefault(p => p.preAnimId == id);
        if (hit != null) preAnim = hit;
    }

    /// <summary>
    /// The upper bound of Next is exclusive, so each index is valid; an empty list keeps the
    /// present choice.
    /// </summary>
    public void SetPreAnimation()
    {
        if (preAnimations.Count > 0) preAnim = preAnimations[CDEffects.Random.Next(preAnimations.Count)];
    }

    public void LookAtGround(CDRotationParameter p)
    {
        isGroundLookComplete = SlerpTurn(p);
        SetLookX(0.15f);
    }

    /// <summary>
    /// Moves at 1.5 units per second whatever Incrementor holds, so the creep lasts just as long as
    /// the turn does.
    /// </summary>
    public void MoveF(CDPositionParameter p) => T.Position = CDUtility.MoveTowards(T.Position, p.TargetPosition, 1.5f * Dt);

    public override IEnumerator IStartBehaviour()
    {
        // With nothing picked, the first entry plays; with an empty list preAnim stays null and
        // the rooster only turns and creeps.
        preAnim ??= preAnimations.FirstOrDefault();
        Say("In Preanim" + (currentRound.skipPreAnimation ? "(skipped)" : ""));
        CinematicDirector_Dev.AddLog(T.GameObject.Name + " Pre-animation: " + (preAnim?.name ?? ""));
        var creep = new CDPositionParameter();
        creep.SetValues(Vector3.Zero, T.Position, CDUtility.MoveTowards(T.Position, opponent.transform.Position, 1), Vector3.Zero, 0);
        var turn = new CDRotationParameter(T.Rotation, FacingOpponent(), T.Rotation, 0, 1, 1);
        // The turning time grows with the angle: 90 degrees take 0.25 s, 180 take 0.5 s.
        float turnSeconds = CDUtility.MapRange(CDUtility.Angle(turn.StartRotation, turn.TargetRotation), 0, 180, 0, 0.5f);
        cock.CrossFade("Approach_WalkBlendLook", 0.3f, 0, 0);
        cock.animator?.SetFloat("MoveSpeed", 5, 0.1f, Dt);
        while (!isGroundLookComplete)
        {
            MoveF(creep);
            // A rooster already facing its opponent has zero turning time, so progress jumps to 1
            // instead of dividing by zero.
            turn.Incrementor = turnSeconds <= 0 ? 1 : turn.Incrementor + Dt / turnSeconds;
            LookAtGround(turn);
            if (!isGroundLookComplete) yield return null;
        }
        if (preAnim != null)
        {
            cock.CrossFade(preAnim.animationStateName, 0.15f, 0, 0);
            float length = cock.animator?.Controller?.LengthOf(preAnim.animationClip) ?? 0;
            yield return Wait(CDUtility.NormalizedFrameToTime(preAnim.frameToStop, length));
        }
        // Both roosters are marked, so the first to finish its show ends it for the other as well.
        if (opponent.currentBehaviour != null) opponent.currentBehaviour.behaviourCompleted = true;
        behaviourCompleted = true;
    }
}
