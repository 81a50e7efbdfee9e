// The "%" caption of the progress bars.
using System.Globalization;

namespace Velmo.Game.Frontend;

internal static class BarText
{
    public static string Percent(float value) => value.ToString(CultureInfo.InvariantCulture) + "%";
}
