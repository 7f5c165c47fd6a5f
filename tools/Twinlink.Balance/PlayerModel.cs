namespace Twinlink.Balance;

/// <summary>How long a modelled player thinks before taking the next pair.</summary>
/// <remarks>
/// After each removal the player looks for a pair: <c>scale x (base + picture x distinct pictures
/// on the board + scarcity / joinable pairs)</c> seconds, times log-normal noise of mean 1, then taps
/// a random joinable pair. More pictures make a search longer; few joinable pairs make it much
/// longer. The scale is the player's speed, calibrated on a reference board.
/// </remarks>
public sealed record ModelTerms(double baseSeconds = 0.35, double picture = 0.05, double scarcity = 1.2, double sigma = 0.5)
{
    public double ThinkFactor(int distinctPictures, int joinablePairs) =>
        baseSeconds + picture * distinctPictures + scarcity / Math.Max(1, joinablePairs);

    /// <summary>A log-normal factor with mean 1 (median below 1), from two uniform draws.</summary>
    public double Noise(Random rng)
    {
        if (sigma <= 0) return 1;
        var u1 = 1.0 - rng.NextDouble();
        var u2 = rng.NextDouble();
        var normal = Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
        return Math.Exp(sigma * normal - sigma * sigma / 2);
    }
}

/// <summary>A kind of player: the seconds a pair takes them on the reference board.</summary>
public sealed record PlayerKind(string name, double secondsPerPair)
{
    public static readonly PlayerKind Newcomer = new("newcomer", 2.5);
    public static readonly PlayerKind Regular = new("regular", 1.5);
    public static readonly PlayerKind Expert = new("expert", 1.0);
    public static readonly PlayerKind[] All = { Newcomer, Regular, Expert };

    public static PlayerKind Parse(string name) =>
        All.FirstOrDefault(p => p.name == name) ?? throw new ArgumentException($"no player kind {name}");
}
