using System.Collections;
using Engine;
using Engine.UI;

namespace Talonvale.CinematicDirector;

public enum CockBehaviourType { Approach, PreAnimation, Attack, Landing, Reposition }
public enum AttackType { NA, Attack, AirDodge, GroundDodge }
/// <summary>Own move and opponent's move: Hit or Miss each.</summary>
public enum AttackResults { HH, HM, MH, MM }

public interface IFly
{
    void Jump(CDPositionParameter p);
    void Land(CDPositionParameter p);
    void LookAt(CDRotationParameter p);
}

public interface ILookAtGround
{
    void LookAtGround(CDRotationParameter p);
}

public interface IGroundDodge
{
    void ForwardDodge(CDPositionParameter p);
}

/// <summary>
/// An authored behaviour: tuning values of one kind of motion and the routine that moves one rooster through one
/// phase of a round. Rounds never run the authored asset: each works on its own <see cref="Copy"/>.
/// </summary>
public class CDCockBehaviour
{
    public string behaviourId = "";
    public string behaviourName = "";
    public bool behaviourCompleted;
    public CockBehaviourType behaviourType;
    public AttackType attackType;
    public AttackResults attackResult;
    public float aGDispositionSuperior;
    public float aGDispositionInferior;
    public CDCockBehaviour? inferiorBehavior;
    public float landingForwardMinLimit, landingForwardMaxLimit;
    public float landingRightMinLimit, landingRightMaxLimit;

    public CDCockComponent cock = null!;
    public CDCockComponent opponent = null!;
    public CDRound currentRound = null!;
    public bool adjustPath;

    /// <summary>A fresh copy with the authored values and clean run-time state.</summary>
    public CDCockBehaviour Copy()
    {
        var c = (CDCockBehaviour)MemberwiseClone();
        c.cock = null!; c.opponent = null!; c.currentRound = null!;
        c.behaviourCompleted = false; c.adjustPath = false; c.attackResult = AttackResults.HH;
        c.OnCopied();
        return c;
    }

    /// <summary>Kinds clear their own run-time state here (fields that are not authored values).</summary>
    protected virtual void OnCopied() { }

    public virtual void Initialize(CDRound _round, CDCockComponent _cock, CDCockComponent _opponent)
    {
        currentRound = _round;
        cock = _cock;
        opponent = _opponent;
    }

    public virtual IEnumerator IStartBehaviour()
    {
        yield return null;
    }

    public virtual void Reset() => behaviourCompleted = false;

    // ---------------------------------------------------------------- shared by the kinds

    protected bool IsMeron => currentRound.matchController.cock1 == cock;
    protected Engine.Transform T => cock.transform;
    protected CinematicDirector_Manager? Manager => CinematicDirector_Manager.Instance;
    protected float Dt => Time.DeltaTime;
    protected bool IsSuperior => currentRound.theSuperiorCock == cock;
    /// <summary>The stage's flattening of the script's heights (see <see cref="CinematicDirector_Settings.heightScale"/>).</summary>
    protected static float HeightScale => CinematicDirector_Manager.Instance?.settings.heightScale ?? 1;
    protected string SuperiorText => IsSuperior ? "(superior)" : "(inferior)";

    protected void Say(string line) => WhatMove.DisplayMove(IsMeron, line);

    protected System.Numerics.Quaternion FacingOpponent() => CDUtility.Facing(T.Position, opponent.transform.Position);

    /// <summary>"LookX": the signed angle to the opponent, positive to the right.</summary>
    protected void SetLookX(float damp = 0, float clamp = 180)
    {
        if (cock.animator == null) return;
        float a = Math.Clamp(CDUtility.SignedLookAngle(T, opponent.transform.Position), -clamp, clamp);
        if (damp > 0) cock.animator.SetFloat("LookX", a, damp, Dt);
        else cock.animator.SetFloat("LookX", a);
    }

    /// <summary>A dodge works exactly when the opponent's strike fails; the move log says which it was.</summary>
    protected bool DecideDodge()
    {
        cock.moveSuccess = attackResult is AttackResults.HM or AttackResults.MM;
        Say($"{behaviourName}{SuperiorText}: {(cock.moveSuccess ? "Success" : "Fail")}");
        return cock.moveSuccess;
    }

