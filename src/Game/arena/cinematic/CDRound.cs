/*
 * Stages a clash from the script's numbers and then plays it as a chain of coroutine phases.
 * StartRound ranks the roosters by initiative, picks the attack variants, places the shared
 * markers of CinematicDirector_Manager, initialises the behaviours and starts UpdateRound.
 * UpdateRound ends a phase when both behaviours report behaviourCompleted. A reposition ends
 * UpdateRound without completing the round; ResetRound then stops and resets everything and calls
 * StartRound again with the placement kept. The manager instance must exist, and both roosters
 * must hold this clash's numbers, before StartRound is called.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Talonvale.CinematicDirector;

/// <summary>
/// One clash of the match script on stage: decides the clash geometry from the script's numbers and where the
/// roosters stand, then runs the phases (approach, optional reposition, pre-animation in the first round, attack),
/// each handing both roosters to a pair of behaviours and waiting until both are done.
/// </summary>
public class CDRound
{
    /// <summary>
    /// Yaw of the clash area in degrees, used in the first round; later rounds turn the area
    /// towards a rooster instead.
    /// </summary>
    public float nextClashAreaYRot;
    /// <summary>
    /// Positions on a 0 to 100 scale, which SetLandingArea maps into the limits of the chosen
    /// attack behaviour.
    /// </summary>
    public float landingAreaXPos, landingAreaZPos;
    public float landingAreaYRot;
    public int cock1PreanimID, cock2PreanimID;

    public CDCockBehaviour cock1Approach = null!, cock2Approach = null!;
    public CDCockBehaviour cock1PreAnim = null!, cock2PreAnim = null!;
    public CDCockBehaviour cock1Attack = null!, cock2Attack = null!;
    public CDCockBehaviour cock1Repo = null!, cock2Repo = null!;

    public float superiorInitiative, inferiorInitiative, initiativeDifference;
    public CDCockComponent? theSuperiorCock;
    /// <summary>
    /// UpdateRound reads repositioning once the approach is over, so it has to be set by then to
    /// divert the round.
    /// </summary>
    public bool repositioning, fromReposition, roundComplete, skipPreAnimation;
    /// <summary>The attacker's wait; the template's value stays for a difference between the bands.</summary>
    public float moveDelay;
    public bool isFocusing, isAirDodged, isGroundDodged, TightPath, cock1Adjust, cock2Adjust;
    public Vector3 Intersection;
    public CinematicDirector_MatchController matchController = null!;
    public Coroutine? roundRoutine;
    public List<Coroutine> runningRoutines = new();
    /// <summary>How many times this round restarted after a reposition.</summary>
    public int restarts;
    /// <summary>This round's place in the match.</summary>
    public int index;

    /// <summary>
    /// The clone is shallow: behaviours are still shared with the source. The routine list is
    /// replaced, or stopping one round's coroutines would also stop those of its copies.
    /// </summary>
    public CDRound Copy()
    {
        var r = (CDRound)MemberwiseClone();
        r.runningRoutines = new List<Coroutine>();
        return r;
    }

    static CinematicDirector_Manager M => CinematicDirector_Manager.Instance!;

    public void StartRound(CinematicDirector_MatchController mc, CDCockComponent cock1, CDCockComponent cock2, bool fromReposition)
    {
        isFocusing = false;
        matchController = mc;
        // Taken from the controller, so currentRound must already point at this round; the phase
        // log uses it as the key.
        index = mc.currentRound;
        SetInitiatives(cock1, cock2);

        // Needs the flags from SetInitiatives. The weaker side switches to the inferior variant
        // before placement and Initialize, so the landing limits and the initialised behaviour
        // belong to the attack that will run. Copying keeps this round's state out of the shared
        // behaviour.
        if (!cock1.superiorCock && cock1Attack.inferiorBehavior != null) cock1Attack = cock1Attack.inferiorBehavior.Copy();
        if (!cock2.superiorCock && cock2Attack.inferiorBehavior != null) cock2Attack = cock2Attack.inferiorBehavior.Copy();

        Intersection = Vector3.Zero;
        cock1Adjust = cock2Adjust = false;

        // This is the parameter, not the field of the same name. A restart keeps the markers,
        // dodge flags, delay and jump heights; running JumpMatching again would scale
        // aGDisposition a second time.
        if (!fromReposition) PlaceClash(mc, cock1, cock2);

        cock1Repo.Initialize(this, cock1, cock2); cock2Repo.Initialize(this, cock2, cock1);
        cock1Approach.Initialize(this, cock1, cock2); cock2Approach.Initialize(this, cock2, cock1);
        cock1PreAnim.Initialize(this, cock1, cock2); cock2PreAnim.Initialize(this, cock2, cock1);
        cock1Attack.Initialize(this, cock1, cock2); cock2Attack.Initialize(this, cock2, cock1);

        // Landings whose paths would cross each other swap sides.
        if (SegmentsCross(M.cock1Clash.Position, M.cock1Landing.Position, M.cock2Clash.Position, M.cock2Landing.Position))
            M.landingArea.Rotation = CDUtility.FromYaw(180) * M.landingArea.Rotation;

        roundRoutine = mc.StartCoroutine(UpdateRound());
    }

    /// <summary>
    /// Exactly one rooster is superior. On a tie it is the second, because the first needs a
    /// strictly higher initiative: 40 against 40 makes c2 superior with a difference of 0.
    /// </summary>
    void SetInitiatives(CDCockComponent c1, CDCockComponent c2)
    {
        bool oneIsSuperior = c1.initiative > c2.initiative;
        c1.superiorCock = oneIsSuperior;
        c2.superiorCock = !oneIsSuperior;
        theSuperiorCock = oneIsSuperior ? c1 : c2;
        superiorInitiative = MathF.Max(c1.initiative, c2.initiative);
        inferiorInitiative = MathF.Min(c1.initiative, c2.initiative);
        initiativeDifference = MathF.Abs(c1.initiative - c2.initiative);
    }

    void PlaceClash(CinematicDirector_MatchController mc, CDCockComponent c1, CDCockComponent c2)
    {
        // A morale lead of 100 for the first rooster puts the clash at x = 3, and a lead of 100
        // for the second at x = -3.
        float x = CDUtility.MapRange(c1.morale - c2.morale, -100, 100, -3, 3);
        var start = new Vector3(x, 0, 0);
        var area = new CDClashComponent(M.clashArea);

        if (mc.currentRound == 0)
        {
            area.SetPosition(start);
            area.SetRotation(CDUtility.FromYaw(nextClashAreaYRot));
        }
        else
        {
            // Later clashes start from where the roosters stand now; the morale point serves
            // KeepInside as a fallback. The rotation that SetNextClashArea gave the marker stays.
            var wanted = SetNextClashArea(c1, c2);
            area.SetPosition(KeepInside(mc, wanted, start));
        }

        // The order matters: the landing depends on the dodge flags and on the clash area's final
        // position.
        CheckForDodge(c1, c2);
        SetLandingArea(c1, c2);
        if (IsTightPath(c1, c2))
        {
            TightPath = true;
            area.SetRotation(CDUtility.FromYaw(180));
        }
        PreAnimationSkipping(initiativeDifference);
        JumpMatching(c1, c2);

        // Looks for a crossing of the two approach paths that lies on both of them, not on their
        // extensions.
        var cross = CDUtility.GetIntersectionZ(c1.transform.Position, c1.clashTarget.Position, c2.transform.Position, c2.clashTarget.Position);
        if (CDUtility.IsFinite(cross)
            && CDUtility.withinLine(c1.transform.Position, c1.clashTarget.Position, cross)
            && CDUtility.withinLine(c2.transform.Position, c2.clashTarget.Position, cross))
        {
            Intersection = cross;
            // The rooster that owns the path end nearest the crossing keeps its path and the other
            // one adjusts. If c2's start is nearest, cock1Adjust is set; UpdateRound passes the
            // flag on to the approach behaviour.
            var nearest = NearestPointToIntersection(c1, c2);
            if (nearest == c2.transform || nearest == c2.clashTarget) cock1Adjust = true;
            if (nearest == c1.transform || nearest == c1.clashTarget) cock2Adjust = true;
        }
    }

    /// <summary>
    /// Starts at the midpoint between the roosters. If they stand more than 4 apart, the area turns
    /// to the one with less health (c2 on a tie) and moves towards it by 95% of that rooster's
    /// distance to its clash target: 2 units away gives a move of 1.9. Closer together, it stays at
    /// the midpoint and faces c1. The returned point is on the floor.
    /// </summary>
    Vector3 SetNextClashArea(CDCockComponent c1, CDCockComponent c2)
    {
        var marker = M.clashArea;
        marker.Position = CDUtility.GetMidPoint(c1.transform, c2.transform);
        if (Vector3.Distance(c1.transform.Position, c2.transform.Position) > 4)
        {
            var weaker = c1.health < c2.health ? c1 : c2;
            marker.Rotation = CDUtility.Facing(marker.Position, weaker.transform.Position);
            float d = Vector3.Distance(weaker.transform.Position, weaker.clashTarget.Position);
            marker.Position = CDUtility.MoveTowards(marker.Position, weaker.transform.Position, 0.95f * d);
        }
        else marker.Rotation = CDUtility.Facing(marker.Position, c1.transform.Position);
        var p = marker.Position;
        return new Vector3(p.X, 0, p.Z);
    }

    /// <summary>
    /// Returns a clash position pulled in from the arena's edge, or n unchanged when there are no
    /// bounds.
    /// </summary>
    internal static Vector3 KeepInside(CinematicDirector_MatchController mc, Vector3 n, Vector3 start)
    {
        var bounds = mc.BoundsCollider;
        if (bounds == null) return n;
        var c = bounds.Position;
        var centre = new Vector3(c.X, 0, c.Z);
        if (mc.Cylindrical)
        {
            // The X scale acts as the diameter. With a scale of 12, a point more than 6 from the
            // centre is brought to 3 from it, one between 4.2 and 6 to 4, and anything nearer
            // stays.
            float scale = bounds.LossyScale.X;
            float d = Vector3.Distance(centre, new Vector3(n.X, 0, n.Z));
            Vector3 p = n;
            if (d > 0.5f * scale) p = CDUtility.MoveTowards(centre, n, 0.25f * scale);
            else if (d > 0.5f * 0.7f * scale) p = CDUtility.MoveTowards(centre, n, scale / 3f);
            return new Vector3(p.X, 0, p.Z);
        }
        var half = bounds.LossyScale / 2;
        bool Inside(Vector3 q) => MathF.Abs(q.X - c.X) <= half.X && MathF.Abs(q.Z - c.Z) <= half.Z;
        Vector3 Closest(Vector3 q) => new(Math.Clamp(q.X, c.X - half.X, c.X + half.X), q.Y, Math.Clamp(q.Z, c.Z - half.Z, c.Z + half.Z));
        // Inside the box, a point too near the edge is pushed inwards. The edge is found by
        // walking from the centre through the point in steps of 0.25, at most 100 of them, and
        // clamping the first step outside.
        if (Inside(n))
        {
            var dir = new Vector3(n.X, 0, n.Z) - centre;
            // At the centre itself there is no direction to walk in, and normalising a zero vector
            // would give NaN.
            if (dir.LengthSquared() < 1e-12f) return n;
            dir = Vector3.Normalize(dir);
            var q = centre;
            for (int i = 0; i < 100 && Inside(q); i++) q += dir * 0.25f;
            var edge = Closest(q);
            float dn = Vector3.Distance(edge, n);
            // Points within 2 of the edge end up 4 - dn inside it: at 0.5 from the edge the result
            // lies 3.5 in, at 2 it lies 2 in.
            return dn <= 2 ? CDUtility.MoveTowards(edge, centre, 4 - dn) : n;
        }
        // A point outside the box is dropped altogether; the morale-based start, clamped to the
        // box and moved 5 towards the centre, takes its place.
        var from = Closest(start);
        var r = CDUtility.MoveTowards(from, centre, 5);
        return new Vector3(r.X, 0, r.Z);
    }

    /// <summary>
    /// A dodge counts only when its move succeeded, so a failed one is laid out like an ordinary
    /// attack.
    /// </summary>
    void CheckForDodge(CDCockComponent c1, CDCockComponent c2)
    {
        isAirDodged = isGroundDodged = false;
        foreach (var (b, success) in new[] { (cock1Attack, c1.moveSuccess), (cock2Attack, c2.moveSuccess) })
        {
            if (b.attackType == AttackType.AirDodge && success) isAirDodged = true;
            if (b.attackType == AttackType.GroundDodge && success) isGroundDodged = true;
        }
    }

    void SetLandingArea(CDCockComponent c1, CDCockComponent c2)
    {
        // The superior rooster's attack sets the landing limits, but after a successful dodge the
        // other rooster's does.
        var reference = theSuperiorCock ?? c2;
        if (isAirDodged || isGroundDodged) reference = reference == c1 ? c2 : c1;
        var b = reference == c1 ? cock1Attack : cock2Attack;
        float xp = CDUtility.MapRange(landingAreaXPos, 0, 100, b.landingRightMinLimit, b.landingRightMaxLimit);
        float zp = CDUtility.MapRange(landingAreaZPos, 0, 100, b.landingForwardMinLimit, b.landingForwardMaxLimit);
        // The mapped limits act as percentages of 20 units sideways and 10 forwards: 50 and 50
        // give an offset of 10 and 5. The offset is added along the world axes, not the clash
        // area's own.
        var offset = new Vector3(xp * 20 / 100, 0, zp * 10 / 100);

        var landing = M.landingArea;
        landing.Position = M.clashArea.Position + (isAirDodged ? Vector3.Zero : offset);
        landing.Rotation = M.clashArea.Rotation;

        float yaw;
        // An air dodge nearly turns the landing round (150 to 180 degrees) and wins over a ground
        // dodge, which adds no turn. Otherwise one or two successful moves give 1 to 20 degrees,
        // and two failed ones 5 to 40.
        if (isAirDodged) yaw = CDUtility.MapRange(landingAreaYRot, 0, 100, 150, 180);
        else if (isGroundDodged) yaw = 0;
        else if (c1.moveSuccess || c2.moveSuccess) yaw = CDUtility.MapRange(landingAreaYRot, 0, 100, 1, 20);
        else yaw = CDUtility.MapRange(landingAreaYRot, 0, 100, 5, 40);
        landing.Rotation = CDUtility.FromYaw(yaw) * landing.Rotation;
    }

    /// <summary>
    /// Samples both paths at 21 points, t = 0 to 1. The first sum has both roosters walking
    /// forwards, the second has c2's path reversed. An average gap under 1.2 is tight, so parallel
    /// paths 1 apart qualify; so does one path's midpoint lying within 0.85 of the other's target.
    /// </summary>
    static bool IsTightPath(CDCockComponent c1, CDCockComponent c2)
    {
        Vector3 a1 = c1.transform.Position, t1 = c1.clashTarget.Position, a2 = c2.transform.Position, t2 = c2.clashTarget.Position;
        float sumA = 0, sumB = 0;
        for (int i = 0; i <= 20; i++)
        {
            float t = i * 0.05f;
            var p1 = Vector3.Lerp(a1, t1, t);
            sumA += Vector3.Distance(p1, Vector3.Lerp(a2, t2, t));
            sumB += Vector3.Distance(p1, Vector3.Lerp(t2, a2, t));
        }
        return sumA / 21 < 1.2f || sumB / 21 < 1.2f
            || Vector3.Distance(CDUtility.GetMidPoint(a1, t1), t2) < 0.85f
            || Vector3.Distance(CDUtility.GetMidPoint(a2, t2), t1) < 0.85f;
    }

    /// <summary>
    /// Sets the delay in bands of the initiative gap: 8 gives 0, 15 gives 0.1, 25 gives 0.2 and 40
    /// gives 0.3. A gap of 10.5 matches no band. The skip flag set here holds only until the
    /// approach ends, when UpdateRound sets it by round number.
    /// </summary>
    public void PreAnimationSkipping(float difference)
    {
        if (difference >= 0 && difference <= 10) moveDelay = 0;
        else if (difference >= 11 && difference <= 20) moveDelay = 0.1f;
        else if (difference >= 21 && difference <= 30) moveDelay = 0.2f;
        else if (difference >= 31) moveDelay = 0.3f;
        skipPreAnimation = difference >= 21;
    }

    /// <summary>
    /// Changes aGDisposition on the roosters themselves, so it may run only once per SetData.
    /// </summary>
    void JumpMatching(CDCockComponent c1, CDCockComponent c2)
    {
        c1.aGDisposition = CDUtility.MapRange(c1.aGDisposition, 0, 1, 0, 0.6f);
        c2.aGDisposition = CDUtility.MapRange(c2.aGDisposition, 0, 1, 0, 0.6f);
        new CDClashPointComponent(M.clashPoint).SetPositionY(0);
        // When both moves fail, height follows disposition alone: a script value of 1 becomes 0.6
        // and then a jump of 2.
        if (!c1.moveSuccess && !c2.moveSuccess)
        {
            c1.jumpHeight = CDUtility.MapRange(c1.aGDisposition, 0, 0.6f, 0, 2);
            c2.jumpHeight = CDUtility.MapRange(c2.aGDisposition, 0, 0.6f, 0, 2);
            return;
        }
        if (c1.currentBehaviour != null)
        {
            foreach (var c in new[] { c1, c2 })
            {
                var b = c.currentBehaviour;
                // The bonus comes from the behaviour the rooster still holds from earlier, since
                // this round's approach is not assigned yet. A script value of 1 gives 0.36 plus
                // the bonus.
                float bonus = b == null ? 0 : c.superiorCock ? b.aGDispositionSuperior : b.aGDispositionInferior;
                c.jumpHeight = CDUtility.MapRange(c.aGDisposition, 0, 1, 0, 0.6f) + bonus;
            }
        }
        c1.jumpHeight += c1.jumpHeight > c2.jumpHeight ? 0.6f : 0.5f;
        c2.jumpHeight += c2.jumpHeight > c1.jumpHeight ? 0.6f : 0.5f;
    }

    /// <summary>
    /// The finite check comes first because the intersection may not exist; a meeting point beyond
    /// either segment's end does not count.
    /// </summary>
    static bool SegmentsCross(Vector3 a1, Vector3 b1, Vector3 a2, Vector3 b2)
    {
        var p = CDUtility.GetIntersectionZ(a1, b1, a2, b2);
        return CDUtility.IsFinite(p) && CDUtility.withinLine(a1, b1, p) && CDUtility.withinLine(a2, b2, p);
    }

    /// <summary>
    /// On equal distances the earlier candidate wins, since only a strictly smaller distance
    /// replaces it. Returns the transform itself, so callers can compare it by reference.
    /// Intersection must be set first.
    /// </summary>
    public Transform NearestPointToIntersection(CDCockComponent c1, CDCockComponent c2)
    {
        var candidates = new[] { c1.transform, c1.clashTarget, c2.transform, c2.clashTarget };
        var best = candidates[0];
        float bestD = float.MaxValue;
        foreach (var t in candidates)
        {
            float d = Vector3.Distance(t.Position, Intersection);
            if (d < bestD) { bestD = d; best = t; }
        }
        return best;
    }

    public Transform NearestPointToIntersection() => NearestPointToIntersection(matchController.cock1, matchController.cock2);

    /// <summary>
    /// The first letter stands for c's own moveSuccess, the second for the opponent's. When only c
    /// succeeds, c gets HM and the opponent, asked the other way round, gets MH.
    /// </summary>
    public static AttackResults DetermineAttackResult(CDCockComponent c, CDCockComponent o)
        => c.moveSuccess ? (o.moveSuccess ? AttackResults.HH : AttackResults.HM) : (o.moveSuccess ? AttackResults.MH : AttackResults.MM);

    public void RoundComplete()
    {
        if (cock1Attack.behaviourCompleted && cock2Attack.behaviourCompleted) roundComplete = true;
    }

    /// <summary>
    /// Behaviours report completion through a flag rather than by their coroutine ending, so what
    /// may still be running is stopped before the next phase takes the roosters.
    /// </summary>
    public void ClearRoutines()
    {
        foreach (var r in runningRoutines) if (r != null) matchController.StopCoroutine(r);
    }

    Coroutine Run(CDCockBehaviour b)
    {
        var co = matchController.StartCoroutine(b.IStartBehaviour());
        runningRoutines.Add(co);
        return co;
    }

    /// <summary>The phase the round is in; each change goes to the match controller's phase log.</summary>
    public string Phase { get; private set; } = "";

    /// <summary>
    /// A restarted round logs its phases again under its index, so an index can have several
    /// Approach entries.
    /// </summary>
    void SetPhase(string phase)
    {
        Phase = phase;
        matchController.phaseLog.Add((index, phase));
    }

    public IEnumerator UpdateRound()
    {
        var mc = matchController;
        var c1 = mc.cock1; var c2 = mc.cock2;

        SetPhase("Approach");
        c1.currentBehaviour = cock1Approach; c2.currentBehaviour = cock2Approach;
        cock1Approach.adjustPath = cock1Adjust; cock2Approach.adjustPath = cock2Adjust;
        Run(cock1Approach); Run(cock2Approach);
        yield return new WaitUntil(() => cock1Approach.behaviourCompleted && cock2Approach.behaviourCompleted);
        ClearRoutines();

        // Leaves roundComplete unset, so a repositioned round does not count as played; ResetRound
        // is what runs it again.
        if (repositioning)
        {
            SetPhase("Reposition");
            c1.currentBehaviour = cock1Repo; c2.currentBehaviour = cock2Repo;
            Run(cock1Repo); Run(cock2Repo);
            yield return new WaitUntil(() => cock1Repo.behaviourCompleted && cock2Repo.behaviourCompleted);
            repositioning = false;
            yield break;
        }

        var last = mc.matchData.Count > 0 ? mc.matchData[^1] : null;
        // Only the last round can end in a fatal blow, and only if the script's final row has a
        // rooster at zero health or less. The camera gets the other rooster, before the attack
        // begins.
        if (mc.currentRound == mc.rounds.Count - 1 && last != null && (last.Cock1Health <= 0 || last.Cock2Health <= 0))
            M.cm?.TransitionToFatalBlow(last.Cock1Health <= 0 ? c2 : c1);

        skipPreAnimation = mc.currentRound != 0;

        if (mc.currentRound == 0)
        {
            SetPhase("PreAnimation");
            c1.currentBehaviour = cock1PreAnim; c2.currentBehaviour = cock2PreAnim;
            (cock1PreAnim as CDCockBehaviour_PreAnimation)?.SetPreAnimTemporary(cock1PreanimID);
            (cock2PreAnim as CDCockBehaviour_PreAnimation)?.SetPreAnimTemporary(cock2PreanimID);
            Run(cock1PreAnim); Run(cock2PreAnim);
            yield return new WaitUntil(() => cock1PreAnim.behaviourCompleted && cock2PreAnim.behaviourCompleted);
            ClearRoutines();
        }

        SetPhase("Attack");
        // Centres the clash point between the two clash spots but keeps its height, which
        // PlaceClash reset to 0 and which may have been changed since.
        var mid = CDUtility.GetMidPoint(M.cock1Clash, M.cock2Clash);
        new CDClashPointComponent(M.clashPoint).SetPosition(new Vector3(mid.X, M.clashPoint.Position.Y, mid.Z));
        c1.currentBehaviour = cock1Attack; c2.currentBehaviour = cock2Attack;
        // Set before the attack coroutines start, so both sides know the outcome from their first
        // step.
        cock1Attack.attackResult = DetermineAttackResult(c1, c2);
        cock2Attack.attackResult = DetermineAttackResult(c2, c1);
        Run(cock2Attack); Run(cock1Attack);
        yield return new WaitUntil(() => cock1Attack.behaviourCompleted && cock2Attack.behaviourCompleted);

        // The attack may be over while a focus is still on; the round waits for isFocusing to
        // clear before it completes.
        yield return new WaitWhile(() => isFocusing);
        ClearRoutines();
        SetPhase("Complete");
        roundComplete = true;
    }

    /// <summary>Stops the round where it stands and counts it as played.</summary>
    public void Abandon()
    {
        // Stops the phase chain before the behaviours, so it cannot start another phase. The
        // behaviours are not reset, unlike in ResetRound.
        if (roundRoutine != null) matchController?.StopCoroutine(roundRoutine);
        ClearRoutines();
        SetPhase("Complete");
        roundComplete = true;
    }

    public void ResetRound()
    {
        // Old coroutines are stopped before the behaviours are reset, or they would carry on with
        // the cleared state next to the restarted ones.
        if (roundRoutine != null) matchController.StopCoroutine(roundRoutine);
        ClearRoutines();
        cock1Adjust = cock2Adjust = false;
        cock1Approach.adjustPath = cock2Approach.adjustPath = false;
        foreach (var b in new[] { cock1Repo, cock2Repo, cock1Approach, cock2Approach, cock1PreAnim, cock2PreAnim, cock1Attack, cock2Attack })
            b.Reset();
        // Cleared so that the restarted approach leads on to the attack unless a reposition is
        // asked for again.
        repositioning = false;
        fromReposition = true;
        restarts++;
        StartRound(matchController, matchController.cock1, matchController.cock2, true);
    }
}
