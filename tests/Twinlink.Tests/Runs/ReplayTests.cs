/*
 * Records games through RunFixture, plays them back with RunReplayer and compares verdict,
 * counters and state hashes with what was recorded. Some tests replay faithful runs: demos,
 * resumed games, taps from the menu, the lesson, several at once. Others load a run into RunData
 * or raw bytes, alter it and expect a verdict or refusal with a reason. A run gets its end record
 * when the world quits, so a file read before World.Quit counts as cut off.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.Runs;
using Twinlink.Game.Shell;
using Twinlink.Game.Survival;
using Twinlink.Game.View;

namespace Twinlink.Tests.Runs;

public class ReplayTests
{
    [Theory]
    [InlineData("normal", 11)]
    [InlineData("survival", 12)]
    public void A_recorded_demo_run_plays_back_verified_to_the_same_counters(string mode, int seed)
    {
        using var f = new RunFixture();
        // 60 * 90 is 5400 frames of 1/60 second, a minute and a half of play.
        var file = f.Record(mode, seed, 60 * 90);
        // Record leaves f.world on the world it has just quit, so the live counters and score can
        // still be read from it.
        var counters = f.world.Service<GameCounters>()!;
        var live = RunState.Score(f.world, mode);

        var result = RunFixture.Replay(file);

        Assert.True(result.verified, result.ToJson());
        Assert.Equal((mode, seed, 60L * 90), (result.mode, result.seed, result.counters.frames));
        Assert.Equal((counters.pairs, counters.levels, counters.waves), (result.counters.pairs, result.counters.levels, result.counters.waves));
        Assert.Equal(live, result.counters.score);
        Assert.True(result.counters.pairs > 20, result.ToJson());
        // 5400 frames with 90 checks means one hash for each 60 frames, with none skipped.
        Assert.Equal(90, result.hashesChecked);
    }

    [Fact]
    public void Runs_resumed_from_a_stored_game_play_back_identically_in_both_modes()
    {
        using var f = new RunFixture();
        // Each first run stops mid-level (mid-wave) and saves on quitting; the next run resumes it.
        var prefs = new MemoryPreferenceStore();
        // Both modes save into this one store under keys of their own, so the second run leaves
        // the first one's board in place.
        f.Record("normal", 21, 60 * 50, prefs);
        f.Record("survival", 22, 60 * 50, prefs);
        // Without both saved boards the loop below would record fresh games and test no resuming
        // at all.
        Assert.True(prefs.HasKey(GameController.KEY_ROW_ARRAY) && prefs.HasKey(GameControllerSurvival.KEY_ROW_ARRAY));

        foreach (var mode in new[] { "normal", "survival" })
        {
            var file = f.Record(mode, 23, 60 * 40, prefs);
            using var s = File.OpenRead(file);
            var run = RunReader.Read(s);
            // The replayer is handed nothing but the run, so the saved board has to travel in the
            // header.
            Assert.Contains(run.header.prefs, kv => kv.Key == (mode == "normal" ? GameController.KEY_ROW_ARRAY : GameControllerSurvival.KEY_ROW_ARRAY));
            var result = RunReplayer.Replay(run);
            Assert.True(result.verified, mode + ": " + result.ToJson());
            Assert.True(result.counters.pairs > 5, result.ToJson());
        }
    }

    [Fact]
    public void Runs_begun_from_the_menu_with_a_players_taps_uneven_frames_and_a_resize_play_back_verified()
    {
        using var f = new RunFixture();
        // With menuFirst set, Start passes no mode to the game, so the tap on the Normal button
        // chooses it and not the argument here. Turning demo off leaves the joining to the taps
        // below.
        var world = f.Start("normal", 31, demo: false, menuFirst: "menu");
        var step = 0;
        // Steps run from 0.012 to 0.020 seconds and start over after nine frames. The counter is
        // shared by the helpers, so the cycle carries on through taps and idle frames alike.
        float Dt() => 0.012f + 0.001f * (step++ % 9); // a window's uneven frames
        void Frame(Vector2 pixel, bool down) { world.input.Feed(pixel, down); world.Step(Dt()); }
        // The press is held for two frames and let go in the third, so one tap takes up three
        // uneven frames of the recording.
        void Tap(Vector2 pixel) { Frame(pixel, true); Frame(pixel, true); Frame(pixel, false); }
        // The centre is in canvas units and is scaled to pixels. The display size is read at each
        // call, so the helper still hits its button after the resize further down.
        Vector2 Button(string name) =>
            world.allObjects.First(o => o.name == name && o.activeInHierarchy).GetComponent<UIRect>()!.canvasRect.centre
            * UICanvas.Scale(world.display.screenWidth, world.display.screenHeight);
        void Idle(int n) { for (var i = 0; i < n; i++) Frame(default, false); }

        Idle(30);
        Tap(Button("Normal"));
        // At a mean step of 0.016 seconds this is close to four seconds, enough for the board to
        // be ready when the loop checks the state.
        Idle(240);
        for (var pairs = 0; pairs < 4; pairs++)
        {
            var c = GameController.Instance!;
            Assert.Equal(PlayController.STATE_GAME.GAME_PLAYING, c.curentStateGame);
            // The board itself names a pair that can be joined, so each round takes exactly one
            // and the count of four at the end holds.
            var (a, b) = c.board.firstJoinablePair()!.Value;
            foreach (var cell in new[] { a, b })
            {
                var p = ((ItemG)c.matrixItemObject[cell.x, cell.y]!).sceneObject.position;
                // The item's position is in world units, while input is fed in screen pixels.
                Tap(world.camera.WorldToScreen(new Vector2(p.X, p.Y)));
            }
            // The join has to finish before the next round, which begins by asserting that the
            // game is in its playing state.
            Idle(90);
        }
        world.input.Add(InputEvent.FocusLost);
        Idle(5);
        world.input.Add(InputEvent.FocusGained);
        // The window is resized: the board and the canvas follow, and so must the replay.
        world.input.Add(InputEvent.Resize(720, 1000));
        Idle(20);
        Tap(world.camera.WorldToScreen(Vector2.Zero)); // a tap on nothing in particular
        // Going home and then into Survival starts a second run in the same world, which is why
        // two files are expected after one Quit.
        Tap(Button("home"));
        Idle(30);
        Tap(Button("Survival"));
        Idle(300);
        world.Quit();

        var runs = f.folder.Runs();
        Assert.Equal(2, runs.Count);
        foreach (var file in runs)
        {
            var result = RunFixture.Replay(file);
            Assert.True(result.verified, Path.GetFileName(file) + ": " + result.ToJson());
        }
        // Runs() lists the oldest first, so index 0 is the normal game with its four tapped pairs.
        Assert.Equal(4, RunFixture.Replay(runs[0]).counters.pairs);
    }

    [Fact]
    public void A_newcomers_first_game_in_a_window_is_taught_and_its_run_replays_headless_verified()
    {
        using var f = new RunFixture();
        // window: true turns headless off for the recording, and the empty preference store makes
        // this player a newcomer.
        var world = f.Start("normal", 33, demo: false, window: true);
        void Frames(int n) { for (var i = 0; i < n; i++) { world.input.Feed(default, false); world.Step(RunFixture.Dt); } }
        void Tap(string name)
        {
            var pixel = world.allObjects.First(o => o.name == name && o.activeInHierarchy).GetComponent<UIRect>()!.canvasRect.centre
                * UICanvas.Scale(world.display.screenWidth, world.display.screenHeight);
            world.input.Feed(pixel, true);
            world.Step(RunFixture.Dt);
            world.input.Feed(pixel, false);
            world.Step(RunFixture.Dt);
        }
        // The button must be active after these four seconds; otherwise First finds no match in
        // Tap and throws.
        Frames(240);
        Tap("showMe");
        Frames(600);
        world.Quit();
        // The default of 0 makes a preference that was never written fail here as well.
        Assert.Equal(1, world.prefs.GetInt("teachp", 0));

        using var s = File.OpenRead(f.folder.LastRun()!);
        var run = RunReader.Read(s);
        Assert.True(run.header.teaches);
        var result = RunReplayer.Replay(run);
        Assert.True(result.verified, result.ToJson());
        Assert.Equal(0, result.counters.pairs); // the lesson shows a pair; it takes none
    }

    /// <summary>
    /// These strings both name the cases and choose the branch below; anything other than "press
    /// moved" changes the step.
    /// </summary>
    public static TheoryData<string> Tamperings => new() { "press moved", "step changed" };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_tampered_run_reports_the_frame_where_it_diverged(string tampering)
    {
        using var f = new RunFixture();
        RunData run;
        using (var s = File.OpenRead(f.Record("normal", 41, 60 * 30))) run = RunReader.Read(s);
        // The press is looked for after frame 600, so about ten checks have passed before the
        // change. Should the demo make no press that late, FindIndex gives -1 and the next line
        // throws.
        var press = run.inputs.FindIndex(i => i.input.kind == InputKind.PointerDown && i.frame > 600);
        var at = run.inputs[press].frame;
        if (tampering == "press moved")
        {
            var e = run.inputs[press].input;
            // The frame number stays as it was, so the inputs keep their order and only the place
            // of the press differs.
            run.inputs[press] = (at, e with { x = e.x + 200f });
        }
        else
        {
            run.steps[at] *= 3f;
        }
        var rewritten = new MemoryStream();
        // Writing the run anew makes a well-formed file. The reader must accept it, so the change
        // can only be found by playing, which is why refused is expected to be false.
        RunWriter.Write(rewritten, run);
        rewritten.Position = 0;

        var result = RunReplayer.Replay(rewritten);

        Assert.False(result.verified);
        Assert.False(result.refused);
        // For example, with a check every 60 frames and a change at frame 610, the allowed range
        // is 611 to 670 and the check at 660 reports it.
        Assert.NotNull(result.divergenceFrame);
        // The check that catches it is the first one after the change.
        Assert.InRange(result.divergenceFrame!.Value, at + 1, at + RunFormat.HashEvery);
        Assert.Contains($"frame {result.divergenceFrame}", result.reason);
    }

    [Fact]
    public void Damaged_cut_future_and_foreign_files_are_refused_with_one_line_never_an_exception()
    {
        using var f = new RunFixture();
        var good = File.ReadAllBytes(f.Record("survival", 51, 60 * 30));

        // Every single flipped byte past the magic: refused, or played and found out.
        var rng = new Random(5);
        for (var i = 0; i < 40; i++)
        {
            var bad = (byte[])good.Clone();
            // The byte right after the magic is the format version, tested on its own below, so
            // offsets begin one past it. Next excludes its upper bound, which makes the last byte
            // of the file the highest one hit.
            var at = RunFormat.Magic.Length + 1 + rng.Next(bad.Length - RunFormat.Magic.Length - 1);
            // Exclusive-or with a single set bit changes the byte whatever its value, so no round
            // tests an undamaged file.
            bad[at] ^= (byte)(1 << rng.Next(8));
            var r = RunReplayer.Replay(new MemoryStream(bad));
            Assert.False(r.verified, $"byte {at} flipped, still verified");
            Assert.False(string.IsNullOrEmpty(r.reason));
            Assert.DoesNotContain('\n', r.reason);
        }

        // Where two thirds of the file ends depends on the recording, so the reader may notice the
        // cut in different ways and any of three wordings will do.
        var cut = RunReplayer.Replay(new MemoryStream(good[..(good.Length * 2 / 3)]));
        Assert.False(cut.verified);
        Assert.Matches("ends early|corrupt|cut short", cut.reason);

        var future = (byte[])good.Clone();
        // Only the version byte is raised; the rest is a good file, so the version must be the
        // ground for refusal.
        future[RunFormat.Magic.Length] = RunFormat.FormatVersion + 1;
        Assert.Contains("newer than this game reads", RunReplayer.Replay(new MemoryStream(future)).reason);

        Assert.Equal("this is not a Twinlink run file", RunReplayer.Replay(new MemoryStream("{\"levels\":3}"u8.ToArray())).reason);
    }

    [Fact]
    public void Hand_edited_runs_with_a_forged_score_seed_or_start_are_not_verified()
    {
        using var f = new RunFixture();
        RunData run;
        using (var s = File.OpenRead(f.Record("normal", 43, 60 * 30))) run = RunReader.Read(s);
        // Passing each edit through RunWriter yields a readable file, so the verdict has to come
        // from the replay and not from damage.
        ReplayResult Edited(Func<RunData, RunData> edit)
        {
            var e = edit(run);
            var file = new MemoryStream();
            RunWriter.Write(file, e);
            file.Position = 0;
            return RunReplayer.Replay(file);
        }
        // The lists are copied into a new RunData, so the run loaded above stays as recorded and
        // can serve the next edit.
        RunData Copy(RunHeader h, RunCounters? end)
        {
            var c = new RunData { header = h, end = end };
            c.steps.AddRange(run.steps);
            c.inputs.AddRange(run.inputs);
            c.hashes.AddRange(run.hashes);
            return c;
        }

        // Score and best go up together by 100 while steps, inputs and hashes stay true. The
        // replay therefore runs to its end, and only the comparison with the end counters gives
        // the forgery away.
        var forged = Edited(r => Copy(r.header, r.end!.Value with { score = r.end.Value.score + 100, best = r.end.Value.best + 100 }));
        Assert.False(forged.verified);
        Assert.Equal("the replay ended with other counters than the recording", forged.reason);
        // The result carries the counters the replay reached, not those the file claims.
        Assert.Equal(run.end!.Value.score, forged.counters.score);

        var otherSeed = Edited(r => Copy(r.header with { seed = r.header.seed + 1 }, r.end));
        Assert.False(otherSeed.verified);
        Assert.Equal(RunFormat.HashEvery, otherSeed.divergenceFrame); // another board from the first deal

        // A stored board that cannot be, on a table of one picture: a verdict, never a fault.
        var strange = Edited(r => Copy(r.header with
        {
            pictures = 1,
            backgrounds = 1,
            prefs = r.header.prefs.Append(new(GameController.KEY_LV, 40)).Append(new(GameController.KEY_ROW_ARRAY, "not a board")).ToList(),
        }, r.end));
        Assert.False(strange.verified);
        // Only the verdict and the presence of a reason matter; the wording is left open.
        Assert.NotNull(strange.reason);
    }

    [Fact]
    public void A_run_cut_off_by_a_crash_keeps_all_but_its_last_seconds_and_plays_that_far()
    {
        using var f = new RunFixture();
        // Start and Frames are called directly because Record would quit the world, and this file
        // must be read before that.
        f.Start("survival", 91, null);
        f.Frames(60 * 20 + 30);
        // The game is killed here: the file holds what was last pushed to disk.
        var crashed = File.ReadAllBytes(f.recorder.currentPath!);
        // Quitting comes after the bytes are taken. The other way round they would hold an end
        // record, and the run would count as finished.
        f.world.Quit();

        var run = RunReader.Read(new MemoryStream(crashed));
        Assert.Null(run.end);
        // Of 1230 recorded frames at least 1080 must be there, so a crash may cost at most 150
        // frames, or two and a half seconds.
        Assert.InRange(run.steps.Count, 60 * 18, 60 * 20 + 30);
        var result = RunReplayer.Replay(run);
        Assert.False(result.verified);
        // With no divergence and each stored hash checked, the replay agreed as far as it went;
        // the missing end alone keeps it from being verified.
        Assert.Null(result.divergenceFrame);
        Assert.Contains("ends early", result.reason);
        Assert.Equal(run.hashes.Count, result.hashesChecked);
    }

    [Fact]
    public void A_run_of_other_rules_is_refused_and_one_longer_than_allowed_is_refused_before_it_plays()
    {
        using var f = new RunFixture();
        RunData run;
        using (var s = File.OpenRead(f.Record("normal", 61, 600))) run = RunReader.Read(s);

        // One step below the current rules version is enough to be refused. Inputs, hashes and end
        // are left out because the verdict expected here is about the rules, not about play.
        var older = new RunData { header = run.header with { rulesVersion = RunFormat.RulesVersion - 1, gameVersion = "0.0.1" } };
        older.steps.AddRange(run.steps);
        var refused = RunReplayer.Replay(older);
        Assert.True(refused.refused);
        Assert.Contains("recorded by Twinlink 0.0.1 under rules", refused.reason);

        // Here only the game version differs. The rules are the same, so the run is played and
        // verified, and the other version appears just as a note.
        var sameRules = new RunData { header = run.header with { gameVersion = "0.0.1" }, end = run.end };
        sameRules.steps.AddRange(run.steps);
        sameRules.inputs.AddRange(run.inputs);
        sameRules.hashes.AddRange(run.hashes);
        var played = RunReplayer.Replay(sameRules);
        Assert.True(played.verified, played.ToJson());
        Assert.Contains("recorded by Twinlink 0.0.1", played.note);

        var file = new MemoryStream();
        RunWriter.Write(file, run);
        file.Position = 0;
        // The run has 600 frames, so 599 is the highest limit that must still refuse it.
        var tooLong = RunReplayer.Replay(file, new ReplayLimits { maxFrames = 599 });
        Assert.True(tooLong.refused);
        Assert.Contains("more than 599 frames", tooLong.reason);
    }

    /// <summary>
    /// The loop below writes one record more than quits says: two for 1, and 20,000,001 for the
    /// large case. Both must end with the same error, which shows that the reader stops at the
    /// second quit instead of going through them all.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(20_000_000)]
    public void A_run_packed_with_quit_records_is_refused_soon(int quits)
    {
        using var f = new RunFixture();
        RunData run;
        using (var s = File.OpenRead(f.Record("normal", 62, 60))) run = RunReader.Read(s);
        var file = new MemoryStream();
        // Disposing the writer completes the file, and leaveOpen keeps the stream usable for the
        // rewind and the read.
        using (var w = new RunWriter(file, run.header, leaveOpen: true))
        {
            w.Frame(RunFixture.Dt);
            for (var i = 0; i <= quits; i++) w.Quit();
        }
        file.Position = 0;

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The file has a single frame, so the limit of 1000 frames cannot stop the reader; the
        // rule against a second quit must.
        var e = Assert.Throws<RunFileException>(() => RunReader.Read(file, maxFrames: 1000));
        Assert.Contains("quits twice", e.Message);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
    }

    [Fact]
    public void A_replay_stops_at_its_time_limit_or_when_cancelled()
    {
        using var f = new RunFixture();
        RunData run;
        using (var s = File.OpenRead(f.Record("normal", 71, 60 * 20))) run = RunReader.Read(s);
        // A limit of zero is used up from the start, so the test neither waits nor depends on the
        // speed of the machine.
        var late = RunReplayer.Replay(run, new ReplayLimits { timeLimit = TimeSpan.Zero });
        Assert.False(late.verified);
        Assert.Contains("ran out of time", late.reason);
        // The token is created already cancelled, so no timing between threads is involved.
        var cancelled = RunReplayer.Replay(run, new ReplayLimits { cancel = new CancellationToken(true) });
        Assert.Equal("the replay was cancelled", cancelled.reason);
    }

    [Fact]
    public void Replays_called_from_several_threads_at_once_all_verify()
    {
        using var f = new RunFixture();
        var a = File.ReadAllBytes(f.Record("normal", 81, 60 * 20));
        var b = File.ReadAllBytes(f.Record("survival", 82, 60 * 20));
        // Even indexes replay the normal run and odd ones the survival run, so both modes overlap.
        // State leaking from one replay into another could then show up as a failed verification.
        var results = Enumerable.Range(0, 6).AsParallel().WithDegreeOfParallelism(6)
            .Select(i => RunReplayer.Replay(new MemoryStream(i % 2 == 0 ? a : b))).ToList();
        Assert.All(results, r => Assert.True(r.verified, r.ToJson()));
    }
}
