using System.Numerics;

// One placed-building class per kind: the typed model and the tap of the camera's tap table (w and h are the width
// and height of the building picture's world bounds). Badges, animations and badge actions come with the kinds' own
// behaviour.

namespace Talonvale.Farm
{
    public class FarmObjectFarmHouse : FarmObject
    {
        public FarmHouse? Info => GetData<FarmHouse>();

        public override void OnClick()
        {
            var s = FarmTap.SpriteSize(this);
            FarmTap.Tap(this, FarmState.FarmHouse, 4, new Vector2(s.X / 2, s.Y / 2 - 1), ownState: false);
        }
    }

    public class FarmObjectBreedingPen : FarmObject
    {
        public FarmBreedingPen? Info => GetData<FarmBreedingPen>();
        public override void OnClick() => FarmTap.Tap(this, FarmState.BreedingPen, 3, new Vector2(3 - FarmTap.SpriteSize(this).X / 2, 0));
    }

    public class FarmObjectHatchery : FarmObject
    {
        public FarmHatchery? Info => GetData<FarmHatchery>();
        public override void OnClick() => FarmTap.Tap(this, FarmState.Hatchery, 3, new Vector2(FarmTap.SpriteSize(this).X, 0));
    }

    public class FarmObjectBrooder : FarmObject
    {
        public FarmBrooder? Info => GetData<FarmBrooder>();
        public override void OnClick() => FarmTap.Tap(this, FarmState.Appraisal, 3, new Vector2(3 - FarmTap.SpriteSize(this).X / 2, 0), anyState: true);
    }

    public class FarmObjectTeepee : FarmObject
    {
        public FarmTeepee? Info => GetData<FarmTeepee>();
        public override void OnClick() => FarmTap.Tap(this, FarmState.Teepee, 2.5f, new Vector2(2.5f - FarmTap.SpriteSize(this).X / 2, 0));
    }

    /// <summary>The four training pens move to the inspect layer on every tap, before the state is looked at.</summary>
    public abstract class FarmObjectTrainingPen : FarmObject
    {
        protected abstract FarmState OwnState { get; }
        protected virtual float FocusSize => 3;

        public override void OnClick()
        {
            SetInspectSortingLayer(true);
            FarmTap.Tap(this, OwnState, FocusSize, new Vector2(FocusSize - FarmTap.SpriteSize(this).X / 2, 0));
        }
    }

    public class FarmObjectFlyPen : FarmObjectTrainingPen
    {
        public FarmFlyPen? Info => GetData<FarmFlyPen>();
        protected override FarmState OwnState => FarmState.FlyPen;
    }

    public class FarmObjectRoundPen : FarmObjectTrainingPen
    {
        public FarmRoundPen? Info => GetData<FarmRoundPen>();
        protected override FarmState OwnState => FarmState.RoundPen;
    }

    public class FarmObjectScratchPen : FarmObjectTrainingPen
    {
        public FarmScratchPen? Info => GetData<FarmScratchPen>();
        protected override FarmState OwnState => FarmState.ScratchPen;
        protected override float FocusSize => 1.5f;
    }

    public class FarmObjectSquarePen : FarmObjectTrainingPen
    {
        public FarmSquarePen? Info => GetData<FarmSquarePen>();
        protected override FarmState OwnState => FarmState.SquarePen;
    }
}
