using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Play;
using Twinlink.Game.View;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Game.Shell;

/// <summary>Watches a running game every frame and counts what should never happen: a margin
/// cell that is not empty, a code on the board an odd number of times, tile views that do not
/// match the board while nothing is being removed or slid, and a state change the game has no
/// road for. Each violation is logged once per kind and frame.</summary>
public sealed class InvariantChecker : Behaviour
{
    private STATE? last;

    // The roads between states of one frame; a frame may take two of them (play reopens, then the timer ends it).
    private static readonly HashSet<(STATE, STATE)> roads = new()
    {
        (STATE.GAME_GETSTART, STATE.GAME_PLAYING),
        (STATE.GAME_PLAYING, STATE.GAME_GETSTART),
        (STATE.GAME_PLAYING, STATE.GAME_OVER),
        (STATE.GAME_PLAYING, STATE.GAME_LVUP),
        (STATE.GAME_PLAYING, STATE.GAME_QUIT),
        (STATE.GAME_PLAYING, STATE.GAME_SHOP),
        (STATE.GAME_QUIT, STATE.GAME_PLAYING),
        (STATE.GAME_SHOP, STATE.GAME_PLAYING),
        (STATE.GAME_SHOP, STATE.GAME_LVUP),
        (STATE.GAME_LVUP, STATE.GAME_SHOP),
        (STATE.GAME_LVUP, STATE.GAME_GETSTART),
        // The daily's last level-end panel gives way to the day's result.
        (STATE.GAME_LVUP, STATE.GAME_OVER),
        (STATE.GAME_OVER, STATE.GAME_PLAYING),
    };

    public int violations { get; private set; }

    protected override void OnFrame() { check(); }

    public void check()
    {
        var c = MenuController.currentController();
        if (c == null || !Alive.Is(c) || c.board == null) return;
        var m = c.matrixItem;
        var rows = m.GetLength(0);
        var cols = m.GetLength(1);
        for (var x = 0; x < rows; x++)
            for (var y = 0; y < cols; y++)
                if ((x == 0 || y == 0 || x == rows - 1 || y == cols - 1) && m[x, y] != TileCodes.EMPTY)
                {
                    report($"margin cell ({x}, {y}) holds {m[x, y]}");
                    x = rows;
                    break;
                }

        var counts = new Dictionary<int, int>();
        foreach (var v in m) if (v != TileCodes.EMPTY) counts[v] = counts.GetValueOrDefault(v) + 1;
        foreach (var (code, n) in counts)
            if (n % 2 != 0)
            {
                report($"code {code} is on the board {n} times");
                break;
            }

        var state = c.curentStateGame;
        if (state == STATE.GAME_PLAYING && c.saveFirstItem == null) checkViews(c);

        if (last is { } before && before != state && !roads.Contains((before, state)) && !twoRoads(before, state))
            report($"state went from {before} to {state}");
        last = state;
    }

    private static bool twoRoads(STATE from, STATE to)
    {
        foreach (var (a, b) in roads)
            if (a == from && roads.Contains((b, to))) return true;
        return false;
    }

    private void checkViews(PlayController c)
    {
        var m = c.matrixItem;
        var seen = new HashSet<ItemG>();
        for (var x = 1; x <= c.SUM_ROW; x++)
            for (var y = 1; y <= c.SUM_COL; y++)
            {
                if (m[x, y] == TileCodes.EMPTY) continue;
                var tile = c.matrixItemObject[x, y] as ItemG;
                if (tile == null || !Alive.Is(tile))
                {
                    report($"cell ({x}, {y}) holds {m[x, y]} but has no tile");
                    return;
                }
                if (tile.itemType != m[x, y] || tile.locationIndexX != x || tile.locationIndexY != y)
                {
                    report($"tile on ({x}, {y}) says {tile.itemType} at ({tile.locationIndexX}, {tile.locationIndexY}), the board says {m[x, y]}");
                    return;
                }
                if (tile.sceneObject.position != c.board.getLocationByIndexV3(x, y))
                {
                    report($"tile on ({x}, {y}) stands at {tile.sceneObject.position}");
                    return;
                }
                seen.Add(tile);
            }
        foreach (var tile in world.FindAll<ItemG>())
            if (!seen.Contains(tile))
            {
                report($"a tile of code {tile.itemType} at ({tile.locationIndexX}, {tile.locationIndexY}) is not on the board");
                return;
            }
    }

    private void report(string what)
    {
        violations++;
        if (world.Service<GameCounters>() is { } counters) counters.invariantViolations++;
        world.log.Log($"invariant broken in frame {world.clock.frameCount}: {what}");
    }
}
