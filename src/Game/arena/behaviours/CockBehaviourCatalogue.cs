/*
 * Builds in code the data that the behaviour classes run on. Create makes a new list on each call
 * and fills it with attacks, dodges, the approach, the pre-animation, the reposition and the death
 * animations; Settings does the same for the director's settings. The private Attack helper holds
 * what the eight strikes share, so their entries differ only in the values passed to it. Sounds
 * are fetched by name through Clip while the list is being built, so GameSounds has to be usable
 * before Create is called.
 */
namespace Talonvale.CinematicDirector;

/// <summary>
/// The authored behaviour assets of the fight and the round template: every kind's tuning values, the attack-phase
/// entries by behaviour id, and the animator states they play (all from the rooster rig's table).
/// </summary>
public static class CockBehaviourCatalogue
{
    /// <summary>
    /// The jump time comes before the wind-up in the parameters, and both are floats, so swapped
    /// values would compile unnoticed. In each entry below, the jump is longer than the wind-up and
    /// sup is at least as large as inf. A change to a value set in the body reaches all eight
    /// strikes.
    /// </summary>
    static CDCockBehaviour_Attack Attack(string id, string name, string state, float jump, float windUp, float sup, float inf)
        => new()
        {
            behaviourId = id, behaviourName = name, behaviourType = CockBehaviourType.Attack, attackType = AttackType.Attack,
            attackStateName = state, attackTransitionDuration = 0.15f, attackStartFrame = 0,
            attackInitialMotionDuration = windUp, jumpDuration = jump, landDuration = 0.5f,
            landingStateName = "Transition_Landing", landingTransitionDuration = 0.2f,
            landStateName = "Land_Stand", landStartFrame = 0.1f, animatorBlendLayer = 1,
            aGDispositionSuperior = sup, aGDispositionInferior = inf,
            landingRightMinLimit = -3, landingRightMaxLimit = 3, landingForwardMinLimit = -3, landingForwardMaxLimit = 3,
            audioClip = Clip("AttackCaw"), audioClipHurt = Clip("StrikeHurt"), audioClipHit = Clip("StrikeHit"), audioClipDeath = Clip("DeathCaw0"),
        };

    static Engine.Audio.AudioClip Clip(string name) => GameSounds.Get(name);

