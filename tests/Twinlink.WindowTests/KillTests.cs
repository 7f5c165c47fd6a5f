using System.Globalization;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.WindowTests.Harness;
using S = Twinlink.Game.Survival.GameControllerSurvival;

namespace Twinlink.WindowTests;

/// <summary>The real headless demo killed with SIGKILL at a random moment, again and again on one
/// data dir: every time the store still loads as it was last written, its board is one the
/// game can deal, and the next start resumes it. No temporary file outlives a restart.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class KillTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["TWINLINK_VERBOSE"] = null };
    private readonly string data = Directory.CreateTempSubdirectory("twinlink-kill-").FullName;

    public void Dispose() { Directory.Delete(data, recursive: true); }

    private string Prefs => Path.Combine(data, "prefs.json");

    private static int Count(string variable, int suiteDefault) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : suiteDefault;

    private (int level, string board) Stored(string mode, out FilePreferenceStore store)
    {
        var log = new MemoryLog();
        store = new FilePreferenceStore(Prefs, log);
        Assert.True(log.Lines.Count == 0, "a kill left a store that does not load: " + string.Join(" | ", log.Lines));
        var (keyLv, keyBoard) = mode == "normal" ? (GameController.KEY_LV, GameController.KEY_ROW_ARRAY) : (S.KEY_LV, S.KEY_ROW_ARRAY);
        return (store.GetInt(keyLv, 0), store.GetString(keyBoard, ""));
    }

    [Fact]
    public void Kills_at_random_moments_never_tear_or_lose_the_save()
    {
        var kills = Count("TWINLINK_KILLS", 4);
        var random = new Random(Count("TWINLINK_KILL_SEED", 8));
        int resumed = 0, fresh = 0;
        for (var i = 0; i < kills; i++)
        {
            var mode = i % 2 == 0 ? "normal" : "survival";
            using (var game = new TwinlinkProcess(TwinlinkExe.StartInfo(new[] { "--headless", "--demo", "--mode", mode, "--seed", (i + 1).ToString(CultureInfo.InvariantCulture), "--data-dir", data }, NoDisplay)))
            {
                Thread.Sleep(random.Next(300, 3000));
                game.Signal(9);
                var killed = game.WaitForExit(TimeSpan.FromSeconds(30));
                Assert.True(killed.exitCode != 0, $"kill {i} came after the run ended: {killed}");
            }

            var (level, board) = Stored(mode, out var store);
            var cells = PrefsArrayCodec.GetIntArray(store, mode == "normal" ? GameController.KEY_ROW_ARRAY : S.KEY_ROW_ARRAY, NullLog.Instance);
            // No values: no board to resume, the level gets a new one. Only empty cells: a cleared level, the next one is dealt.
            var cleared = cells.Length > 0 && cells.All(code => code == TileCodes.EMPTY);
            if (cells.Length > 0)
            {
                var row = new LevelConfig().levelRow(level);
                Assert.True(StoredBoard.isValidStoredBoard(cells, row, TileCodes.P, out var why), $"kill {i} ({mode}, level {level}): {why}");
            }

            // A start that only begins the deal and quits: it resumes the stored level and board, or
            // without one starts the mode's first level.
            var check = TwinlinkExe.Run(new[] { "--headless", "--frames", "2", "--mode", mode, "--data-dir", data }, NoDisplay);
            Assert.True(check.exitCode == 0, $"kill {i}: {check}");
            Assert.DoesNotContain("not dealt", check.stderr);
            Assert.DoesNotContain("preferences:", check.stderr);
            var after = Stored(mode, out _);
            if (level == 0) Assert.Equal(mode == "normal" ? 1 : S.FIRST_LEVEL, after.level);
            else if (cleared) Assert.Equal(level + 1, after.level);
            else if (cells.Length == 0) Assert.Equal(level, after.level);
            else Assert.Equal((level, board), after);
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
            if (level > 0) resumed++;
            else fresh++;
        }
        var report = Environment.GetEnvironmentVariable("TWINLINK_HARNESS_REPORT");
        if (!string.IsNullOrEmpty(report))
            File.AppendAllText(report, $"kill: kills {kills}, resumed {resumed}, fresh {fresh}, torn or lost 0, leftover temporary files 0\n");
    }
}
