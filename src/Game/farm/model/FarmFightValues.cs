namespace Talonvale.Farm.Rooster
{
    /// <summary>
    /// The ten fight values the farm shows for a rooster or a breed, computed on every read from five stats. All
    /// arithmetic is single precision with the stats converted first, so the numbers match what the game shows for
    /// the same rooster outside the farm.
    /// </summary>
    public abstract class FarmFightValues
    {
        /// <summary>Agility, strength, toughness, intellect, gameness.</summary>
        protected abstract (int a, int s, int t, int i, int g) FightStats { get; }

        public float Initiative { get { var (a, _, _, _, g) = FightStats; return a == 0 ? 0f : ((float)a + (float)g) * 0.19f + 1f; } }
        public float Morale { get { var (_, _, _, i, g) = FightStats; return g == 0 ? 0f : (float)g + (float)i; } }
        public float Power { get { var (_, s, _, _, _) = FightStats; return s == 0 ? 0f : Damage(s); } }
        public float Speed { get { var (a, _, _, _, g) = FightStats; return a == 0 ? 0f : ((float)a + (float)g) * 0.3f; } }
        public float Accuracy { get { var (a, _, _, i, _) = FightStats; return a == 0 ? 0f : ((float)i * 0.5f + (float)a) * 0.8f + 20f; } }
        public float Defense { get { var (a, _, _, i, _) = FightStats; return a == 0 ? 0f : (float)Math.Min(a, i) * 0.4f + 5f; } }
        public float Health { get { var (_, _, t, _, _) = FightStats; return t == 0 ? 0f : (float)t * 2f + 10f; } }
        public float MinDamage { get { var (a, s, _, _, _) = FightStats; return a == 0 || s == 0 ? 0f : Damage(s); } }

        /// <summary>A striker with no strength still deals the flat 5.</summary>
        public float MaxDamage { get { var (a, s, _, _, _) = FightStats; return a == 0 ? 0f : s == 0 ? 5f : Damage(s) + 5f; } }

        public float Cutting
        {
            get
            {
                float speed = Speed;
                return speed + speed * 0.5f;
            }
        }

        static float Damage(int s) => ((float)s * 2f + 10f) * 0.24f + 1f;
    }
}
