namespace Ostrel.Common;

public static class TimeUtil
{
    /// <summary>Calendar days from the date of <paramref name="dtb"/> to the date of <paramref name="dta"/>; times of day and kinds are ignored.</summary>
    public static int DiffDays(DateTime dta, DateTime dtb) => (int)(dta.Date - dtb.Date).TotalDays;
}
