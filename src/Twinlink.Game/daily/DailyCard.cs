using System.Globalization;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Services;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Daily;

/// <summary>The menu's daily card: the button into the day's challenge and one line under it with
/// the day, whether it was played (its result and rank when it was) and the streak of days.</summary>
public static class DailyCard
{
    // Canvas positions (540 x 960 reference, y down); the window tests click these.
    public static readonly Vector2 ButtonCentre = new(270, 600);
    public static readonly Vector2 ButtonSize = new(360, 64);

    public static void Build(World world, SceneObject column, GameAssets assets, string day, Action onPlay)
    {
        UiKit.Button(column, "Daily", assets.buttonNeutral, "DAILY", onPlay, UiKit.TopLeft, ButtonCentre, ButtonSize, 34);
        UiKit.Label(column, "dailyCard", Line(world, day), 22, UiKit.TopLeft, ButtonCentre + new Vector2(0, 50), new Vector2(520, 30), Rgba.FromHex(0xFFF6E0));
    }

    /// <summary>"2026-12-20 · 729 · rank 2 · streak 3", or "not played yet" / "in progress" in the middle.</summary>
    public static string Line(World world, string day)
    {
        var c = CultureInfo.InvariantCulture;
        var record = DailyRecord.Load(world.prefs, world.log);
        string state;
        if (record.Of(day) is { } result)
        {
            state = result.score.ToString(c);
            if (world.Service<IGamesService>() is IBoardRanks ranks && ranks.rankOf(LeaderboardIds.daily(day)) is { } rank)
                state += " · rank " + rank.ToString(c);
        }
        else state = world.prefs.GetString(DailyController.KEY_DAY, "") == day ? "in progress" : "not played yet";
        var streak = record.Streak(day);
        return $"{day} · {state} · streak {streak.ToString(c)} {(streak == 1 ? "day" : "days")}";
    }
}
