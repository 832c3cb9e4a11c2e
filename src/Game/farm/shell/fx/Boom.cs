using System.Collections;
using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.UI;

// The burst of small sprites that flies from where something was claimed to the counter that receives it. One
// pooled widget serves every burst; the farm and the main game's crown counters both start bursts through Boom.

namespace Talonvale.Farm
{
    /// <summary>
    /// The burst's facade. The first burst builds the widget (the farm's template under the farm's interface, or the
    /// caller's own template under the caller's own parent); later bursts reuse it until it is destroyed.
    /// </summary>
    public static class Boom
    {
        /// <summary>The one burst widget, or none.</summary>
        public static FarmBoomUI? boom;
        // The engine the widget was made in: one left from an engine that has ended (a test's host) is none.
        static Runtime? boomIn;

        static bool Live => Runtime.HasCurrent && FarmModalWidgets.Live(boom) && ReferenceEquals(boomIn, Runtime.Current);

        static void Keep(FarmBoomUI widget)
        {
            boom = widget;
            boomIn = Runtime.Current;
        }

        /// <summary>
        /// A burst from <paramref name="origin"/> to <paramref name="target"/> with the farm's template; the element's own
        /// sprite unless <paramref name="spriteName"/> names another. <paramref name="onComplete"/> runs once the last
        /// sprite has arrived, or at once when the farm has nowhere to show a burst. Answers the burst's sprites, a
        /// list that empties when the burst completes.
        /// </summary>
        public static IReadOnlyList<GameObject> Create(Transform origin, Transform target, Action? onComplete = null, string? spriteName = null)
        {
            if (!Runtime.HasCurrent) return Skipped(onComplete);
            if (!Live)
            {
                boom = null;
                var make = SOFarmUITemplates.Current.boomFX;
                var root = FarmRoot();
                if (make == null || root == null)
                {
                    Log.Warning(make == null ? "the farm has no burst template; the burst is skipped"
                        : $"no \"{FarmModalWidgets.UIRootName}\" for the farm's burst; the burst is skipped");
                    return Skipped(onComplete);
                }
                Keep(make(root));
            }
            return Start(origin, target, onComplete, spriteName);
        }

        /// <summary>
        /// The same burst, but a missing widget is built from <paramref name="template"/> under <paramref name="parent"/>:
        /// the crown counters' own coin burst.
        /// </summary>
        public static IReadOnlyList<GameObject> Create(Transform origin, Transform target, Action? onComplete, GameObject parent,
            Func<GameObject, FarmBoomUI> template, string? spriteName)
        {
            if (!Runtime.HasCurrent) return Skipped(onComplete);
            if (!Live)
            {
                boom = null;
                if (!parent.IsAlive() || parent.DestroyPending) return Skipped(onComplete);
                Keep(template(parent));
            }
            return Start(origin, target, onComplete, spriteName);
        }

        static IReadOnlyList<GameObject> Start(Transform origin, Transform target, Action? onComplete, string? spriteName)
        {
            var widget = boom!;
            widget.FillPool();
            return widget.Explode(origin, target, onComplete, spriteName);
        }

        // A burst that cannot show still lets the caller go on.
        static IReadOnlyList<GameObject> Skipped(Action? onComplete)
        {
            onComplete?.Invoke();
            return Array.Empty<GameObject>();
        }

        /// <summary>Detaches the widget, destroys it and forgets it: the next burst builds a new one.</summary>
        public static void DestroyInstance()
        {
            bool mine = Live;
            var widget = boom;
            boom = null;
            boomIn = null;
            if (!mine) return;
            widget!.Transform.SetParent(null);
            EngineObject.Destroy(widget.GameObject);
        }

        /// <summary>The farm's header layer (bursts end at the header), else the scene object named "UIRoot".</summary>
        static GameObject? FarmRoot()
        {
            var farm = FarmComponentManager.Instance;
            if (FarmModalWidgets.Live(farm) && farm!.ui?.header is { } header && header.IsAlive()) return header.GameObject;
            return Runtime.Current.Find(FarmModalWidgets.UIRootName);
        }

        /// <summary>
        /// Where a transform shows in the interface's 1280 x 720 space: an interface widget is already there; a map
        /// object (a badge on the farm) is seen through the farm camera.
        /// </summary>
        public static Vector3 OnScreen(Transform t)
        {
            var p = t.Position;
            if (t.GameObject.GetComponentInParent<UIRoot>() != null) return new Vector3(p.X, p.Y, 0);
            var cam = FarmCamera.Main?.thisCamera;
            if (cam == null || !cam.IsAlive()) cam = Runtime.FindAny<Camera2D>();
            if (cam == null) return new Vector3(p.X, p.Y, 0);
            var s = cam.WorldToScreen(p);
            return new Vector3(s.X, s.Y, 0);
        }
    }

    /// <summary>
    /// The pooled burst widget: <see cref="size"/> inactive copies of one sprite element, of which each burst takes
    /// <see cref="explodeCount"/>. Bursts may overlap while the pool holds enough free elements; one that finds too
    /// few waits, frame by frame, until earlier bursts hand theirs back.
    /// </summary>
    public class FarmBoomUI : Component
    {
        public const string FarmName = "FarmBoomFX";

        /// <summary>Pool size: room for two bursts of the default count, so two quick claims both fly.</summary>
        public int size = 14;
        public int explodeCount = 7;
        /// <summary>The element: its sprite and its size in interface pixels.</summary>
        public string elementSprite = FarmArt.IconBreedingPoints;
        public Vector2 elementSize = new(30, 30);
        /// <summary>
        /// Interface pixels per scene unit (a view ten units tall over the 720-pixel screen): the scatter's 0.3 is in
        /// scene units.
        /// </summary>
        public float unitPixels = 72f;
        public readonly Queue<GameObject> boomElements = new();
        /// <summary>Scatter and scale; replaceable for a fixed sequence.</summary>
        public Random random = new();
        /// <summary>Bursts started and not yet complete.</summary>
        public int Running { get; private set; }
        bool filled;

