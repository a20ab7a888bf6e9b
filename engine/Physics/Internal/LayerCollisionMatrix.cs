namespace Drift.Engine.Physics.Internal;

/// <summary>Which of the 32 layers collide with which; symmetric, all pairs collide by default.</summary>
internal sealed class LayerCollisionMatrix
{
    private readonly uint[] ignored = new uint[32];

    /// <summary>Goes up on every change, so masks derived from the matrix know when to rebuild.</summary>
    public int Version { get; private set; }

    public void SetIgnore(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) return;
        Version++;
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

    /// <summary>Bit i set when <paramref name="layer"/> collides with layer i; everything for a layer outside 0..31.</summary>
    public int CollidesWithMask(int layer)
    {
        int mask = 0;
        for (int i = 0; i < 32; i++)
            if (!IsIgnored(layer, i)) mask |= 1 << i;
        return mask;
    }

    public void Clear()
    {
        Array.Clear(ignored);
        Version++;
    }
}