    public static CockBehaviourList Create()
    {
        var list = new CockBehaviourList();
        // Kept in a local because the same object serves as the first list entry and as the
        // default behaviour; changing one changes the other.
        var daa = Attack("atk_daa", "Diving air attack", "Attack_JumpKick", 0.69f, 0.33f, 0.35f, 0.15f);
        // The two dodges sit in the same list and carry the same behaviourType as the strikes;
        // only attackType tells them apart. They allow landings up to 4 units to either side,
        // where strikes allow 3. The ground dodge sets no disposition values, so those keep their
        // class defaults.
        list.cockBehaviours.AddRange([
            daa,
            Attack("atk_dga", "Diving ground attack", "Attack_GroundSlash", 0.62f, 0.29f, 0.1f, 0.05f),
            Attack("atk_cad", "Counter air attack", "Attack_AirSlash", 0.62f, 0.39f, 0.3f, 0.15f),
            Attack("atk_cgd", "Counter ground attack", "Attack_GroundPeck", 0.56f, 0.39f, 0.1f, 0.05f),
            Attack("atk_cag", "Quick air attack", "Attack_Jump", 0.56f, 0.2f, 0.3f, 0.1f),
            Attack("atk_cgg", "Quick ground attack", "Attack_GroundPeck", 0.53f, 0.2f, 0.05f, 0.05f),
            Attack("atk_ag", "Air attack", "Attack_AirSlash", 0.69f, 0.33f, 0.4f, 0.2f),
            Attack("atk_gg", "Ground attack", "Attack_GroundSlash", 0.62f, 0.26f, 0.05f, 0f),
            new CDCockBehaviour_AirDodge
            {
                behaviourId = "dgd_ad", behaviourName = "Air dodge", behaviourType = CockBehaviourType.Attack,
                attackType = AttackType.AirDodge, jumpInitialMotion = 0.2f, aGDispositionSuperior = 0.3f, aGDispositionInferior = 0.1f,
                landingRightMinLimit = -4, landingRightMaxLimit = 4, landingForwardMinLimit = -3, landingForwardMaxLimit = 3,
            },
            new CDCockBehaviour_GroundDodge
            {
                behaviourId = "dgd_gd", behaviourName = "Ground dodge", behaviourType = CockBehaviourType.Attack,
                attackType = AttackType.GroundDodge, dodgeSpeed = 2, lookAtDuration = 0.15f, dodgeStateName = "Dodge_Ground",
                dodgeStartFrame = 0.1f, dodgeInitialMotionDuration = 0.15f, lookAtStateName = "Approach_WalkBlendLook",
                lookAtTransitionDuration = 0.1f,
                landingRightMinLimit = -4, landingRightMaxLimit = 4, landingForwardMinLimit = -3, landingForwardMaxLimit = 3,
            },
        ]);
        list.defaultBehaviour = daa;
        // The walk plays audioClip around the middle of a curved path and audioClipHop when it
        // hops to a near spot behind it.
        list.approachBehaviours.Add(new CDCockBehaviour_Walk
        {
            behaviourId = "apr_walk", behaviourName = "Approach", behaviourType = CockBehaviourType.Approach, animationStateLayer = 0,
            audioClip = Clip("WalkPeck"), audioClipHop = Clip("Flap0"),
        });
        // The order of the four entries matters: SetPreAnimTemporary maps ids 0 to 25 to the
        // first, 26 to 50 to the second and so on, and the first also plays when nothing was
        // chosen. A frameToStop below 1 is meant to cut the wait short of the clip's end, as for
        // Scratch and Crow.
        list.preAnimationBehaviours = new CDCockBehaviour_PreAnimation
        {
            behaviourId = "pre_anim", behaviourName = "Pre-animation", behaviourType = CockBehaviourType.PreAnimation,
            preAnimations =
            [
                new() { name = "Bob", preAnimId = "bob", animationStateName = "PreAnim_Bob", animationClip = "PreAnim_Bob", frameToStop = 1f },
                new() { name = "Scratch", preAnimId = "scratch", animationStateName = "PreAnim_Scratch", animationClip = "PreAnim_Scratch", frameToStop = 0.9f },
                new() { name = "Flap", preAnimId = "flap", animationStateName = "PreAnim_Flap", animationClip = "PreAnim_Flap", frameToStop = 1f },
                new() { name = "Crow", preAnimId = "crow", animationStateName = "PreAnim_Crow", animationClip = "PreAnim_Crow", frameToStop = 0.85f },
            ],
        };
        // Its clip is played just as the backward hop starts, after the turn and a wait of 0.15 s.
        // lookAtStartFrame isn't set, so the turning state starts from 0.
        list.repositionBehaviours = new CDCockBehaviour_Fly
        {
            behaviourId = "rep_fly", behaviourName = "Reposition", behaviourType = CockBehaviourType.Reposition,
            lookAtStateName = "Approach_WalkBlendLook", lookAtTransitionDuration = 0.15f, audioClip = Clip("Flap1"),
        };
        // Both variants blend in over 0.3 s, and each uses one name for its state and its clip, so
        // a renamed animation has to be changed in both places.
        list.deathAnimations.AddRange([
            new() { deathId = "side", animationStateName = "Death_Side", transitionDuration = 0.3f, animationClip = "Death_Side" },
            new() { deathId = "back", animationStateName = "Death_Back", transitionDuration = 0.3f, animationClip = "Death_Back" },
        ]);
        return list;
    }

    /// <summary>
    /// Each call gives a separate object, so a change to one result doesn't reach another. The
    /// speed and initiative limits that the walk calculates with are not set here and keep their
    /// class defaults.
    /// </summary>
    public static CinematicDirector_Settings Settings() => new()
    {
        round = new CDRound { moveDelay = 0.05f },
        arenaIntroDuration = 3f,
        gameOverDisplay = 2f,
    };
}
