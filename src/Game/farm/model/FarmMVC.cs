using Engine;
using Talonvale.Farm.Controller;
using Talonvale.Farm.Events;
using Talonvale.Farm.View;

namespace Talonvale.Farm.Events
{
    /// <summary>The values a farm model's event carries, or the parameters a panel was opened with.</summary>
    public class FarmCustomEventArgs(params object?[] args) : EventArgs
    {
        public object?[] Args { get; } = args ?? [];
    }

    public class FarmObjectTimerEventArgs(float updatedTime) : EventArgs
    {
        public float updatedTime = updatedTime;
    }

    public class TrainingFacilityEventArgs(object? updatedBreedingPen) : EventArgs
    {
        public object? updatedBreedingPen = updatedBreedingPen;
    }

    public class BreedingFacilityArgs : EventArgs { public object? updatedBreedingFacility; }
    public class BreedingPenEventArgs : EventArgs { public object? updatedBreedingPen; }

    public class BrooderEventArgs : EventArgs
    {
        public object? updateBloodline;      // the brooder yield bloodline
        public Talonvale.Farm.JSONContainers.XFarmBrooderFeed? updateFeed;
        public bool jobStatus;
    }

    public class FarmHouseEventArgs : EventArgs { public int updatedPoints; }
    public class FarmPlayerEventArgs : EventArgs { public int updatedCrowns, updatedBreedingPoints; }

    public class TeepeeEventArgs : EventArgs
    {
        public object? updatedTeepee;
        public object? updatedRooster;
    }
}

namespace Talonvale.Farm.Model
{
    public interface IFarmModel
    {
        void Initialize(object? data);
    }

    /// <summary>The base of the farm's data models; their state lasts while the app runs.</summary>
    public class FarmModel : IFarmModel
    {
        public virtual void Initialize(object? data) { }
    }

    /// <summary>At most one model per concrete type.</summary>
    public class FarmModelCollection
    {
        public readonly Dictionary<Type, IFarmModel> models = new();

        public void AddModel(IFarmModel model) => models[model.GetType()] = model;

        public T? GetModel<T>() where T : class, IFarmModel => models.TryGetValue(typeof(T), out var m) ? m as T : null;
    }
}

namespace Talonvale.Farm.View
{
    public interface IFarmView
    {
        void Initialize(IFarmController controller);
        void Deinitialize();
        void SubscribeToEvents();
        void UnsubscribeToEvents();
    }

    /// <summary>
    /// The base of every farm panel view. Unsubscribing runs on <see cref="Deinitialize"/> and again when hiding the
    /// object disables it, so a view's <see cref="UnsubscribeToEvents"/> must be safe to repeat.
    /// </summary>
    public class FarmView : Component, IFarmView
    {
        public virtual void Initialize(IFarmController controller)
        {
            SubscribeToEvents();
            Activate(true);
        }

        public virtual void Deinitialize()
        {
            UnsubscribeToEvents();
            Activate(false);
        }

        public virtual void SubscribeToEvents() { }
        public virtual void UnsubscribeToEvents() { }

        public virtual void Activate(bool active) => GameObject.SetActive(active);

        public virtual FarmCustomEventArgs GetElements() => new();

        protected override void OnDisable() => UnsubscribeToEvents();
    }

    /// <summary>At most one view per concrete type.</summary>
    public class FarmViewCollection
    {
        public readonly Dictionary<Type, IFarmView> views = new();

        public void AddView(IFarmView view) => views[view.GetType()] = view;

        public T? GetView<T>() where T : class, IFarmView => views.TryGetValue(typeof(T), out var v) ? v as T : null;
    }
}

namespace Talonvale.Farm.Controller
{
    using Talonvale.Farm.Model;

    public interface IFarmController
    {
        void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams);
        void Activate(bool active);
        void Deinitialize();
    }

    /// <summary>The base of every farm panel controller; overrides call this Initialize first.</summary>
    public class FarmController : Component, IFarmController
    {
        public FarmViewCollection Views = new();
        public FarmModelCollection Models = new();
        public FarmCustomEventArgs? ViewParameters;

        public virtual void Initialize(IFarmView[] views, IFarmModel[] models, FarmCustomEventArgs? viewParams)
        {
            Views = new FarmViewCollection();
            foreach (var v in views) if (v != null) Views.AddView(v);
            Models = new FarmModelCollection();
            foreach (var m in models) if (m != null) Models.AddModel(m);
            ViewParameters = viewParams;
        }

        public virtual void Deinitialize() { }
        public virtual void Activate(bool active) { }
        public virtual void Deactivate() { }
    }

    /// <summary>Binds one panel controller; the panel router opens every panel through <see cref="Initialize"/>.</summary>
    public class FarmMVCHandler : Component
    {
        public FarmController? controllerReference;
        public IFarmController? Controller;
        public bool isInitialized;

        protected override void Awake()
        {
            if (controllerReference == null) Log.Warning("WARNING: controllerReference is null");
            else Controller = controllerReference;
        }

        public FarmMVCHandler? Initialize(IFarmView[]? views, IFarmModel[]? models, FarmCustomEventArgs? viewParams)
        {
            if (views == null || models == null || Controller == null)
            {
                Log.Warning("MVC: one or more components are missing!");
                return null;
            }
            controllerReference!.Initialize(views, models, viewParams);
            isInitialized = true;
            return this;
        }
    }
}

namespace Talonvale.Farm
{
    /// <summary>A marker component of the farm scene, with no behaviour.</summary>
    public class FarmSingleton : Component { }
}
