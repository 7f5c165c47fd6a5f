/*
 * Plays the game as a separate process to record .twrun files, then hands them back through
 * --replay, as they are or altered. Results are judged by exit code, by the JSON verdict ending
 * standard output and by standard error. Exit 0 goes with a verified run, 1 with one stopped early
 * or a missing display, and 2 with a file that cannot be played. Tests that alter a run either go
 * through Recorded, Edited and RunWriter, which keep the file well formed, or through Flip, which
 * spoils its raw bytes.
 */
using System.Text.Json;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>Runs recorded by the real program, played back by it in a window and headless.</summary>
public class ReplayWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public ReplayWindowTests(XServer x) { this.x = x; }

    /// <summary>
    /// The verdict is the last line printed, so earlier output does not matter. If the game printed
    /// nothing, Last throws and the test fails here.
    /// </summary>
    private static JsonElement Json(RunResult r) => JsonDocument.Parse(r.stdoutLines.Last()).RootElement;

    [WindowFact]
    public void A_run_played_in_the_window_replays_verified_headless_and_in_the_window_at_8x()
    {
        string file;
        using (var game = TwinlinkWindow.Start(x, "--mode", "survival", "--demo", "--seed", "4", "--frames", "600"))
        {
            var r = game.WaitForExit();
            Assert.True(r.exitCode == 0, r.ToString());
            file = Assert.Single(Directory.GetFiles(Path.Combine(game.dataDir, "runs"), "*.twrun"));
            // Copied while the game object still lives, so that the replays below do not depend on
            // its data directory once it is disposed.
            file = File.Exists(file) ? CopyOut(file) : file;
        }

        var headless = TwinlinkExe.Run(new[] { "--replay", file, "--headless" });
        Assert.True(headless.exitCode == 0, headless.ToString());
        var h = Json(headless);
        Assert.True(h.GetProperty("verified").GetBoolean(), headless.ToString());
        Assert.Equal(600, h.GetProperty("frames").GetInt64());
        // A run in which nothing was matched could verify too; asking for more than three pairs
        // shows that the demo really played.
        Assert.True(h.GetProperty("pairs").GetInt32() > 3, headless.ToString());

        using var watch = TwinlinkWindow.Start(x, "--replay", file);
        // Quick presses, each released before a slow frame may end: every one is heard.
        watch.Keys("equal", "equal", "equal");
        // Ten seconds of play at 8x, with room for a slow software renderer.
        TwinlinkWindow.Wait(6);
        var w = watch.Stop();
        Assert.True(w.exitCode == 0, w.ToString());
        Assert.True(Json(w).GetProperty("verified").GetBoolean(), w.ToString());
        // Both replays verify on their own; equal scores also show that speed and drawing do not
        // change the outcome.
        Assert.Equal(h.GetProperty("score").GetInt64(), Json(w).GetProperty("score").GetInt64());
        Assert.True(w.stderr.Trim().Length == 0, "nothing on stderr without --verbose: " + w.stderr);
    }

    [WindowTheory]
    [InlineData("Escape")]
    [InlineData("close button")]
    public void A_headless_run_replays_verified_in_the_window_and_Esc_or_the_close_button_stops_it_early(string how)
    {
        var data = Directory.CreateTempSubdirectory("twinlink-replay-").FullName;
        // 1200 frames last about twenty seconds at normal speed, which leaves the key or the close
        // button time to act long before the run ends by itself.
        var rec = TwinlinkExe.Run(new[] { "--data-dir", data, "--headless", "--demo", "--mode", "normal", "--seed", "9", "--frames", "1200" });
        Assert.True(rec.exitCode == 0, rec.ToString());
        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "runs"), "*.twrun"));

        using var watch = TwinlinkWindow.Start(x, "--replay", file);
        if (how == "Escape") watch.Keys("Escape");
        else watch.CloseButton();
        var r = watch.WaitForExit(TimeSpan.FromSeconds(30));
        // Stopped part way: played honestly so far, but not the whole run.
        Assert.Equal(1, r.exitCode);
        Assert.Contains("the replay stopped at frame", Json(r).GetProperty("reason").GetString());
        Directory.Delete(data, recursive: true);
    }

    [WindowTheory]
    [InlineData(100_000, 100_000)]
    [InlineData(100_000, 1)]
    public void A_run_asking_for_a_window_larger_than_the_screen_plays_in_one_that_fits(int width, int height)
    {
        var work = Directory.CreateTempSubdirectory("twinlink-replay-huge-").FullName;
        try
        {
            var run = Recorded(work, 300);
            // Asked for at the start, and again by a resize a few frames in.
            var huge = Edited(run, run.header with { screenWidth = width, screenHeight = height });
            // Inputs are kept in frame order, so the resize goes in front of the first one at
            // frame 30 or later. With inputs at frames 12, 28 and 41, the index is 2 and the
            // resize lands between 28 and 41. FindIndex gives -1 when there is none, and the
            // resize is then appended.
            var at = huge.inputs.FindIndex(i => i.frame >= 30);
            // Width and height change places here: the 100000 by 1 case starts far too wide and
            // then asks for 1 by 100000, far too tall.
            huge.inputs.Insert(at < 0 ? huge.inputs.Count : at, (30, Twinlink.Engine.InputEvent.Resize(height, width)));
            var file = Path.Combine(work, "huge.twrun");
            // The stream is closed at the end of this statement, so the file is complete before
            // the game opens it.
            using (var s = File.Create(file)) Twinlink.Game.Runs.RunWriter.Write(s, huge);

            using var watch = TwinlinkWindow.Start(x, "--replay", file);
            TwinlinkWindow.Wait(4);
            var r = watch.Stop();

            // Ended by the stop, with its verdict line (a run played at another size diverges), not by an X error.
            Assert.True(r.exitCode is 0 or 1, r.ToString());
            Assert.Contains("\"verified\"", r.stdout);
            // Leaves room for a few warnings, but a message repeated on each of the 300 frames
            // would go over the limit.
            Assert.True(r.stderr.Split('\n').Length < 40, r.ToString());
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    [Fact]
    public void A_run_whose_text_holds_terminal_escapes_is_quoted_with_them_escaped()
    {
        var work = Directory.CreateTempSubdirectory("twinlink-replay-esc-").FullName;
        try
        {
            var run = Recorded(work, 120);
            // Holds both forms of the control sequence opener: ESC followed by a bracket, and the
            // single character U+009B.
            var red = Edited(run, run.header with { gameVersion = "9.9\u001b[31mred\u009b2J" });
            // The file name carries an escape as well, so a message that quotes the path is put to
            // the same test as one that quotes the version.
            var file = Path.Combine(work, "red\u001b[31m.twrun");
            using (var s = File.Create(file)) Twinlink.Game.Runs.RunWriter.Write(s, red);

            // --verbose: the version is quoted in a debug line.
            var r = TwinlinkExe.Run(new[] { "--replay", file, "--headless", "--verbose" }, NoDisplay);

            Assert.True(r.exitCode == 0, r.ToString());
            // Each control character must come out as visible text: ESC becomes the four
            // characters \x1b.
            Assert.Contains("9.9\\x1b[31mred\\x9b2J", r.stderr);
            Assert.DoesNotContain(r.stderr + r.stdout, c => c is '\u001b' or '\u009b');
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    [Fact]
    public void Replay_of_a_file_it_cannot_play_says_why_in_one_line_and_exits_with_2()
    {
        var work = Directory.CreateTempSubdirectory("twinlink-replay-bad-").FullName;
        try
        {
            var rec = TwinlinkExe.Run(new[] { "--data-dir", work, "--headless", "--demo", "--mode", "normal", "--seed", "2", "--frames", "300" }, NoDisplay);
            var good = File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.Combine(work, "runs"), "*.twrun")));
            // Each file is spoiled in a different place and must give its own message: no run at
            // all, only the first 12 bytes, one bit changed near the end, and byte 6 overwritten
            // to look like a newer format.
            var cases = new (string name, byte[] bytes, string says)[]
            {
                ("text.twrun", "not a run\n"u8.ToArray(), "this is not a Twinlink run file"),
                ("head.twrun", good[..12], "cut short in its header"),
                ("flipped.twrun", Flip(good, good.Length - 3), "damaged"),
                ("future.twrun", Flip(good, 6, 0x7F), "newer than this game reads"),
            };
            foreach (var (name, bytes, says) in cases)
            {
                File.WriteAllBytes(Path.Combine(work, name), bytes);
                var r = TwinlinkExe.Run(new[] { "--replay", Path.Combine(work, name), "--headless" }, NoDisplay);
                Assert.True(r.exitCode == 2, name + ": " + r);
                // Exactly one non-empty line is allowed, so a stack trace or a second message
                // fails the test.
                var line = Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.StartsWith("twinlink: --replay ", line);
                Assert.Contains(says, line);
            }
            var missing = TwinlinkExe.Run(new[] { "--replay", Path.Combine(work, "none.twrun"), "--headless" }, NoDisplay);
            Assert.Equal(2, missing.exitCode);

            // A good run with no display to show it on: one line says so, and the exit is 1, not a crash.
            File.WriteAllBytes(Path.Combine(work, "good.twrun"), good);
            var nowhere = TwinlinkExe.Run(new[] { "--replay", Path.Combine(work, "good.twrun") }, NoDisplay);
            Assert.True(nowhere.exitCode == 1, nowhere.ToString());
            Assert.Contains("no display", Assert.Single(nowhere.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    /// <summary>A headless demo run of <paramref name="frames"/> frames recorded into <paramref name="work"/>, as read back.</summary>
    private static Twinlink.Game.Runs.RunData Recorded(string work, int frames)
    {
        var rec = TwinlinkExe.Run(new[] { "--data-dir", work, "--headless", "--demo", "--mode", "normal", "--seed", "2", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) }, NoDisplay);
        Assert.True(rec.exitCode == 0, rec.ToString());
        // The directory must hold a single run, so give each call a fresh work directory; a run
        // left by an earlier call would fail here.
        using var s = File.OpenRead(Assert.Single(Directory.GetFiles(Path.Combine(work, "runs"), "*.twrun")));
        return Twinlink.Game.Runs.RunReader.Read(s);
    }

    /// <summary>The run under another header.</summary>
    private static Twinlink.Game.Runs.RunData Edited(Twinlink.Game.Runs.RunData run, Twinlink.Game.Runs.RunHeader header)
    {
        // The lists are filled by copying, so inserting an input into the result leaves the source
        // run alone. The hashes remain those of the recorded play, so an edit that changes how the
        // run plays shows up as a divergence.
        var edited = new Twinlink.Game.Runs.RunData { header = header, end = run.end, quits = run.quits };
        edited.steps.AddRange(run.steps);
        edited.inputs.AddRange(run.inputs);
        edited.hashes.AddRange(run.hashes);
        return edited;
    }

    /// <summary>
    /// Clearing TWINLINK_VERBOSE too keeps a setting in the caller's shell from adding to the
    /// standard error whose lines are counted.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["TWINLINK_VERBOSE"] = null };

    /// <summary>
    /// Works on a copy, since the same good bytes serve several cases. Without a value it toggles
    /// one bit, so the byte is sure to change: 0x41 becomes 0x51. Zero stands for "no value given"
    /// and so cannot be written.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte with = 0)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = with == 0 ? (byte)(copy[at] ^ 0x10) : with;
        return copy;
    }

    private static string CopyOut(string file)
    {
        // File.Copy throws if the target exists, so a fresh GUID keeps repeated or parallel runs
        // apart.
        var to = Path.Combine(Path.GetTempPath(), "twinlink-replay-" + Guid.NewGuid().ToString("N") + ".twrun");
        File.Copy(file, to);
        return to;
    }
}
