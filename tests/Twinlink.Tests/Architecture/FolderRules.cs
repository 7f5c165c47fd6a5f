namespace Twinlink.Tests.Architecture;

/// <summary>Each folder of every assembly with the folders its code may use, from the bottom up.
/// A folder is its namespace; the engine and the content are one namespace each.</summary>
internal static class FolderRules
{
    private const string Engine = "Twinlink.Engine";
    private const string Content = "Twinlink.Game.Content";
    private const string Board = "Twinlink.Game.Board";
    private const string Kit = "Twinlink.Game.Kit";
    private const string Services = "Twinlink.Game.Services";
    private const string Online = "Twinlink.Game.Services.Online";
    private const string View = "Twinlink.Game.View";
    private const string Play = "Twinlink.Game.Play";
    private const string Normal = "Twinlink.Game.Normal";
    private const string Survival = "Twinlink.Game.Survival";
    private const string Daily = "Twinlink.Game.Daily";
    private const string App = "Twinlink.Game.App";
    private const string Runs = "Twinlink.Game.Runs";
    private const string Desktop = "Twinlink.Desktop";
    private const string Server = "Twinlink.Server";

    public static readonly Dictionary<string, string[]> Allowed = new(StringComparer.Ordinal)
    {
        [Engine] = [],
        [Content] = [Engine],
        // The rules only; the screen side stays behind the board's host and line interfaces.
        [Board] = [Engine],
        // Widgets, banner, settings panel, toasts, assets, sounds, counters, aids, stored limits, timings.
        [Kit] = [Engine, Content, Board],
        [Services] = [Engine, Board, Kit],
        [Online] = [Engine, Kit, Services],
        // The tile views the play controller deals and drives.
        [View] = [Engine, Board, Kit],
        // The shared controller, its session, the play screen's parts (keys, lessons).
        [Play] = [Engine, Board, Kit, Services, Online, View],
        [Normal] = [Engine, Board, Kit, Services, View, Play],
        [Survival] = [Engine, Board, Kit, Services, View, Play],
        // The day's challenge, built on the normal game.
        [Daily] = [Engine, Board, Kit, Services, View, Play, Normal],
        // The game's start, screens, menu, demo, invariant checker, asset warming.
        [App] = [Engine, Content, Board, Kit, Services, Online, View, Play, Normal, Survival, Daily],
        // Recording runs, and replaying them in a world the app builds; the two modes only for
        // the stored keys that make up each one's saved game.
        [Runs] = [Engine, Board, Kit, Services, Play, Normal, Survival, Daily, App],

        [Desktop + ".Cli"] = [Online, Daily, Runs],
        [Desktop + ".Audio"] = [Engine],
        [Desktop + ".Rendering"] = [Engine, Content],
        [Desktop + ".SelfTest"] = [Engine],
        [Desktop + ".Awake"] = [Engine],
        [Desktop + ".Host"] = [Desktop + ".Cli", Desktop + ".Audio", Desktop + ".Rendering", Desktop + ".SelfTest", Desktop + ".Awake",
            Engine, Content, Kit, Services, Online, Play, App, Runs],
        [Desktop] = [Desktop + ".Cli", Desktop + ".Host"],

        [Server + ".Storage"] = [],
        [Server + ".Boards"] = [Daily, Server + ".Storage"],
        [Server + ".Cli"] = [],
        [Server + ".Hosting"] = [Runs, Server + ".Storage"],
        [Server + ".Auth"] = [Server + ".Storage"],
        [Server + ".Verify"] = [Engine, Kit, Runs, Server + ".Boards", Server + ".Hosting", Server + ".Storage"],
        [Server + ".Api"] = [Online, Daily, Server + ".Auth", Server + ".Boards", Server + ".Hosting", Server + ".Storage", Server + ".Verify"],
        [Server + ".Pages"] = [Kit, Daily, Server + ".Api", Server + ".Boards", Server + ".Storage"],
        [Server] = [Server + ".Api", Server + ".Auth", Server + ".Cli", Server + ".Hosting", Server + ".Pages", Server + ".Storage", Server + ".Verify"],
    };

    /// <summary>Every use the table does not allow, and every folder it does not list.</summary>
    public static List<string> Faults(Dictionary<string, SortedSet<string>> uses, IReadOnlyDictionary<string, string[]> allowed)
    {
        var faults = new List<string>();
        foreach (var (folder, used) in uses.OrderBy(u => u.Key, StringComparer.Ordinal))
        {
            if (!allowed.TryGetValue(folder, out var may))
            {
                faults.Add($"{folder} is in no row of the table");
                continue;
            }
            foreach (var u in used.Where(u => !may.Contains(u)))
                faults.Add($"{folder} uses {u}, which its row does not allow");
        }
        foreach (var stale in allowed.Keys.Where(k => !uses.ContainsKey(k)).Order(StringComparer.Ordinal))
            faults.Add($"the table lists {stale}, which no code is in");
        return faults;
    }

    /// <summary>A cycle the table allows, as the folders round it, or none.</summary>
    public static List<string>? Cycle(IReadOnlyDictionary<string, string[]> allowed)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 on the path, 2 done
        var path = new List<string>();
        List<string>? Visit(string f)
        {
            if (state.GetValueOrDefault(f) == 2) return null;
            if (state.GetValueOrDefault(f) == 1) return [.. path.SkipWhile(p => p != f), f];
            state[f] = 1;
            path.Add(f);
            foreach (var next in allowed.GetValueOrDefault(f, []))
                if (Visit(next) is { } found) return found;
            path.RemoveAt(path.Count - 1);
            state[f] = 2;
            return null;
        }
        foreach (var f in allowed.Keys.Order(StringComparer.Ordinal))
            if (Visit(f) is { } cycle) return cycle;
        return null;
    }
}
