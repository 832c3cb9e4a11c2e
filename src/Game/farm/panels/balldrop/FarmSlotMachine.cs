using System.Collections;
using Engine;

namespace Talonvale.Farm
{
    public partial class FarmComponentManager
    {
        public FarmSlotMachine? slotMachine;
    }

    /// <summary>
    /// The ball-drop show after an appraisal: replays the six counts of the reply as balls falling into baskets, then
    /// runs the completion once.
    /// </summary>
    public class FarmSlotMachine : Component
    {
        public const int Buckets = 6;

        public readonly List<int> ballsPerPotential = new() { 0, 0, 0, 0, 0, 0 };
        public int totalBalls;
        public Action? OnComplete;
        Coroutine? launch;

        public static FarmSlotMachine Build(FarmComponentManager c)
        {
            var go = new GameObject("SlotMachine", c.GameObject);
            var machine = go.AddComponent<FarmSlotMachine>();
            c.slotMachine = machine;
            return machine;
        }

        /// <summary>Starts the show with the counts {hens + unfit, grade 1, …, grade 5}.</summary>
        public void Initialize(IList<int> counts, Action onComplete)
        {
            for (int i = 0; i < Buckets; i++) ballsPerPotential[i] = i < counts.Count ? Math.Max(0, counts[i]) : 0;
            totalBalls = 0;
            OnComplete = onComplete;
            launch = StaticTaskRunner.Start(Launch());
        }

        IEnumerator Launch()
        {
            yield return new WaitForSeconds(1);
            Exit();
        }

        public void Exit()
        {
            StaticTaskRunner.Stop(launch);
            launch = null;
            var done = OnComplete;
            OnComplete = null;
            done?.Invoke();
        }

        public void Toggle(bool on) { }
    }
}
