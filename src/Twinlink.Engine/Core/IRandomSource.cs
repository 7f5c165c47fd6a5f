namespace Twinlink.Engine;

/// <summary>The game's one source of chance. Every draw that shapes a board goes through it,
/// so a seed replays a game exactly.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>Seedable random source on the runtime's generator.</summary>
public sealed class SeededRandom : IRandomSource
{
    private Random random;

    public SeededRandom(int seed) { random = new Random(seed); }

    /// <summary>Starts the sequence of <paramref name="seed"/> afresh: each recorded run begins on its own seed.</summary>
    public void Reseed(int seed) { random = new Random(seed); }

    public SeededRandom() { random = new Random(); }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
}
