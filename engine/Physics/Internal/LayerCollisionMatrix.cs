namespace Drift.Engine.Physics.Internal;

/// <summary>Which of the 32 layers collide with which; symmetric, all pairs collide by default.</summary>
internal sealed class LayerCollisionMatrix
{
    private readonly uint[] ignored = new uint[32];

    public void SetIgnore(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) return;
        if (ignore)
        {
            ignored[a] |= 1u << b;
            ignored[b] |= 1u << a;
        }
        else
        {
            ignored[a] &= ~(1u << b);
            ignored[b] &= ~(1u << a);
        }
    }

    public bool IsIgnored(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (ignored[a] & (1u << b)) != 0;

    public void Clear() => Array.Clear(ignored);
}
