using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics2D;
using Engine.Render2D;
using Engine.UI;

namespace Talonvale.Farm
{
    public partial class FarmComponentManager
    {
        public FarmSlotMachine? slotMachine;
    }

    /// <summary>
    /// The ball-drop show after an appraisal: one ball per appraised hatchling drops from the top of a board of pegs
    /// into the basket of its bucket, in a view of its own over the farm. It decides nothing: the counts are the
    /// reply's, and chance only scatters where each ball starts. A ball of bucket i lives on layer 10 + i and hits the
    /// board (pegs, frame and baskets), the balls of its own bucket and the guides of its own bucket, which lead every
    /// start of its range into its basket.
    /// </summary>
    public class FarmSlotMachine : Component
    {
        public const int Buckets = 6, FirstBallLayer = 10, BoardLayer = 9, FirstGuideLayer = 16, StageNumber = 3;
        public const float LaunchDelay = 1f, StartHeight = 6.5f, BallRadius = 0.25f, PegRadius = 0.14f;
        /// <summary>Balls one show makes at most: a count past it in a broken reply would hold the farm for minutes.</summary>
        public const int MaxBalls = 1000;
        public const string CameraName = "SlotMachineCamera";

        /// <summary>Where each bucket's balls start, in board units.</summary>
        public static readonly (float Min, float Max)[] Ranges =
            [(-8f, 8f), (-7.5f, -0.5f), (0.5f, 7.5f), (0.5f, 6.5f), (-5.5f, 1.5f), (-3f, 4f)];

        /// <summary>The buckets of the baskets from left to right, each basket under the middle of its range as far as may be.</summary>
        public static readonly int[] BasketOrder = [1, 4, 0, 5, 3, 2];
        public const float BasketSpacing = 3f, BasketHalfWidth = 1.3f, BasketFloor = -6.9f, BasketRim = -4.2f,
            GuideTop = -0.8f, WallX = 9f, BoardTop = 8.5f;
        /// <summary>How far behind its face a wall of the board is solid: less than the gap between two baskets' walls and a ball.</summary>
        const float WallDepth = 0.35f;
        /// <summary>
        /// How far outside the board its side walls are solid. Every bucket's balls start in one row, and the crowd of a
        /// big appraisal (hundreds of hens) throws the outermost ones far past a thin wall before the wall is solved.
        /// </summary>
        public const float SideDepth = 3f;
        /// <summary>Below it a ball has fallen off the board, out of the view, and can land nowhere.</summary>
        public const float LostBelow = BasketFloor - 1f;

        /// <summary>The burst's emission rate for a number of balls.</summary>
        public static float BurstRate(int balls) => Math.Clamp(balls * 5f, 10f, 400f);

        public static float BasketCentre(int bucket) => (Array.IndexOf(BasketOrder, bucket) - (Buckets - 1) / 2f) * BasketSpacing;

        // ---- the board's parts, set by the builder
        public Camera2D? slotMachineCamera;
        /// <summary>The board's objects in the flat world, and its view over the farm: shown only while the show runs.</summary>
        public GameObject? board, view;
        public FlatStageView? stageView;
        public Transform ballParent = null!;
        public GameObject? particleBurst;
        /// <summary>The baskets by bucket.</summary>
        public readonly SlotMachineColliders[] baskets = new SlotMachineColliders[Buckets];
        public AudioClip? launchClip, ballClip, ballAlternativeClip;

        // ---- the show
        public readonly List<int> ballsPerPotential = [0, 0, 0, 0, 0, 0];
        readonly int[] _hatchlingResults = new int[Buckets];
        public int totalBalls;
        int _ballLayer;
        Vector3 instancePosition;
        public Action? OnComplete;
        AudioSource? _audioSource;
        ParticleEmitter2D? _ps;
        float _pe;

        public readonly PhysicsWorld2D physics = new();
        public Random random = new();
        Coroutine? launch;

