/*
 * Runs the enhance screen's show, from the build-up through to the result banner. AnimateEnhance
 * resets and shows the screen and raises Start, which moves the animator from idle into the
 * build-up; AnimateEnhanceResult then starts a coroutine that polls the animator and raises
 * Success or Fail once the build-up has run its length. The animator's state and its bools are
 * what the two sides share, and the clips and the sound take their lengths from its constants.
 * Build must come first, then Initialize to bind a rooster and the buttons, and a result is taken
 * only while the screen is shown.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Rooster;
using static Engine.Audio.Synth;

namespace Talonvale.Farm.View
{
    /// <summary>
    /// The enhance screen's animator: bool parameters "Start", "Success", "Fail" and "Reset" move it between its
    /// states, each played as UI clips on the screen's parts: idle, the build-up "Base Layer.Initial01_BuildUp" (the
    /// glow gathers round the portrait), then "Success" (the banner bursts in, the glow flares) or "Fail" (the banner
    /// drops, the portrait dims). The build-up holds its last frame until a result comes.
    /// </summary>
    public class FarmTeepeeEnhanceAnimator : Component
    {
        public const string Idle = "Base Layer.Idle", BuildUp = "Base Layer.Initial01_BuildUp",
            SuccessState = "Base Layer.Success", FailState = "Base Layer.Fail";
        public const string StartParam = "Start", SuccessParam = "Success", FailParam = "Fail", ResetParam = "Reset";
        /// <summary>
        /// The clips and the power-up sound are cut to these lengths, so changing one retimes the
        /// pictures, the sound and the wait together.
        /// </summary>
        public const float BuildUpSeconds = 1.6f, ResultSeconds = 0.6f;

        /// <summary>
        /// Assigned by Build; each may be null, in which case its part of a state is skipped.
        /// </summary>
        public UIAnimation? glow, portrait, banner;
        readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal)
        {
            [StartParam] = false, [SuccessParam] = false, [FailParam] = false, [ResetParam] = false,
        };
        /// <summary>
        /// Changed only through Enter, which also restarts stateTime, so the two always belong
        /// together.
        /// </summary>
        string state = Idle;
        float stateTime;

        public string CurrentState => state;
        /// <summary>Time in the current state over its length; it keeps growing past 1 while a state holds its end.</summary>
        public float NormalizedTime => stateTime / Length(state);

        /// <summary>
        /// String hashes differ from one run of the program to the next on modern .NET, so compare
        /// them only within a run and don't store them.
        /// </summary>
        public static int StateHash(string name) => StringComparer.Ordinal.GetHashCode(name);

        public void SetBool(string name, bool value)
        {
            // Stepping at once lets a transition whose conditions already hold happen inside this
            // call instead of on the next frame: Start raised in idle enters the build-up before
            // SetBool returns.
            bools[name] = value;
            Step();
        }

        /// <summary>
        /// A name that was never set reads as false.
        /// </summary>
        public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

        /// <summary>Every bool parameter cleared and the idle state again.</summary>
        public void ResetParameters()
        {
            // The keys are copied first so the loop doesn't write to the dictionary it is
            // enumerating.
            foreach (var k in bools.Keys.ToList()) bools[k] = false;
            Enter(Idle);
        }

        protected override void Update()
        {
            // Unscaled time keeps the screen running when the game's time scale is slowed or zero.
            stateTime += Time.UnscaledDeltaTime;
            Step();
        }

        // The transitions: what the parameters ask of the state now.
        void Step()
        {
            // Reset comes before every other transition and clears itself along with the rest, so
            // it acts once per raise. It is also the only way out of the two result states.
            if (GetBool(ResetParam)) { ResetParameters(); return; }
            // At most one transition is taken per step. Success or Fail raised too early stays set
            // and is acted on when the build-up reaches its length; if both are set, Success wins.
            if (state == Idle && GetBool(StartParam)) Enter(BuildUp);
            else if (state == BuildUp && NormalizedTime >= 1 && GetBool(SuccessParam)) Enter(SuccessState);
            else if (state == BuildUp && NormalizedTime >= 1 && GetBool(FailParam)) Enter(FailState);
        }

        /// <summary>
        /// Never zero, so NormalizedTime can divide by it. With the build-up at 1.6 seconds, 0.8
        /// seconds in gives 0.5 and 2.4 seconds gives 1.5.
        /// </summary>
        static float Length(string s) => s == BuildUp ? BuildUpSeconds : s == Idle ? 1 : ResultSeconds;

        void Enter(string s)
        {
            state = s;
            stateTime = 0;
            switch (s)
            {
                // Idle also hides the banner, so the last result isn't still up when the next
                // build-up starts.
                case Idle:
                    glow?.Stop(); portrait?.Stop(); banner?.Stop();
                    if (banner != null) banner.GameObject.SetActive(false);
                    break;
                case BuildUp:
                    glow?.Play(FarmTeepeeEnhanceClips.BuildUpGlow);
                    portrait?.Play(FarmTeepeeEnhanceClips.BuildUpShake);
                    break;
                case SuccessState:
                    glow?.Play(FarmTeepeeEnhanceClips.SuccessFlare);
                    banner?.Play(FarmTeepeeEnhanceClips.SuccessBanner);
                    break;
                // Only the glow and the banner are animated here; the portrait's dimming is a
                // colour set by ShowResult.
                case FailState:
                    glow?.Play(FarmTeepeeEnhanceClips.FailFade);
                    banner?.Play(FarmTeepeeEnhanceClips.FailBanner);
                    break;
            }
        }
    }

    /// <summary>The enhance screen's UI clips and sounds.</summary>
    public static class FarmTeepeeEnhanceClips
    {
        public const string BuildUpGlow = "TeepeeBuildUpGlow", BuildUpShake = "TeepeeBuildUpShake", SuccessFlare = "TeepeeSuccessFlare",
            SuccessBanner = "TeepeeSuccessBanner", FailFade = "TeepeeFailFade", FailBanner = "TeepeeFailBanner";

        /// <summary>
        /// Keyframe times are written as fractions of these, so a clip keeps its shape when a
        /// length changes.
        /// </summary>
        const float B = FarmTeepeeEnhanceAnimator.BuildUpSeconds, R = FarmTeepeeEnhanceAnimator.ResultSeconds;

        /// <summary>
        /// Lazy runs the registrations once however many screens are built; the bool is there only
        /// because Lazy needs a value.
        /// </summary>
        static readonly Lazy<bool> registered = new(() =>
        {
            // The glow swells to 0.9 at 0.8 seconds, dips to 0.8 at 1.2 and ends at 1.1 at 1.6.
            // SuccessFlare and FailFade both start from that scale of 1.1 and full alpha, so
            // change the end here and their starts together or the glow will jump.
            UIClips.Register(BuildUpGlow, () => new UIClip(BuildUpGlow, B)
                .Track(ClipProperty.Scale, Ease.InQuad, (0, 0.55f), (B * 0.5f, 0.9f), (B * 0.75f, 0.8f), (B, 1.1f))
                .Track(ClipProperty.Alpha, Ease.InQuad, (0, 0.1f), (B, 1f))
                .Track(ClipProperty.Rotation, Ease.InQuad, (0, 0f), (B, 540f)));
            // Still for the first half, then swings of -3, 4, -5 and 6, one every 0.16 seconds,
            // growing until the last key brings the portrait back to its place.
            UIClips.Register(BuildUpShake, () => new UIClip(BuildUpShake, B)
                .Track(ClipProperty.OffsetX, Ease.Linear, (0, 0f), (B * 0.5f, 0f), (B * 0.6f, -3f), (B * 0.7f, 4f), (B * 0.8f, -5f),
                    (B * 0.9f, 6f), (B, 0f))
                .Track(ClipProperty.Scale, Ease.InQuad, (0, 1f), (B, 1.08f)));
            UIClips.Register(SuccessFlare, () => new UIClip(SuccessFlare, R)
                .Track(ClipProperty.Scale, Ease.OutCubic, (0, 1.1f), (R, 1.35f))
                .Track(ClipProperty.Alpha, Ease.OutQuad, (0, 1f), (R, 0.35f)));
            // The banner overshoots to 1.15 at 0.36 seconds and settles at 1; it is fully opaque
            // by 0.18 seconds, before the overshoot peaks.
            UIClips.Register(SuccessBanner, () => new UIClip(SuccessBanner, R)
                .Track(ClipProperty.Scale, Ease.OutBack, (0, 0.3f), (R * 0.6f, 1.15f), (R, 1f))
                .Track(ClipProperty.Alpha, Ease.OutQuad, (0, 0f), (R * 0.3f, 1f)));
            UIClips.Register(FailFade, () => new UIClip(FailFade, R)
                .Track(ClipProperty.Scale, Ease.InQuad, (0, 1.1f), (R, 0.5f))
                .Track(ClipProperty.Alpha, Ease.InQuad, (0, 1f), (R, 0f)));
            UIClips.Register(FailBanner, () => new UIClip(FailBanner, R)
                .Track(ClipProperty.OffsetY, Ease.OutBounce, (0, -60f), (R, 0f))
                .Track(ClipProperty.Alpha, Ease.OutQuad, (0, 0f), (R * 0.4f, 1f)));
            return true;
        });

        public static void Register() => _ = registered.Value;

        /// <summary>The power-up of the build-up: a rising hum that swells into a shimmer.</summary>
        public static readonly Lazy<AudioClip> PowerUp = new(() =>
        {
            // The fixed seed makes the noise the same on every run.
            var rng = new Random(108);
            // The squared term makes the pitch climb slowly at first and then faster: 160 at t =
            // 0, 290 at 0.5, 680 at 1.
            var hum = Tone(B, t => 160 + 520 * t * t, Saw, 0.05, 0, 0.1);
            var shimmer = Gain(HighPass(Noise(B, rng, B * 0.8, 0, 0.1), 5000), 0.35);
            // Both layers start at 0.0, so they sound on top of each other, not one after the
            // other.
            var mixed = Sequence(DefaultRate, (0.0, LowPass(hum, 2200)), (0.0, shimmer));
            return new AudioClip("FarmEnhancePowerUp", Normalize(ApplyRelease(mixed, 0.02), 0.7), DefaultRate);
        });
    }

    /// <summary>
    /// The enhance screen over the teepee panel: the rooster's portrait with the gathering glow, its breeder, breed,
    /// grade, potential, weight and five stats, and the result banner; confirm closes it, enhance-again tries once more.
    /// The result it shows was applied to the models when the reply came; the screen only waits for its build-up to
    /// end before it shows it, and closing it early loses nothing.
    /// </summary>
    public class FarmTeepeeEnhanceUI : Component
    {
        public const string GradeFormat = "GRADE {0}", SuccessText = "SUCCESS!", FailText = "FAILED";

        public FarmViewTeepee? _teepeeUI;
        public FarmRooster? _rooster;
        public Label? _breeder, _breed, _grade, _potential, _weight, _agility, _strength, _toughness, _intellect, _gameness, _banner;
        public Sprite? _portrait;
        public Button? _confirm, _enhance;
        public FarmTeepeeEnhanceAnimator? animator;
        /// <summary>
        /// Two sources, so the result's sound doesn't replace the clip of a build-up sound that may
        /// still be playing.
        /// </summary>
        public AudioSource? _source0, _source1;
        public AudioClip? _powerUp, _success, _fail;
        public readonly int _buildUpStateHash = FarmTeepeeEnhanceAnimator.StateHash(FarmTeepeeEnhanceAnimator.BuildUp);
        /// <summary>
        /// The running wait for a result, kept so that a newer result or Hide can stop it.
        /// </summary>
        Coroutine? waiting;

        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public bool IsShown => GameObject.ActiveSelf;

        public void Initialize(FarmViewTeepee view)
        {
            _teepeeUI = view;
            // Clearing before adding keeps a repeated call from stacking handlers, which would
            // make one press enhance twice.
            ClearButtons();
            var t = view.Teepee;
            // The pattern also covers a null teepee. With no rooster the method ends here, leaving
            // the buttons without handlers and the labels as they were.
            if (t is not { HasRooster: true }) return;
            _rooster = t.rooster;
            Fill();
            // One grade below the maximum can still be enhanced; at the maximum the button is off.
            if (_enhance != null) _enhance.IsEnabled = _rooster!.grade < Base.Constants.Teepee.MaxRoosterGrade;
            _confirm?.OnClick.Add(Hide);
            _enhance?.OnClick.Add(EnhanceAgain);
        }

        public void Deinitialize()
        {
            ClearButtons();
            Hide();
        }

        void ClearButtons()
        {
            _confirm?.OnClick.Clear();
            _enhance?.OnClick.Clear();
        }

        void Fill()
        {
            // Copies the rooster's values as they are at the moment of the call. The labels don't
            // follow the model, so during a build-up they keep the old numbers until ShowResult
            // fills them again.
            var r = _rooster;
            if (r == null) return;
            Set(_breeder, r.breeder);
            Set(_breed, r.breed);
            Set(_grade, string.Format(Inv, GradeFormat, r.grade));
            Set(_potential, r.potential.ToString(Inv));
            // At most two decimals and no trailing zeros: 2.50 shows as 2.5 and 3.00 as 3.
            Set(_weight, FUtility.ComputeWeight(r.weight).ToString("#.##", Inv));
            var s = r.primaryStats;
            Set(_agility, s.agility.ToString(Inv));
            Set(_strength, s.strength.ToString(Inv));
            Set(_toughness, s.toughness.ToString(Inv));
            Set(_intellect, s.intellect.ToString(Inv));
            Set(_gameness, s.gameness.ToString(Inv));
            if (_portrait != null) _portrait.SpriteName = FarmRoosterUI.Portrait(r.breed);
        }

        static void Set(Label? label, string? text) { if (label != null) label.Text = text ?? ""; }

        /// <summary>
        /// Hands the controller the view's two callbacks, one to start the animation and one for
        /// the outcome. Without a view or a controller the press does nothing.
        /// </summary>
        void EnhanceAgain()
            => _teepeeUI?.Controller?.AttemptEnhanceRooster(_teepeeUI.AnimateEnhance, success => _teepeeUI?.AnimateEnhanceResult(success));

        /// <summary>Every parameter cleared and the screen hidden, then shown with the build-up and its sound.</summary>
        public void AnimateEnhance()
        {
            // Hide drops any wait left from the last attempt and puts the animator back to idle,
            // the only state that Start can leave; without it a second attempt would stay on the
            // old result.
            Hide();
            GameObject.SetActive(true);
            // Both buttons are locked until the result is shown. This has to follow Hide, which
            // enables the confirm button again.
            if (_enhance != null) _enhance.IsEnabled = false;
            if (_confirm != null) _confirm.IsEnabled = false;
            Play(_source0, _powerUp);
            animator?.SetBool(FarmTeepeeEnhanceAnimator.StartParam, true);
        }

        /// <summary>Waits, frame by frame, for the build-up to end, then shows the result already applied.</summary>
        public void AnimateEnhanceResult(bool success)
        {
            // A result that arrives after the screen was closed is dropped here.
            if (!IsShown) return;
            if (waiting != null) StopCoroutine(waiting);
            waiting = StartCoroutine(ShowResult(success));
        }

        IEnumerator ShowResult(bool success)
        {
            // A reply 0.4 seconds into the build-up waits about 1.2 more; one after 3 seconds is
            // shown without waiting. The state is checked as well as the time, because
            // NormalizedTime also passes 1 in idle. Without an animator there is nothing to wait
            // for.
            while (!(animator == null || (animator.CurrentState == FarmTeepeeEnhanceAnimator.BuildUp && animator.NormalizedTime >= 1)))
                yield return null;
            waiting = null;
            // Only now do the new grade and stats appear, so the numbers don't give the result
            // away during the build-up.
            Fill();
            if (_banner != null)
            {
                _banner.Text = success ? SuccessText : FailText;
                _banner.Color = success ? Palette.Green : Palette.Red;
            }
            if (_confirm != null) _confirm.IsEnabled = true;
            // The grade is read again because a success may just have brought the rooster to the
            // maximum.
            if (_enhance != null) _enhance.IsEnabled = _rooster != null && _rooster.grade < Base.Constants.Teepee.MaxRoosterGrade;
            if (_portrait != null) _portrait.Color = success ? Rgba.White : Palette.LightGray;
            if (success)
            {
                // The loop above ended with the build-up complete, so this enters the success
                // state within the call.
                animator?.SetBool(FarmTeepeeEnhanceAnimator.SuccessParam, true);
                Play(_source1, _success);
            }
            else
            {
                animator?.SetBool(FarmTeepeeEnhanceAnimator.FailParam, true);
                Play(_source1, _fail);
            }
        }

        static void Play(AudioSource? source, AudioClip? clip)
        {
            // A missing source or clip means silence, not an error.
            if (source == null || clip == null) return;
            source.Clip = clip;
            source.Play();
        }

        /// <summary>Hides the screen; the wait for a result stops with it (the models already hold that result).</summary>
        public void Hide()
        {
            // The wait is stopped first so it can't show a result on a screen that has been reset.
            if (waiting != null) StopCoroutine(waiting);
            waiting = null;
            animator?.ResetParameters();
            if (_portrait != null) _portrait.Color = Rgba.White;
            // Undoes the lock set by AnimateEnhance. The enhance button is left alone, since
            // whether it may be used depends on the grade, which Initialize and ShowResult check.
            if (_confirm != null) _confirm.IsEnabled = true;
            GameObject.SetActive(false);
        }

        // ---------------------------------------------------------------- layout

        /// <summary>The screen: a dimmed backdrop over the whole farm and the window in the middle; hidden.</summary>
        public static FarmTeepeeEnhanceUI Build(GameObject parent)
        {
            // The animator plays clips by name, so they are registered before it exists.
            FarmTeepeeEnhanceClips.Register();
            var layer = parent.Panel("TeepeeEnhanceScreen", Vector2.Zero, depth: 9);
            layer.Backdrop(Palette.Backdrop);
            var ui = layer.AddComponent<FarmTeepeeEnhanceUI>();
            var win = layer.Box("Window", new(Theme.ScreenWidth / 2, Theme.ScreenHeight / 2 + 20), new(600, 500), Palette.Panel, Theme.PanelCorner,
                shadow: true, outline: Palette.PanelBorder);
            win.AddComponent<TouchArea>();
            win.Label("lbl_Title", "Enhance", new(0, -214), Theme.FontTitle, Palette.Text, bold: true, depth: 2);

            // The portrait under its gathering glow.
            var centre = new Vector2(-150, -60);
            // The glow has its own object, so its clip turns and scales it without moving the
            // portrait. At 200 across it shows 30 beyond the 140 frame on each side.
            var glowGo = win.GameObject.Child("Glow", centre);
            glowGo.Sprite("Ring", FarmTeepeeEnhanceArt.Glow, Vector2.Zero, new(200, 200), depth: 2).Atlas = FarmTeepeeEnhanceArt.AtlasName;
            // A corner radius of 70, half the frame's size, makes it a circle.
            var frame = win.Box("PortraitFrame", centre, new(140, 140), Palette.Deep, 70, depth: 3, outline: Palette.Yellow.WithAlpha(0.8f));
            frame.Round = true;
            ui._portrait = frame.Sprite("spr_Portrait", GameIcons.RoosterHead, Vector2.Zero, new(118, 118), depth: 4);
            ui._grade = win.Label("lbl_Grade", "", new(-150, 62), Theme.FontButton, Palette.Yellow, bold: true, depth: 3);
            ui._breed = win.Label("lbl_Breed", "", new(-150, 92), Theme.FontBody, Palette.Text, bold: true, depth: 3);
            ui._breeder = win.Label("lbl_Breeder", "", new(-150, 116), Theme.FontFine, Palette.TextSecondary, depth: 3);

            // Adds a caption and a value on one line and returns only the value's label, since the
            // caption never changes.
            Label Row(string name, float y, Rgba ink)
            {
                win.Label(name + "Caption", name, new(20, y), Theme.FontFine, Palette.TextSecondary, TextAlign.Left, depth: 3);
                return win.Label("lbl_" + name, "", new(250, y), Theme.FontBody, ink, TextAlign.Right, bold: true, depth: 3);
            }
            ui._weight = Row("Weight", -150, Palette.Text);
            ui._potential = Row("Potential", -114, Palette.Text);
            ui._agility = Row("Agility", -70, Palette.Green);
            ui._strength = Row("Strength", -34, Palette.Red);
            ui._toughness = Row("Toughness", 2, Palette.Platinum);
            ui._intellect = Row("Intellect", 38, Palette.Blue);
            ui._gameness = Row("Gameness", 74, Palette.Yellow);

            // Between the breeder line and the buttons, covering neither.
            var bannerGo = win.GameObject.Child("Banner", new(0, 156));
            bannerGo.AddComponent<Box>();
            var bannerBox = bannerGo.GetComponent<Box>()!;
            bannerBox.Size = new(320, 46);
            bannerBox.Color = Palette.Deep.WithAlpha(0.9f);
            // Half the height of 46, which rounds the ends fully.
            bannerBox.CornerRadius = 23;
            bannerBox.Depth = 5;
            ui._banner = bannerGo.Label("lbl_Result", "", Vector2.Zero, Theme.FontTitle, Palette.Green, bold: true, depth: 6);
            bannerGo.SetActive(false);

            // Both buttons are made without a handler; Initialize adds them once there is a
            // rooster.
            ui._confirm = win.Button("btn_Confirm", "Confirm", new(-140, 212), new(240, Theme.PrimaryButtonHeight), null, ButtonStyle.Secondary, depth: 3);
            ui._enhance = win.Button("btn_EnhanceAgain", "Enhance Again", new(140, 212), new(240, Theme.PrimaryButtonHeight), null, ButtonStyle.Primary, depth: 3);

            var animator = layer.AddComponent<FarmTeepeeEnhanceAnimator>();
            animator.glow = glowGo.AddComponent<UIAnimation>();
            // The clip sits on the frame, so ring and picture shake together, while ShowResult
            // tints only the picture.
            animator.portrait = frame.AddComponent<UIAnimation>();
            animator.banner = bannerGo.AddComponent<UIAnimation>();
            ui.animator = animator;
            ui._source0 = layer.AddComponent<AudioSource>();
            // On a child object, so each of the two sources has its own.
            ui._source1 = layer.GameObject.Child("Source1").AddComponent<AudioSource>();
            // The first screen built synthesizes the sound here; later ones reuse it.
            ui._powerUp = FarmTeepeeEnhanceClips.PowerUp.Value;
            ui._success = FarmSounds.Get(FarmSounds.EnhanceRoosterSuccess);
            ui._fail = FarmSounds.Get(FarmSounds.EnhanceRoosterFail);
            // Hidden last, once every part is in place; AnimateEnhance is what shows it.
            layer.GameObject.SetActive(false);
            return ui;
        }
    }
}
