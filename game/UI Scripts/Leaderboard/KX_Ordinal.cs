using System.Globalization;

namespace Drift.Game;

/// <summary>English ordinals for places: 1st, 2nd, 3rd, 4th, 11th, 12th, 13th, 21st, 22nd, 23rd, 111th.</summary>
public static class KX_Ordinal
{
    /// <summary>The place followed by its suffix; 11, 12 and 13 (also 111, 212, ...) take "th".</summary>
    public static string Of(int place) => place.ToString(CultureInfo.InvariantCulture) + Suffix(place);

    public static string Suffix(int place)
    {
        int lastTwo = Math.Abs(place % 100);
        if (lastTwo is >= 11 and <= 13) return "th";
        return Math.Abs(place % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
    }
}
