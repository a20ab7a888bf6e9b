namespace Drift.Game;

/// <summary>
/// Orders the standings: highest banked-plus-running points first. Missing or destroyed cars and non-finite totals
/// sort last, so the comparison is a total order and the sort cannot throw.
/// </summary>
public sealed class KX_Standings : IComparer<KX_PlayerManager?>
{
    public static readonly KX_Standings Instance = new();

    public int Compare(KX_PlayerManager? p1, KX_PlayerManager? p2) => CompareTotals(Key(p1), Key(p2));

    /// <summary>Compares two totals, higher first; NaN counts as lowest.</summary>
    public static int CompareTotals(float total1, float total2)
    {
        float a = float.IsNaN(total1) ? float.NegativeInfinity : total1;
        float b = float.IsNaN(total2) ? float.NegativeInfinity : total2;
        return b.CompareTo(a);
    }

    private static float Key(KX_PlayerManager? p) => p is not null && p.IsAlive ? p.SubTotalPoints : float.NaN;
}
