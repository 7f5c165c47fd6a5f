using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.App;
using Twinlink.Game.Board;
using Twinlink.Game.Kit;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.View;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Balance;

/// <summary>What one modelled attempt at a level came to.</summary>
public readonly record struct RunResult(bool cleared, float timeLeft, float limit, int pairs, double playingSeconds)
{
    /// <summary>Share of the level's time left at the end, as the stars read it.</summary>
    public double share => cleared ? Math.Min(timeLeft / limit, 1.0) : 0.0;

    public int stars => !cleared ? 0 : Rules.starsFor((float)share);

    public double secondsPerPair => pairs == 0 ? 0 : playingSeconds / pairs;
}

/// <summary>Plays one level once in a headless game, as a modelled player: the real normal screen,
/// presses fed to the world's pointer at the tiles' screen pixels, frame after frame at 60 fps.</summary>
public static class LevelRun
{
    private const float Dt = 1f / 60f;

    public static RunResult Play(LevelS[] table, int level, double scale, ModelTerms terms, int seed)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameController.KEY_LV, level);
        prefs.SetInt(HowToPlay.KEY_TEACH, 1); // a modelled player knows the rule already
        var world = TwinlinkGame.Start(new BootOptions { seed = seed, mode = "normal", playerName = "sim" }, prefs,
            new SilentAudioDevice(), new RecordingAppControl(), new NullLog(), 540, 960, PlainAssets.Make());
        world.rethrowExceptions = true;
        // The candidate table replaces the shipped one before the screen first runs; a copy, as
        // other threads play the same table at once.
        LevelConfig.Instance.listLV = (LevelS[])table.Clone();

        var rng = new Random(unchecked(seed * 7919 + 17));
        var taps = new Queue<Vector2>();
        var pressing = false;
        var thinkUntil = -1.0;
        var pairs = 0;
        var playing = 0.0;
        var limit = table[LevelConfig.Instance.levelRowIndex(level)].time;
        // Far more than any level's clock allows: a run that cannot end is a fault of the tool.
        var maxFrames = (int)((limit * 4 + 120) / Dt);

        for (var frame = 0; frame < maxFrames; frame++)
        {
            var c = GameController.Instance;
            var state = c?.curentStateGame;
            if (frame > 0 && c != null)
            {
                if (state == STATE.GAME_LVUP) return new RunResult(true, c.timeLeft, limit, pairs, playing);
                if (state == STATE.GAME_OVER) return new RunResult(false, 0, limit, pairs, playing);
            }

            var pointer = default(Vector2);
            var down = false;
            if (pressing)
            {
                pressing = false; // release on the frame after the press
            }
            else if (taps.Count > 0 && state == STATE.GAME_PLAYING)
            {
                pointer = taps.Dequeue();
                down = true;
                pressing = true;
            }
            else if (c != null && state == STATE.GAME_PLAYING)
            {
                if (thinkUntil < 0)
                {
                    var (distinct, joinable) = Survey(c.board);
                    thinkUntil = world.clock.time + scale * terms.ThinkFactor(distinct, joinable) * terms.Noise(rng);
                }
                else if (world.clock.time >= thinkUntil && PickPair(c, rng) is var (a, b))
                {
                    taps.Enqueue(a);
                    taps.Enqueue(b);
                    thinkUntil = -1;
                    pairs++;
                }
            }
            else if (taps.Count == 0)
            {
                thinkUntil = -1; // the next search starts once the board has settled
            }

            if (state == STATE.GAME_PLAYING && frame > 0) playing += Dt;
            world.input.Feed(pointer, down);
            world.Step(Dt);
        }
        throw new InvalidOperationException($"level {level} seed {seed} did not end in {maxFrames} frames");
    }

    /// <summary>Distinct codes on the board, and the pairs a player could take now.</summary>
    public static (int distinct, int joinable) Survey(Board board)
    {
        Span<bool> seen = stackalloc bool[board.pictureCount + 3];
        var distinct = 0;
        var m = board.matrixItem;
        for (var x = 1; x <= board.SUM_ROW; x++)
            for (var y = 1; y <= board.SUM_COL; y++)
            {
                var t = m[x, y];
                if (t < 0 || seen[t]) continue;
                seen[t] = true;
                distinct++;
            }
        return (distinct, JoinablePairs(board).Count);
    }

    public static List<(GridIndex a, GridIndex b)> JoinablePairs(Board board)
    {
        var found = new List<(GridIndex, GridIndex)>();
        var m = board.matrixItem;
        var cells = new List<GridIndex>();
        for (var x = 1; x <= board.SUM_ROW; x++)
            for (var y = 1; y <= board.SUM_COL; y++)
                if (m[x, y] >= 0) cells.Add(new GridIndex(x, y));
        for (var i = 0; i < cells.Count; i++)
            for (var j = i + 1; j < cells.Count; j++)
            {
                var a = cells[i];
                var b = cells[j];
                if (m[a.x, a.y] == m[b.x, b.y] && board.check2Item(a, b)) found.Add((a, b));
            }
        return found;
    }

    private static (Vector2, Vector2)? PickPair(GameController c, Random rng)
    {
        var pairs = JoinablePairs(c.board);
        if (pairs.Count == 0) return null;
        var (a, b) = pairs[rng.Next(pairs.Count)];
        if (c.matrixItemObject[a.x, a.y] is not ItemG ta || c.matrixItemObject[b.x, b.y] is not ItemG tb) return null;
        return (Pixel(c, ta), Pixel(c, tb));
    }

    private static Vector2 Pixel(GameController c, ItemG tile)
    {
        var p = tile.sceneObject.position;
        return c.world.camera.WorldToScreen(new Vector2(p.X, p.Y));
    }
}

