using Talonvale.Farm.Model;

namespace Talonvale.Farm
{
    /// <summary>
    /// The tapped building as one of a panel's models: a panel is handed its building among its models, and a placed
    /// building is a scene component, not a model, so it travels in this wrapper.
    /// </summary>
    public sealed class FarmObjectModel : FarmModel
    {
        public FarmObject? building;

        public static FarmObjectModel? Of(FarmObject? building) => building == null ? null : new FarmObjectModel { building = building };

        /// <summary>The building among a panel's models, or none.</summary>
        public static FarmObject? In(FarmModelCollection? models) => models?.GetModel<FarmObjectModel>()?.building;
    }
}