        public bool IsShowing { get; private set; }
        /// <summary>Balls made since the board was built.</summary>
        public int BallsCreated { get; private set; }
        /// <summary>Balls that fell off the board since it was built.</summary>
        public int BallsLost { get; private set; }
        /// <summary>The burst's emission rate of the last launch.</summary>
        public float EmissionRate => _pe;

        public static FarmSlotMachine Build(FarmComponentManager c)
        {
            FarmSlotMachineArt.Register();
            var go = new GameObject("SlotMachine", c.GameObject);
            var machine = go.AddComponent<FarmSlotMachine>();
            var sounds = FarmRepository.Instance?.local?.audioPlayer ?? SOFarmAudio.Default;
            machine.launchClip = sounds.slotMachineLaunch;
            machine.ballClip = sounds.slotMachineBall;
            machine.ballAlternativeClip = sounds.slotMachineBallSpecial;
            go.AddComponent<AudioSource>().Clip = machine.launchClip;
            machine.BuildBoard();
            machine.BuildView(c.GameObject);
            c.slotMachine = machine;
            return machine;
        }

        void BuildBoard()
        {
            board = new GameObject("SlotMachineBoard", GameObject);
            var camGo = new GameObject(CameraName, board);
            camGo.Transform.LocalPosition = new Vector3(0, 0.3f, -10);
            slotMachineCamera = camGo.AddComponent<Camera2D>();
            slotMachineCamera.OrthographicSize = 7.5f;
            slotMachineCamera.Enabled = false;

            ballParent = new GameObject("Balls", board).Transform;

            // The board: its frame and pegs for every ball, then each bucket's guides for its own balls.
            physics.Gravity = new Vector2(0, -14f);
            // Below 20 frames a second the show slows down rather than spend ever more of each frame on catching up.
            physics.MaxStepsPerAdvance = 6;
            // Walls are open on the side the balls are on, so a crowd pressing a ball into one never pushes it through.
            physics.AddWall(new(-WallX, BoardTop), new(-WallX, GuideTop), BoardLayer, SideDepth);
            physics.AddWall(new(WallX, GuideTop), new(WallX, BoardTop), BoardLayer, SideDepth);
            foreach (float x in new[] { -WallX, WallX })
            {
                var rail = new GameObject("Rail", board).AddComponent<LineRenderer2D>();
                rail.Points = [new(x, StartHeight + 1f), new(x, GuideTop)];
                rail.Width = 0.1f;
                rail.Color = Rgba.Hex("#2E4466").Lighten(0.25f);
                rail.Stage = StageNumber;
            }
            for (int row = 0; row < 5; row++)
            {
                float y = 4.6f - row * 1.1f;
                bool odd = row % 2 == 1;
                for (float x = odd ? -7.5f : -8.25f; x <= 8.26f; x += 1.5f)
                {
                    physics.AddPeg(new(x, y), PegRadius, BoardLayer);
                    var peg = new GameObject("Peg", board);
                    peg.Transform.LocalPosition = new Vector3(x, y, 0);
                    Sprite(peg, FarmSlotMachineArt.Peg, FarmSlotMachineArt.PegSize / (PegRadius * 2.4f), 1);
                }
            }
            for (int bucket = 0; bucket < Buckets; bucket++)
            {
                int ballLayer = FirstBallLayer + bucket, guideLayer = FirstGuideLayer + bucket;
                float cx = BasketCentre(bucket), left = cx - BasketHalfWidth, right = cx + BasketHalfWidth;
                physics.AddWall(new(left, BasketRim), new(left, BasketFloor), BoardLayer, WallDepth);
                physics.AddWall(new(right, BasketFloor), new(right, BasketRim), BoardLayer, WallDepth);
                physics.AddWall(new(left, BasketFloor), new(right, BasketFloor), BoardLayer, WallDepth);
                physics.AddSegment(new(left, BasketRim), new(left, BasketRim), BoardLayer, 0.05f);
                physics.AddSegment(new(right, BasketRim), new(right, BasketRim), BoardLayer, 0.05f);
                physics.AddWall(new(-WallX, GuideTop), new(left, BasketRim), guideLayer, WallDepth);
                physics.AddWall(new(right, BasketRim), new(WallX, GuideTop), guideLayer, WallDepth);
                physics.CollideOnly(ballLayer, BoardLayer, ballLayer, guideLayer);

                var basketGo = new GameObject("Basket" + bucket, board);
                basketGo.Transform.LocalPosition = new Vector3(cx, (BasketFloor + BasketRim) / 2, 0);
                var sprite = Sprite(basketGo, FarmSlotMachineArt.Basket(bucket, SlotMachineColliders.Idle),
                    FarmSlotMachineArt.BasketWidth / (2 * BasketHalfWidth + 0.2f), 0);
                var animator = basketGo.AddComponent<FarmAnimator>();
                animator.sprite = sprite;
                animator.defaultState = SlotMachineColliders.Idle;
                foreach (var state in new[] { SlotMachineColliders.Idle, SlotMachineColliders.Normal, SlotMachineColliders.Special })
                    animator.stateSprites[state] = FarmSlotMachineArt.Basket(bucket, state);
                var basket = basketGo.AddComponent<SlotMachineColliders>();
                basket.animator = animator;
                basket.trigger = physics.AddTrigger(new(left, BasketFloor), new(right, BasketRim), basket.OnBodyEntered);
                baskets[bucket] = basket;
            }

            particleBurst = new GameObject("ParticleBurst", board);
            particleBurst.Transform.LocalPosition = new Vector3(0, StartHeight + 0.6f, 0);
            var burst = particleBurst.AddComponent<ParticleEmitter2D>();
            burst.SpriteName = FarmSlotMachineArt.Spark;
            burst.Stage = StageNumber;
            burst.SortingLayer = 3;
            burst.Duration = 1f;
            burst.Direction = new Vector2(0, -1);
            burst.Spread = 1.3f;
            burst.Speed = 6f;
            burst.Gravity = new Vector2(0, -8f);
            burst.Life = 0.7f;
            burst.Size = 0.35f;
            burst.Random = random;
            board.SetActive(false);
        }

