namespace GateRally.Game.Courses;

/// <summary>
/// A small fixed random sequence (xorshift) seeded from a stage and a stretch of road, so the same stretch of
/// the same stage always holds the same things, whichever order it is built in.
/// </summary>
internal struct EndlessRandom
{
    private uint state;

    public EndlessRandom(int stage, int chunk, int salt)
    {
        var h = (uint)stage * 2654435761u ^ (uint)chunk * 2246822519u ^ (uint)salt * 3266489917u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        state = h == 0 ? 0x9E3779B9u : h;
    }

    public uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float Value() => (Next() >> 8) / 16777216f;

    public float Range(float min, float max) => min + Value() * (max - min);

    public int Below(int n) => (int)(Next() % (uint)n);

    public bool Chance(float p) => Value() < p;
}
