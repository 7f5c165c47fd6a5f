using Twinlink.Game.Runs;

namespace Twinlink.Server.Tests.Support;

/// <summary>Real runs, recorded by the game itself: the headless demo player with fixed seeds,
/// one run per mode, made once for the whole test run.</summary>
public static class RecordedRuns
{
    private static readonly Lazy<Dictionary<string, byte[]>> made = new(Make);

    public static byte[] Normal => made.Value["normal"];
    public static byte[] Survival => made.Value["survival"];

    /// <summary>The best leaderboard value the run reached, as its end record says.</summary>
    public static long ScoreOf(byte[] run) => Read(run).end!.Value.best;

    public static RunData Read(byte[] run) => RunReader.Read(new MemoryStream(run));

    /// <summary>The run written anew (a valid file) after <paramref name="edit"/> changed it.</summary>
    public static byte[] Edited(byte[] run, Func<RunData, RunData> edit)
    {
        var ms = new MemoryStream();
        RunWriter.Write(ms, edit(Read(run)));
        return ms.ToArray();
    }

    public static RunData With(RunData d, RunHeader? header = null, RunCounters? end = null) => d.With(header, end);

    /// <summary>Records a demo run in a fresh data dir; the finished run file.</summary>
    public static string Record(string mode, int seed, int frames, string? date = null)
    {
        var dir = Directory.CreateTempSubdirectory("twinlink-recorded-").FullName;
        var args = new List<string>
        {
            "--headless", "--demo", "--mode", mode, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir,
        };
        if (date != null) args.AddRange(new[] { "--date", date });
        var (code, output, errors) = Programs.RunGame(args, TimeSpan.FromSeconds(120));
        Assert.True(code == 0, $"twinlink exited {code}: {output} {errors}");
        return Directory.GetFiles(Path.Combine(dir, "runs"), "*" + RunFormat.Extension).Single();
    }

    private static Dictionary<string, byte[]> Make() => new()
    {
        ["normal"] = File.ReadAllBytes(Record("normal", 11, 1800)),
        ["survival"] = File.ReadAllBytes(Record("survival", 12, 1200)),
    };
}
