using System.Collections;
using Engine;
using Talonvale.Farm.JSONContainers;
using Talonvale.Farm.Rooster.Breed;

namespace Talonvale.Farm
{
    /// <summary>
    /// A hatchery: breeds hatchlings of one bloodline into the brooder; each breeding starts a cooldown that ends at
    /// a time the server gives. The panel starts the countdown; its end notice outlives the panel, so the placed
    /// hatchery learns of the end while no panel is open.
    /// </summary>
    public partial class FarmHatchery : FarmBuildingData
    {
        /// <summary>Seconds left of the cooldown; far below 0 when there is none, −1 for a hatchery just built.</summary>
        public float currentTime;
        /// <summary>The bloodline the hatchery breeds; none until one is chosen.</summary>
        public FarmPlayerBloodline? bloodline;
        /// <summary>The booster item equipped for the next breeding.</summary>
        public PlayerInventory? booster;
        /// <summary>When the cooldown ends, in the server's form; empty when there is none.</summary>
        public string cooldown = "";

        /// <summary>Seconds left, every second of the countdown.</summary>
        public event EventHandler<float>? OnCooldownTick;
        public event EventHandler? OnCooldownStart;
        /// <summary>Raised by the countdown and again by the end notice: listeners recompute and tolerate repeats.</summary>
        public event EventHandler? OnCooldownEnd;
        public event EventHandler<PlayerInventory?>? OnEquipBooster;
        public event EventHandler? OnUnequipBooster;

        public override void Initialize(object? data)
        {
            if (!Expect(data, out XFarmHatchery r)) return;
            ReadHead(r, FarmObjectType.Hatchery);
            ReadCooldown(r.Cooldown);
        }

        /// <summary>
        /// A new cooldown end from a breeding's reply. The panel then starts the countdown; an empty text starts
        /// nothing.
        /// </summary>
        public void SetCurrentTime(string? endTime) => ReadCooldown(endTime);

        // Whether the hatchery is on cooldown and how long is left must agree. A time in another form than the
        // server's would be read by the lenient "has it passed" test but not by the countdown, so it is no
        // cooldown at all, and the log says why.
        void ReadCooldown(string? text)
        {
            cooldown = text ?? "";
            if (cooldown.Length > 0 && FNetwork.ParseServerTime(cooldown) == DateTime.MinValue)
            {
                Log.Warning($"farm hatchery {id}: cooldown \"{cooldown}\" is not a server time; read as no cooldown");
                cooldown = "";
            }
            currentTime = SecondsUntil(cooldown);
        }

        /// <summary>A countdown of −1: a newly built hatchery, no cooldown.</summary>
        public void ResetCurrentTime() => currentTime = -1;

        /// <summary>
        /// The farm clock has not reached the cooldown's end; an empty cooldown has ended. The end's own second
        /// counts as ended: the countdown reaches 0 on it, and whoever hears the end and asks again must hear idle.
        /// </summary>
        public bool OnCooldown => FNetwork.ParseServerTime(cooldown) > ClockNow;

        /// <summary>
        /// The countdown task, for the farm's task runner. It also starts the end notice, which the runner does not
        /// hand back and the panel does not stop: one wait of the whole countdown, then the end.
        /// </summary>
        public IEnumerator StartCooldown()
        {
            if (!float.IsFinite(currentTime))
            {
                Log.Warning($"farm hatchery {id}: countdown was {currentTime}; read as none");
                currentTime = -1;
            }
            OnCooldownStart?.Invoke(this, EventArgs.Empty);
            if (currentTime != 0) StaticTaskRunner.Start(CooldownEndNotice(currentTime));
            var second = new FarmSecond();
            while (currentTime > 0)
            {
                currentTime -= 1;
                OnCooldownTick?.Invoke(this, currentTime);
                yield return second.Next();
            }
            OnCooldownEnd?.Invoke(this, EventArgs.Empty);
        }

        IEnumerator CooldownEndNotice(float seconds)
        {
            if (seconds > 0) yield return new WaitForSecondsRealtime(seconds);
            else yield return null;
            OnCooldownEnd?.Invoke(this, EventArgs.Empty);
        }

        public bool HasBloodline => bloodline != null && !string.IsNullOrEmpty(bloodline.bloodlineId);

        public void SetBloodline(FarmPlayerBloodline? value) => bloodline = value;
        public void RemoveBloodline() => bloodline = null;

        /// <summary>Equips the item for the next breeding; none is equipped too, and still announced.</summary>
        public void EquipBooster(PlayerInventory? item)
        {
            Log.Info("event invoked!");
            booster = item;
            OnEquipBooster?.Invoke(this, item);
        }

        public void UnequipBooster()
        {
            booster = null;
            OnUnequipBooster?.Invoke(this, EventArgs.Empty);
        }

        public bool HasBooster => booster != null && !string.IsNullOrEmpty(booster.Name);
    }
}