        /// <summary>The farm's template: the breeding-point icon, seven per burst.</summary>
        public static FarmBoomUI Build(GameObject parent) => Template(FarmName)(parent);

        /// <summary>A template: the widget under its parent, its pool filled on first use.</summary>
        public static Func<GameObject, FarmBoomUI> Template(string name, int size = 14, int explodeCount = 7,
            string sprite = FarmArt.IconBreedingPoints, Vector2? elementSize = null, int depth = 960)
            => parent =>
            {
                var panel = parent.Panel(name, default, depth);
                panel.GameObject.Transform.Position = Vector3.Zero;
                var ui = panel.AddComponent<FarmBoomUI>();
                ui.size = size;
                ui.explodeCount = explodeCount;
                ui.elementSprite = sprite;
                if (elementSize is { } s) ui.elementSize = s;
                return ui;
            };

        /// <summary>Makes the pool once: <see cref="size"/> inactive elements, queued.</summary>
        public void FillPool()
        {
            if (filled) return;
            filled = true;
            for (int i = 0; i < size; i++)
            {
                var sprite = GameObject.Sprite("Element" + i, elementSprite, Vector2.Zero, elementSize);
                var element = sprite.GameObject;
                element.AddComponent<FarmBoomParticle>().sprite = sprite;
                element.SetActive(false);
                boomElements.Enqueue(element);
            }
        }

        /// <summary>Starts one burst; answers its sprites (filled once it has its elements, emptied when it completes).</summary>
        public IReadOnlyList<GameObject> Explode(Transform origin, Transform target, Action? onComplete, string? spriteName)
        {
            var elements = new List<GameObject>(explodeCount);
            if (explodeCount > size || explodeCount <= 0)
            {
                // Such a burst would wait for ever: the template is wrong, and the caller's continuation must not be lost.
                Log.Error($"the burst widget {GameObject.Name} holds {size} elements for bursts of {explodeCount}; the burst is skipped");
                onComplete?.Invoke();
                return elements;
            }
            if (!IsActiveAndEnabled)
            {
                onComplete?.Invoke();
                return elements;
            }
            Running++;
            StartCoroutine(Burst(elements, Boom.OnScreen(origin), target, Boom.OnScreen(target), onComplete, spriteName));
            return elements;
        }

        IEnumerator Burst(List<GameObject> elements, Vector3 from, Transform target, Vector3 lastKnownTarget, Action? onComplete, string? spriteName)
        {
            while (boomElements.Count < explodeCount) yield return null;
            var to = target.GameObject.IsAlive() && !target.GameObject.DestroyPending ? Boom.OnScreen(target) : lastKnownTarget;
            var list = new List<FarmBoomParticle>(explodeCount);
            for (int i = 0; i < explodeCount; i++)
            {
                var element = boomElements.Dequeue();
                element.SetActive(true);
                element.Transform.Position = from;
                var scatter = from + new Vector3(Scatter(), Scatter(), 0);
                var particle = element.GetComponent<FarmBoomParticle>()!;
                // An element keeps no sprite from an earlier burst: the crown counters' coins must not come back as
                // the farm's points.
                particle.Initialize(scatter, to, string.IsNullOrEmpty(spriteName) ? elementSprite : spriteName,
                    (float)(0.7 + random.NextDouble() * 0.3));
                list.Add(particle);
                elements.Add(element);
            }
            yield return null;
            int remaining = explodeCount;
            for (int i = 0; i < list.Count; i++)
            {
                list[i].Move(i * 0.05f, arrived =>
                {
                    arrived.GameObject.SetActive(false);
                    boomElements.Enqueue(arrived.GameObject);
                    if (--remaining > 0) return;
                    list.Clear();
                    elements.Clear();
                    Running--;
                    onComplete?.Invoke();
                });
            }
        }

        float Scatter() => (float)(random.NextDouble() * 0.6 - 0.3) * unitPixels;
    }

    /// <summary>One sprite of a burst: out to its scatter point, a pause, then in to the destination.</summary>
    public class FarmBoomParticle : Component
    {
        public Vector3 initialTarget, finalTarget;
        public Sprite? sprite;

        public void Initialize(Vector3 scatter, Vector3 destination, string? spriteName, float scale)
        {
            initialTarget = scatter;
            finalTarget = destination;
            if (!string.IsNullOrEmpty(spriteName) && sprite != null) sprite.SpriteName = spriteName;
            Transform.LocalScale = new Vector3(scale, scale, 1);
        }

        public void Move(float pause, Action<FarmBoomParticle> onArrive) => StartCoroutine(Flight(pause, onArrive));

        IEnumerator Flight(float pause, Action<FarmBoomParticle> onArrive)
        {
            yield return Leg(initialTarget, 3.5f);
            yield return new WaitForSeconds(pause);
            yield return Leg(finalTarget, 3.2f);
            onArrive(this);
        }

        IEnumerator Leg(Vector3 end, float speed)
        {
            var start = Transform.Position;
            float t = 0;
            while (t < 1)
            {
                t += speed * Time.DeltaTime;
                Transform.Position = Vector3.Lerp(start, end, Math.Min(1f, MathF.Sin(t * MathF.PI / 2)));
                yield return null;
            }
        }
    }
}
