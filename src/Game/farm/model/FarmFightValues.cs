namespace Talonvale.Farm.Rooster
{
    /// <summary>
    /// The ten fight values the farm shows for a rooster or a breed, computed on every read from five stats by the
    /// game's own rule, so the numbers match what the game shows for the same rooster outside the farm.
    /// </summary>
    public abstract class FarmFightValues
    {
        /// <summary>Agility, strength, toughness, intellect, gameness.</summary>
        protected abstract (int a, int s, int t, int i, int g) FightStats { get; }

        public float Initiative { get { var (a, _, _, _, g) = FightStats; return FightValues.Initiative(a, g); } }
        public float Morale { get { var (_, _, _, i, g) = FightStats; return FightValues.Morale(i, g); } }
        public float Power { get { var (_, s, _, _, _) = FightStats; return FightValues.Power(s); } }
        public float Speed { get { var (a, _, _, _, g) = FightStats; return FightValues.Speed(a, g); } }
        public float Accuracy { get { var (a, _, _, i, _) = FightStats; return FightValues.Accuracy(a, i); } }
        public float Defense { get { var (a, _, _, i, _) = FightStats; return FightValues.Defense(a, i); } }
        public float Health { get { var (_, _, t, _, _) = FightStats; return FightValues.Health(t); } }
        public float MinDamage { get { var (a, s, _, _, _) = FightStats; return FightValues.MinDamage(a, s); } }
        public float MaxDamage { get { var (a, s, _, _, _) = FightStats; return FightValues.MaxDamage(a, s); } }
        public float Cutting { get { var (a, _, _, _, g) = FightStats; return FightValues.Cutting(a, g); } }
    }
}
