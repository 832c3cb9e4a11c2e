namespace Talonvale.Farm
{
    /// <summary>The building kinds; the value is a building's type. Kinds 9 to 11 have no model or upgrade tree.</summary>
    public enum FarmObjectType
    {
        FarmHouse = 0,
        BreedingPen = 1,
        Hatchery = 2,
        Brooder = 3,
        Teepee = 4,
        FlyPen = 5,
        RoundPen = 6,
        ScratchPen = 7,
        SquarePen = 8,
        Infirmary = 9,
        Decoration = 10,
        Debris = 11,
    }
}
