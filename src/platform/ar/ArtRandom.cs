namespace Studio.Platform.AR;

/// <summary>A tiny seeded generator, so generated art is the same on every run and every platform.</summary>
internal struct ArtRandom(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float NextFloat() => (NextUInt() >> 8) / 16777216f;

    public int Next(int maxExclusive) => (int)(NextUInt() % (uint)maxExclusive);
}
