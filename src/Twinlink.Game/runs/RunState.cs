using Twinlink.Engine;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.Shell;
using Twinlink.Game.Survival;

namespace Twinlink.Game.Runs;

/// <summary>What a run's checks look at: the board and the counters of the mode's controller, and
/// the game clock. Sounds, art, particles and the leaderboards stay outside it.</summary>
public static class RunState
{
    public static PlayController? Controller(World world, string mode)
    {
        PlayController? c = mode == "survival" ? GameControllerSurvival.Instance : GameController.Instance;
        return c != null && Alive.Is(c) && c.sceneObject.world == world ? c : null;
    }

    public static ulong Hash(World world, string mode)
    {
        var h = RunChecksum.Start;
        h = RunChecksum.Add(h, world.clock.time);
        h = RunChecksum.Add(h, world.clock.frameCount);
        var c = Controller(world, mode);
        if (c == null) return RunChecksum.Add(h, -1);
        h = RunChecksum.Add(h, (int)c.curentStateGame);
        h = RunChecksum.Add(h, c.board.levels.currentLevel);
        h = RunChecksum.Add(h, c.findCount);
        h = RunChecksum.Add(h, c.timeLeft);
        var m = c.matrixItem;
        h = RunChecksum.Add(h, m.GetLength(0));
        h = RunChecksum.Add(h, m.GetLength(1));
        foreach (var v in m) h = RunChecksum.Add(h, v);
        if (c is GameController n)
        {
            h = RunChecksum.Add(h, n.score);
            h = RunChecksum.Add(h, n.totalStar);
            h = RunChecksum.Add(h, n.lifeCount);
        }
        else if (c is GameControllerSurvival s)
        {
            h = RunChecksum.Add(h, s.counterTime);
        }
        return h;
    }

    /// <summary>The mode's leaderboard value now: the score, or the milliseconds survived.</summary>
    public static long Score(World world, string mode) => Controller(world, mode) switch
    {
        GameController n => n.score,
        GameControllerSurvival s => TimeText.wholeMilliseconds(s.counterTime),
        _ => 0,
    };

    /// <summary>The counters of a run so far, against the app's counters as they stood when it began.</summary>
    public static RunCounters Counters(World world, string mode, long frames, long best, GameCounters? start, double startTime)
    {
        var now = world.Service<GameCounters>() ?? new GameCounters();
        var c = Controller(world, mode);
        var n = c as GameController;
        return new RunCounters(
            frames,
            Score(world, mode),
            best,
            n?.totalStar ?? 0,
            n?.lifeCount ?? 0,
            c?.findCount ?? 0,
            c?.board.levels.currentLevel ?? 0,
            now.levels - (start?.levels ?? 0),
            now.waves - (start?.waves ?? 0),
            now.pairs - (start?.pairs ?? 0),
            now.gameOvers - (start?.gameOvers ?? 0),
            world.clock.time - startTime);
    }
}