        void BuildView(GameObject root)
        {
            var ui = Ui.Root("SlotMachineUI", FarmLayers.Dialogs - 1);
            ui.GameObject.Transform.SetParent(root.Transform);
            view = ui.GameObject;
            view.AddComponent<Modal>();
            var centre = new Vector2(Theme.ScreenWidth / 2f, Theme.ScreenHeight / 2f);
            var size = new Vector2(880, 700);
            var frameSize = size + new Vector2(16, 16);
            // The farm is dimmed beside the board only: under software GL each layer over the whole screen costs a
            // good part of a frame, so the board has no shadow or outline and no dimming lies under it.
            float side = (Theme.ScreenWidth - frameSize.X) / 2;
            var dim = new Rgba(0, 0, 0, 0.45f);
            ui.Box("DimLeft", new(side / 2, centre.Y), new(side, Theme.ScreenHeight), dim, depth: -100);
            ui.Box("DimRight", new(Theme.ScreenWidth - side / 2, centre.Y), new(side, Theme.ScreenHeight), dim, depth: -100);
            var frame = ui.Box("Board", centre, frameSize, Palette.Panel, 12, depth: 1);
            frame.GradientBottom = Palette.Deep;
            stageView = ui.GameObject.Child("BoardView", centre).AddComponent<FlatStageView>();
            stageView.Size = size;
            stageView.Depth = 2;
            stageView.Stage = StageNumber;
            stageView.Camera = slotMachineCamera;
            view.SetActive(false);
        }

        static SpriteRenderer2D Sprite(GameObject go, string name, float pixelsPerUnit, int layer)
        {
            var s = go.AddComponent<SpriteRenderer2D>();
            s.SpriteName = name;
            s.PixelsPerUnit = pixelsPerUnit;
            s.Stage = StageNumber;
            s.SortingLayer = layer;
            return s;
        }

