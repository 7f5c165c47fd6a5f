using System.Globalization;

namespace Twinlink.Game.Daily;

/// <summary>The day a daily challenge belongs to, always written "YYYY-MM-DD" (UTC), and the seed
/// every player's boards of that day are dealt from. The seed hangs on the date alone, so two
/// machines deal the same boards whatever else they were started with.</summary>
public static class DailyDay
{
    public const string Format = "yyyy-MM-dd";

    /// <summary>The first and last days the game accepts; anything else is a typing slip.</summary>
    public static readonly DateOnly First = new(2020, 1, 1);
    public static readonly DateOnly Last = new(2999, 12, 31);

    /// <summary>Today in UTC, where the day turns for every player at once.</summary>
    public static string Today(DateTimeOffset now) => Text(DateOnly.FromDateTime(now.UtcDateTime));

    public static string Text(DateOnly day) => day.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>A day written exactly "YYYY-MM-DD", a real date within the years the game knows.</summary>
    public static bool TryParse(string? text, out DateOnly day)
    {
        day = default;
        return text is { Length: 10 }
            && DateOnly.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out day)
            && day >= First && day <= Last;
    }

    public static bool IsDay(string? text) => TryParse(text, out _);

    /// <summary>The day before or after, as text; the text itself when it is no day.</summary>
    public static string Shift(string day, int days) => TryParse(day, out var d) ? Text(d.AddDays(days)) : day;

    /// <summary>Days played in a row, ending today, or yesterday while today is still to play.</summary>
    public static int StreakOf(Func<string, bool> played, string today)
    {
        var day = played(today) ? today : Shift(today, -1);
        var n = 0;
        while (IsDay(day) && played(day))
        {
            n++;
            day = Shift(day, -1);
        }
        return n;
    }

    /// <summary>The day's seed: FNV-1a over the date's text, mixed, kept non-negative.</summary>
    public static int Seed(string day)
    {
        var h = 2166136261u;
        foreach (var ch in "twinlink daily " + day)
        {
            h ^= ch;
            h *= 16777619u;
        }
        return (int)(Mix(h) & 0x7FFFFFFF);
    }

    /// <summary>A seed for one moment of the day's play, from the day's seed and where play stands.</summary>
    public static int SeedAt(int daySeed, int level, int tilesLeft) =>
        (int)(Mix((uint)daySeed ^ Mix((uint)level * 0x9E3779B9u ^ Mix((uint)tilesLeft + 0x85EBCA6Bu))) & 0x7FFFFFFF);

    // The finaliser of a well-known 32-bit hash: every input bit moves every output bit.
    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
