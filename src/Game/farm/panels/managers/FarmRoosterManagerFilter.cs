namespace Talonvale.Farm
{
    /// <summary>
    /// Which roosters the rooster manager lists; the first of its view parameters when it is opened with one
    /// (<c>new FarmCustomEventArgs(FarmRoosterManagerFilter.Unconditioned)</c> from the conditioning panel).
    /// </summary>
    public enum FarmRoosterManagerFilter
    {
        NoFilter = 0,
        Conditioned = 1,
        Unconditioned = 2,
        Farm = 3,
        Totebox = 4,
    }
}