        /// <summary>
        /// Starts the show with the counts {hens + unfit, grade 1, …, grade 5}: the board shows with its camera on, and a
        /// second later every ball drops at once. A show still running ends first.
        /// </summary>
        public void Initialize(IList<int> counts, Action onComplete)
        {
            if (IsShowing) Exit();
            int left = MaxBalls;
            for (int i = 0; i < Buckets; i++)
            {
                int n = counts != null && i < counts.Count ? Math.Max(0, counts[i]) : 0;
                _hatchlingResults[i] = Math.Min(n, left);
                left -= _hatchlingResults[i];
            }
            board?.SetActive(true);
            view?.SetActive(true);
            StartMachine(onComplete);
        }

        void StartMachine(Action onComplete)
        {
            if (!slotMachineCamera.IsAlive())
                slotMachineCamera = Runtime.FindAll<Camera2D>(includeInactive: true).FirstOrDefault(c => c.GameObject.Name == CameraName);
            OnComplete = onComplete;
            if (slotMachineCamera != null)
            {
                slotMachineCamera.GameObject.SetActive(true);
                slotMachineCamera.Enabled = true;
                if (stageView != null) stageView.Camera = slotMachineCamera;
            }
            _audioSource = GetComponent<AudioSource>();
            totalBalls = 0;
            for (int i = 0; i < Buckets; i++) ballsPerPotential[i] = _hatchlingResults[i];
            IsShowing = true;
            launch = StaticTaskRunner.Start(LaunchBalls());
        }

        IEnumerator LaunchBalls()
        {
            yield return new WaitForSeconds(LaunchDelay);
            _ps = particleBurst?.GetComponent<ParticleEmitter2D>();
            SpawnBalls();
            while (true)
            {
                if (ballParent.ChildCount == 0)
                {
                    Exit();
                    yield break;
                }
                yield return null;
            }
        }

        void SpawnBalls()
        {
            _audioSource?.Play();
            totalBalls = ballsPerPotential.Sum();
            _pe = BurstRate(totalBalls);
            if (_ps != null)
            {
                _ps.RateOverTime = _pe;
                _ps.Play();
            }
            var origin = ballParent.Position;
            for (int i = 0; i < Buckets; i++)
                for (int n = 0; n < ballsPerPotential[i]; n++)
                {
                    _ballLayer = i;
                    var (min, max) = Ranges[i];
                    float x = min + (float)random.NextDouble() * (max - min);
                    instancePosition = origin + new Vector3(x, StartHeight, 0);
                    CreateBall();
                }
        }

        /// <summary>A ball of the bucket being spawned, at its start point, on its bucket's layer.</summary>
        void CreateBall()
        {
            var go = new GameObject("Ball");
            go.SetActive(false);
            go.Transform.Position = ballParent.Position;
            go.Transform.SetParent(ballParent, worldPositionStays: true);
            go.Transform.Position = instancePosition;
            var sprite = Sprite(go, FarmSlotMachineArt.Ball(_ballLayer), FarmSlotMachineArt.BallSize / (BallRadius * 2), 2);
            sprite.SortingOrder = _ballLayer;
            var audio = go.AddComponent<AudioSource>();
            audio.Clip = ballClip;
            var sound = go.AddComponent<FarmSlotMachineSound>();
            sound._clip = ballAlternativeClip;
            sound.random = random;
            var ball = go.AddComponent<SlotMachineBall>();
            ball.layer = FirstBallLayer + _ballLayer;
            ball.world = physics;
            var local = instancePosition - ballParent.Position;
            ball.body = physics.AddBody(new Vector2(local.X, local.Y), BallRadius, ball.layer, ball);
            go.SetActive(true);
            BallsCreated++;
        }

        protected override void Update()
        {
            if (!IsShowing) return;
            if (Input.PointerPressed)
            {
                Exit();
                return;
            }
            if (physics.Advance(Time.DeltaTime) == 0) return;
            List<SlotMachineBall>? lost = null;
            foreach (var body in physics.Bodies)
                if (body.Owner is SlotMachineBall ball && ball.IsAlive())
                {
                    if (body.Position.Y < LostBelow) (lost ??= []).Add(ball);
                    else ball.Transform.LocalPosition = new Vector3(body.Position.X, body.Position.Y, 0);
                }
            // A ball no basket can take in would hold the show open until a press: it goes as a landed one would.
            if (lost != null)
                foreach (var ball in lost)
                {
                    BallsLost++;
                    EngineObject.Destroy(ball.GameObject);
                }
        }

