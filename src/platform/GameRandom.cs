namespace Heliox.Platform;

/// <summary>
/// The game's one source of chance, seeded at start so a run can be replayed.
/// Integers come from [a, b) and never equal b; numbers come from [a, b] and may equal either end.
/// (A permuted congruential generator, PCG-XSH-RR 64/32: small, fast and the same on every machine.)
/// </summary>
public sealed class GameRandom
{
    private ulong state;
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;

    public GameRandom(ulong seed) { Reseed(seed); }

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        state = 0;
        NextUInt();
        state += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = state;
        state = old * Multiplier + Increment;
        uint xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << ((-rot) & 31));
    }

    /// <summary>An integer in [min, max): never max. When max ≤ min, returns min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Rejection keeps every value equally likely.
        ulong limit = (0x1_0000_0000UL / span) * span;
        ulong v;
        do { v = NextUInt(); } while (v >= limit);
        return (int)(min + (long)(v % span));
    }

    /// <summary>A number in [min, max]: both ends can come up.</summary>
    public float Range(float min, float max)
    {
        return min + (max - min) * UnitInterval(NextUInt());
    }

    /// <summary>The top 24 bits of a draw mapped onto [0, 1], both ends included.</summary>
    internal static float UnitInterval(uint bits) => (bits >> 8) / (float)((1 << 24) - 1);

    /// <summary>A number in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
