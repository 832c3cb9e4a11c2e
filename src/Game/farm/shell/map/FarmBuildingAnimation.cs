using System.Numerics;
using Engine;
using Engine.Render2D;
using Engine.UI;

// The building's own animation, drawn over its picture by the building's first child. The painted art holds one busy
// frame for a few kinds and no frame strips, so the states are short loops made in code from what the atlas offers.

namespace Talonvale.Farm
{
    /// <summary>
    /// Plays the building animator's state as a loop over the building's picture, on the animator's speed and flip:
    /// <list type="bullet">
    /// <item>"Active" (a breeding pen filling): a breeding-point token rises from the pen and fades, once a loop.</item>
    /// <item>"Min", "Mid", "Max" (a brooder with hatchlings): the busy frame (the lamp aglow) blinks on for a quarter,
    /// half or three quarters of each loop.</item>
    /// <item>"HasRooster" (a teepee with a live rooster): the rooster's head hops in front of the teepee.</item>
    /// <item>"Dead": the rooster's head lies still, grey.</item>
    /// <item>"Empty" and any other state: nothing over the picture.</item>
    /// </list>
    /// </summary>
    public class FarmBuildingAnimation : Component
    {
        /// <summary>Seconds of one loop at speed 1.</summary>
        public const float LoopSeconds = 1.6f;
        public const string Active = "Active", Empty = "Empty", Min = "Min", Mid = "Mid", Max = "Max", Dead = "Dead", HasRooster = "HasRooster";

        /// <summary>What the overlay shows at a moment of a state's loop.</summary>
        /// <summary>
        /// What the overlay shows at a moment of a state's loop. A whole-building frame is never mirrored: it lies
        /// exactly over the building's own picture.
        /// </summary>
        public readonly record struct Pose(string? Sprite, Vector2 Offset, float Scale, Rgba Tint, bool Mirrors = true);

        FarmAnimator? animator;
        FarmObject? building;
        string played = "";
        float loop;
        // The flip the animator asked for, kept apart from the one drawn (a whole-building frame is drawn unflipped).
        bool flip, drawnFlip;

        /// <summary>The animation of a building's animator; added to the animator's object the first time it is asked for.</summary>
        public static FarmBuildingAnimation? Of(FarmObject building)
        {
            var a = building._animator;
            if (a == null) return null;
            var anim = a.GameObject.GetComponent<FarmBuildingAnimation>() ?? a.GameObject.AddComponent<FarmBuildingAnimation>();
            anim.animator = a;
            anim.building = building;
            return anim;
        }

        /// <summary>The state shown now, or none while the animator's object is off.</summary>
        public string? Showing => animator != null && animator.GameObject.ActiveInHierarchy ? animator.State : null;

        /// <summary>The share of a loop the brooder's busy frame is lit in a fill state.</summary>
        public static float LitShare(string state) => state switch { Min => 0.25f, Mid => 0.5f, Max => 0.75f, _ => 0 };

        /// <summary>The overlay of a state at a point of its loop (0 to 1); <paramref name="picture"/> is the building's own picture.</summary>
        public static Pose PoseAt(string state, string? picture, float t)
        {
            t -= MathF.Floor(t);
            switch (state)
            {
                case Active:
                    // A token rising a third of a unit over the loop, fading in its last half.
                    float fade = t < 0.5f ? 1 : 1 - (t - 0.5f) * 2;
                    return new Pose(FarmArt.IconBreedingPoints, new Vector2(0, 0.55f + 0.35f * t), 0.45f, Rgba.White.WithAlpha(fade));
                case Min or Mid or Max:
                    if (picture == null || t >= LitShare(state)) return new Pose(null, Vector2.Zero, 1, Rgba.White);
                    return new Pose(picture + FarmArt.BusySuffix, Vector2.Zero, 1, Rgba.White, Mirrors: false);
                case HasRooster:
                    // Two hops a loop.
                    float hop = MathF.Abs(MathF.Sin(t * MathF.PI * 2)) * 0.08f;
                    return new Pose(GameIcons.RoosterHead, new Vector2(0.28f, 0.12f + hop), 0.5f, Rgba.White);
                case Dead:
                    return new Pose(GameIcons.RoosterHead, new Vector2(0.28f, 0.08f), 0.5f, new Rgba(0.45f, 0.45f, 0.45f, 0.85f));
                default:
                    return new Pose(null, Vector2.Zero, 1, Rgba.White);
            }
        }

        protected override void LateUpdate()
        {
            if (animator?.sprite is not { } s || building == null) return;
            if (animator.State != played)
            {
                played = animator.State;
                loop = animator.NormalizedTime;
            }
            loop += Time.DeltaTime * animator.speed / LoopSeconds;
            if (loop >= 1) loop -= MathF.Floor(loop);
            var pose = PoseAt(played, building.spriteRenderer?.SpriteName, loop);
            // A busy frame the atlas does not hold (a kind painted without one) shows nothing rather than a blank.
            string? name = pose.Sprite != null && Atlases.Find(pose.Sprite) != null ? pose.Sprite : null;
            if (s.SpriteName != name) s.SpriteName = name;
            s.Enabled = name != null;
            if (name == null) return;
            if (s.Color != pose.Tint) s.Color = pose.Tint;
            if (s.FlipX != drawnFlip) flip = s.FlipX;
            drawnFlip = pose.Mirrors && flip;
            if (s.FlipX != drawnFlip) s.FlipX = drawnFlip;
            if (building.spriteRenderer is { } b)
            {
                // Drawn just over the building's own picture, whatever order its tile gives it.
                if (s.SortingOrder != b.SortingOrder) s.SortingOrder = b.SortingOrder;
                if (s.SortingLayer != b.SortingLayer) s.SortingLayer = b.SortingLayer;
            }
            var at = new Vector3(drawnFlip ? -pose.Offset.X : pose.Offset.X, pose.Offset.Y, 0);
            if (Transform.LocalPosition != at) Transform.LocalPosition = at;
            var scale = new Vector3(pose.Scale, pose.Scale, 1);
            if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        }
    }
}