        /// <summary>
        /// Ends the show: every ball goes, the launch task and the baskets' tasks stop, the camera goes off and the
        /// board hides; the completion runs once.
        /// </summary>
        public void Exit()
        {
            foreach (var child in ballParent.Children.ToArray()) EngineObject.Destroy(child.GameObject);
            physics.Clear();
            StaticTaskRunner.Stop(launch);
            launch = null;
            StopAllCoroutines();
            foreach (var basket in baskets) basket?.StopAllCoroutines();
            _ps?.Stop();
            if (slotMachineCamera.IsAlive()) slotMachineCamera.Enabled = false;
            board?.SetActive(false);
            view?.SetActive(false);
            IsShowing = false;
            var done = OnComplete;
            OnComplete = null;
            if (done == null) return;
            try { done(); }
            catch (Exception ex) { Log.Exception(ex, "ball-drop completion"); }
        }

        /// <summary>Switches the show's camera on or off (the board's view shows nothing while it is off).</summary>
        public void Toggle(bool on)
        {
            if (slotMachineCamera.IsAlive()) slotMachineCamera.Enabled = on;
        }

        protected override void OnDestroy()
        {
            StaticTaskRunner.Stop(launch);
            launch = null;
        }
    }

    /// <summary>A ball of the show: its body in the board's physics, which leaves with the ball.</summary>
    public class SlotMachineBall : Component
    {
        public PhysicsBody2D? body;
        public PhysicsWorld2D? world;
        /// <summary>The physics layer: 10 + the ball's bucket.</summary>
        public int layer;
        /// <summary>Taken in by a basket (once).</summary>
        public bool landed;

        protected override void OnDestroy()
        {
            if (body != null) world?.Remove(body);
        }
    }

    /// <summary>The landing sound of a ball: on an even chance the alternative clip in place of the template's.</summary>
    public class FarmSlotMachineSound : Component
    {
        public AudioSource? _audio;
        public AudioClip? _clip;
        public Random random = new();

        protected override void Awake()
        {
            _audio = GetComponent<AudioSource>();
            if (_audio != null && random.Next(0, 2) == 0) _audio.Clip = _clip;
        }
    }

    /// <summary>
    /// A basket of the show: a ball coming into its trigger makes it play "BasketNormal" (grades up to 3, hens and
    /// unfit) or "BasketSpecial" (grades 4 and 5), sounds the ball, and takes the ball off the board 2 seconds later.
    /// </summary>
    public class SlotMachineColliders : Component
    {
        public const string Idle = "Idle", Normal = "BasketNormal", Special = "BasketSpecial";
        public const float RemoveAfter = 2f;

        public FarmAnimator? animator;
        public PhysicsTrigger2D? trigger;
        /// <summary>Balls taken in, by physics layer.</summary>
        public readonly int[] landedByLayer = new int[32];

        public void OnBodyEntered(PhysicsBody2D body)
        {
            if (body.Owner is not SlotMachineBall ball || !ball.IsAlive() || ball.landed) return;
            ball.landed = true;
            landedByLayer[ball.layer & 31]++;
            StartCoroutine(TakeIn(ball));
        }

        IEnumerator TakeIn(SlotMachineBall ball)
        {
            var state = AnimationFor(ball.layer);
            if (state != null) animator?.Play(state);
            ball.GetComponent<AudioSource>()?.Play();
            yield return new WaitForSeconds(RemoveAfter);
            if (ball.IsAlive()) EngineObject.Destroy(ball.GameObject);
        }

        public static string? AnimationFor(int layer) => layer switch
        {
            >= 10 and <= 13 => Normal,
            14 or 15 => Special,
            _ => null,
        };

        /// <summary>Back to the idle picture when the board is shown again.</summary>
        protected override void OnEnable() => animator?.Play(Idle);
    }
}