    /// <summary>Turns by a spherical step from the parameter's start to its target; true once the incrementor reached 1.</summary>
    protected bool SlerpTurn(CDRotationParameter p)
    {
        var step = CDRotation.SlerpRotate(p);
        T.Rotation = step.currentRotation;
        return step.isCompleted;
    }

    /// <summary>Turns with a yaw-only spherical step from the parameter's start to its target.</summary>
    protected void SlerpYaw(CDRotationParameter p)
    {
        var q = CDRotation.SlerpRotate(p).currentRotation;
        T.Rotation = CDUtility.FromYaw(CDUtility.Yaw(q));
    }

    protected static IEnumerator Wait(float seconds)
    {
        if (seconds > 0) yield return new WaitForSeconds(seconds);
    }

    /// <summary>Marks this behaviour done and lets the round know (attack-phase kinds).</summary>
    protected void CompleteAttackPhase()
    {
        behaviourCompleted = true;
        currentRound.RoundComplete();
    }
}

/// <summary>One authored pre-fight animation.</summary>
public class CDPreAnimations
{
    public string name = "";
    public string preAnimId = "";
    public string animationStateName = "";
    /// <summary>The state whose length times <see cref="frameToStop"/> ends the animation.</summary>
    public string animationClip = "";
    public float frameToStop = 1f;
}

public class CDDeathAnimations
{
    public string deathId = "";
    public string animationStateName = "";
    public int animationStateLayer;
    public float transitionDuration;
    public string animationClip = "";
    public float playAt;
}

/// <summary>The behaviour catalogue: the script's move ids to behaviours.</summary>
public class CockBehaviourList
{
    public CDCockBehaviour? defaultBehaviour;
    public List<CDCockBehaviour> cockBehaviours = new();
    public List<CDCockBehaviour> approachBehaviours = new();
    public CDCockBehaviour? preAnimationBehaviours;
    public CDCockBehaviour? repositionBehaviours;
    public List<CDDeathAnimations> deathAnimations = new();

    static readonly Dictionary<string, string> MoveIds = new()
    {
        ["1"] = "atk_daa", ["2"] = "atk_daa",
        ["3"] = "atk_dga", ["4"] = "atk_dga",
        ["5"] = "atk_cad", ["6"] = "atk_cad",
        ["7"] = "atk_cgd", ["8"] = "atk_cgd",
        ["9"] = "atk_cag", ["11"] = "atk_cgg",
        ["13"] = "atk_ag", ["15"] = "atk_gg",
        ["10"] = "dgd_ad", ["14"] = "dgd_ad",
        ["12"] = "dgd_gd", ["16"] = "dgd_gd",
    };

    /// <summary>The behaviour id a script move id stands for; any other id stays as it is.</summary>
    public static string? BehaviourIdOf(string? id) => id != null && MoveIds.TryGetValue(id, out var b) ? b : id;

    public CDCockBehaviour? SearchBehaviourList(string? id)
    {
        id = BehaviourIdOf(id);
        if (id != null)
            foreach (var b in cockBehaviours)
                if (string.Equals(b.behaviourId, id, StringComparison.Ordinal)) return b;
        return defaultBehaviour;
    }

    public CDDeathAnimations? SetDeathAnimation(string id)
    {
        var taken = deathAnimations.Count > 0 ? deathAnimations[0] : null;
        foreach (var d in deathAnimations) if (d.deathId == id) taken = d;
        return taken;
    }
}

/// <summary>The move log: each side's latest behaviour lines, newest on top.</summary>
public sealed class WhatMove : Component
{
    static RunInstance<WhatMove> instance;
    public static WhatMove? Instance => instance.Get();
    public List<Label> Meron = new();
    public List<Label> Wala = new();

    protected override void Awake() { instance.Set(this); }
    protected override void OnDestroy() { instance.Clear(this); }

    public static void DisplayMove(bool meron, string text)
    {
        if (Instance is { } m && m.GameObject.IsAlive()) m.displayMove(meron, text);
    }

    public void displayMove(bool meron, string text)
    {
        var labels = meron ? Meron : Wala;
        if (labels.Count == 0) return;
        for (int i = labels.Count - 1; i >= 1; i--) labels[i].Text = labels[i - 1].Text;
        labels[0].Text = text;
    }
}
