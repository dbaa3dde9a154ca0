using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game;

public partial class ShopScreenManager : Behaviour
{
    /// <summary>The time left from now (<paramref name="secondsVal"/>) to <paramref name="refInterval"/> (both seconds since 1970) as two-digit hours, minutes and seconds; none left reads all zeros.</summary>
    public static string getgetTimeStringFromMinutes(double refInterval, double secondsVal)
    {
        double left = refInterval - secondsVal;
        long s = left > 0 && !double.IsNaN(left) ? (long)Math.Min(left, long.MaxValue / 2) : 0;
        return (s / 3600).ToString("00", CultureInfo.InvariantCulture) + " : "
               + (s / 60 % 60).ToString("00", CultureInfo.InvariantCulture) + " : "
               + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
