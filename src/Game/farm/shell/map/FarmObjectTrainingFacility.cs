using System.Collections;
using System.Globalization;
using Engine;
using Talonvale.Farm.Base;
using Talonvale.Farm.Events;

namespace Talonvale.Farm
{
    /// <summary>
    /// A training pen that keeps its own point count on the map, point by point on the frame clock, and tells its
    /// name plate of every change. No building of the farm is made with it (the map spawns the four pen kinds); the
    /// name plates are its only listener.
    /// </summary>
    public class FarmObjectTrainingFacility : FarmObject
    {
        public int _energy, _maxEnergy;
        /// <summary>Seconds per point.</summary>
        public float _interval;
        /// <summary>Seconds left to the next point.</summary>
        public float _currentTime;
        /// <summary>The farm clock's time of the last change.</summary>
        public string? _lastUpdated;
        public FarmObjectType tfType;

        // Each starts with one empty handler, so raising them never finds them empty.
        public event EventHandler<TrainingFacilityEventArgs> OnPropertyChange = delegate { };
        public event EventHandler<FarmObjectTimerEventArgs> OnTimerTick = delegate { };

        Coroutine? points;

        public int Energy => _energy;
        public int MaxEnergy => _maxEnergy;

        public float CurrentTime
        {
            get => _currentTime;
            set
            {
                _currentTime = value;
                OnTimerTick(this, new FarmObjectTimerEventArgs(value));
            }
        }

        public override void Initialize(FarmBuildingData data)
        {
            base.Initialize(data);
            tfType = data.type;
            if (data is FarmTrainingPen pen)
            {
                _energy = pen.energy;
                _maxEnergy = pen.maxEnergy;
                // The pen models hold seconds already (the server's minutes are converted when they are read).
                _interval = pen.chargeInterval;
                _lastUpdated = pen.lastUpdated;
            }
            RaisePropertyChange();
            StartJob();
        }

        public override void StartJob()
        {
            if (_isJobRunning) return;
            base.StartJob();
            switch (tfType)
            {
                case FarmObjectType.ScratchPen: PlayActiveAnimation(true, "ScratchPen"); break;
                case FarmObjectType.FlyPen: PlayActiveAnimation(true, "FlyPen"); break;
            }
            _currentTime = FUtility.GetCurrentTime(FUtility.GetElapsedTime(_lastUpdated, true), _interval);
            OnTimerTick(this, new FarmObjectTimerEventArgs(_currentTime));
            if (_energy < _maxEnergy) points = StartCoroutine(GeneratePoints());
            else EndJob();
        }

        /// <summary>
        /// One point each interval, counted down frame by frame, until the pen is full. An interval of 0 or no number
        /// makes nothing rather than a point every frame.
        /// </summary>
        IEnumerator GeneratePoints()
        {
            if (!Constants.Charge.Runs(_interval))
            {
                Log.Warning($"farm {tfType} {_data?.id}: an interval of {_interval} s makes no points");
                EndJob();
                yield break;
            }
            while (true)
            {
                if (_energy >= _maxEnergy)
                {
                    EndJob();
                    yield break;
                }
                if (_currentTime > 0)
                {
                    CurrentTime = _currentTime - Time.DeltaTime;
                }
                else
                {
                    _energy += 1;
                    CurrentTime = _interval;
                    _lastUpdated = ClockText;
                    RaisePropertyChange();
                }
                yield return null;
            }
        }

        public override void EndJob()
        {
            base.EndJob();
            points = null;
            if (_animator != null) _animator.GameObject.SetActive(false);
        }

        /// <summary>One point less; answers the count before it (the maximum is not used).</summary>
        public virtual int UseEnergy(int max) => _energy--;

        public virtual void GenerateEnergy() { }

        public void UseRegimen(FarmRegimen regimen)
        {
            _energy -= tfType switch
            {
                FarmObjectType.FlyPen => regimen.requiredFlyPenPoints,
                FarmObjectType.RoundPen => regimen.requiredRoundPenPoints,
                FarmObjectType.ScratchPen => regimen.requiredScratchPenPoints,
                FarmObjectType.SquarePen => regimen.requiredSquarePenPoints,
                _ => 0,
            };
            _lastUpdated = ClockText;
            RaisePropertyChange();
        }

        /// <summary>The new level's interval from the per-level tables; the fly pen takes its maximum too.</summary>
        public override void Upgrade(string? sprite)
        {
            base.Upgrade(sprite);
            int i = (_data?.level ?? 1) - 1;
            var table = tfType switch
            {
                FarmObjectType.FlyPen => Constants.FlyPen,
                FarmObjectType.RoundPen => Constants.RoundPen,
                FarmObjectType.ScratchPen => Constants.ScratchPen,
                FarmObjectType.SquarePen => Constants.SquarePen,
                _ => null,
            };
            if (table != null && i >= 0)
            {
                if (i < table.Interval.Length) _interval = table.Interval[i];
                if (tfType == FarmObjectType.FlyPen && i < table.MaxEnergy.Length) _maxEnergy = table.MaxEnergy[i];
            }
            RaisePropertyChange();
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            OnPropertyChange = delegate { };
            OnTimerTick = delegate { };
        }

        void RaisePropertyChange() => OnPropertyChange(this, new TrainingFacilityEventArgs(this));

        static string ClockText => FGameData.HasClock ? FGameData.gameInfo!.GameTime : FUtility.FormatGeneral(DateTime.MinValue);
    }
}
