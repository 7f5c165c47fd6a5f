using System.Globalization;
using Twinlink.Engine;

namespace Twinlink.Game.Daily;

/// <summary>One day's counted result: its score and the boards it cleared.</summary>
public readonly record struct DailyResult(string day, int score, int cleared);

/// <summary>The player's days of daily play, kept in the store: each day's first finished attempt
/// (the one that counts; later ones are practice) and how many practice attempts followed.</summary>
public sealed class DailyRecord
{
    public static readonly string KEY_RESULTS = "DAILY_RESULTS";

    /// <summary>Days kept: over a year, enough for any streak the card shows.</summary>
    public const int Keep = 400;

    private readonly SortedDictionary<string, DailyResult> days = new(StringComparer.Ordinal);

    public IReadOnlyCollection<DailyResult> results => days.Values;

    /// <summary>The record as stored; an entry that is not a day with two counts is dropped with a log line.</summary>
    public static DailyRecord Load(IPreferenceStore prefs, ILog log)
    {
        var record = new DailyRecord();
        var text = prefs.GetString(KEY_RESULTS, "");
        foreach (var entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(' ');
            if (parts.Length == 3 && DailyDay.IsDay(parts[0])
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var score)
                && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var cleared)
                && cleared <= DailyLevels.Count)
                record.days[parts[0]] = new DailyResult(parts[0], score, cleared);
            else log.Log($"daily: stored result '{entry}' is not a day's result; dropped");
        }
        return record;
    }

    public void Save(IPreferenceStore prefs)
    {
        while (days.Count > Keep) days.Remove(days.Keys.First());
        prefs.SetString(KEY_RESULTS, string.Join(",", days.Values.Select(r =>
            string.Create(CultureInfo.InvariantCulture, $"{r.day} {r.score} {r.cleared}"))));
    }

    /// <summary>The day's counted result, or none when it was not played to its end.</summary>
    public DailyResult? Of(string day) => days.TryGetValue(day, out var r) ? r : null;

    /// <summary>Keeps an attempt's result when it is the day's first; false when the day was played
    /// already, and nothing changes.</summary>
    public bool Add(DailyResult result)
    {
        if (days.ContainsKey(result.day)) return false;
        days[result.day] = result;
        return true;
    }

    /// <summary>Days played in a row, ending today, or yesterday while today is still to play.</summary>
    public int Streak(string today) => DailyDay.StreakOf(days.ContainsKey, today);
}
