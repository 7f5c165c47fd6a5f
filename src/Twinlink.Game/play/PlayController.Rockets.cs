using System.Collections;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.View;

namespace Twinlink.Game.Play;

/// <summary>Rockets: a removed rocket pair sends two homing rockets at the first joinable pair,
/// which then breaks as if the player had matched it.</summary>
public abstract partial class PlayController
{
    /// <summary>Launches both rockets at the first joinable pair in scan order, or neither.</summary>
    public void findEnemyForRocket(int x1, int y1, int x2, int y2)
    {
        r = null;
        r2 = null;
        isGetTotalResult = true;
        var pair = board.firstJoinablePair();
        isGetTotalResult = false;
        if (pair is not { } found || rocketTemplate == null) return;
        r = launch(x1, y1, tileAt(found.a.x, found.a.y));
        r2 = launch(x2, y2, tileAt(found.b.x, found.b.y));
    }

    private ChasingRocket? launch(int x, int y, ItemG? target)
    {
        var start = board.getLocationByIndexV3(x, y) - new Vector3(0.4f, 0, 0);
        var rocket = world.Instantiate(rocketTemplate!, start).GetComponent<ChasingRocket>();
        if (rocket != null) rocket.targetChase = target;
        return rocket;
    }

    /// <summary>The rocket phase of a sliding routine; <paramref name="chained"/> is called when it
    /// broke a target pair and handed it to a new sliding routine, which then reopens play.</summary>
    private IEnumerator rocketPhase(int i1, int j1, int i2, int j2, Action chained)
    {
        findEnemyForRocket(i1, j1, i2, j2);
        if (r == null || r2 == null) yield break;
        var item1 = r.targetChase;
        var item2 = r2.targetChase;
        sound?.playRocket();
        if (counters is { } c) c.rockets++;
        if (item1 == null || item2 == null)
        {
            while (Alive.Is(r) || Alive.Is(r2)) yield return Wait.Seconds(slideWait);
            yield break;
        }
        // The targets are the board's no more from the launch; the rockets only fly to their views.
        var (ax, ay, bx, by, code) = (item1.locationIndexX, item1.locationIndexY, item2.locationIndexX, item2.locationIndexY, item1.itemType);
        takePairOffBoard(ax, ay, bx, by, code);
        while (Alive.Is(r) || Alive.Is(r2)) yield return Wait.Seconds(slideWait);

        releaseViews(item1, item2);
        var effect = nextRandom(0, 3);
        item1.startEffect(effect);
        item2.startEffect(effect);
        curentStateGame = STATE_GAME.GAME_GETSTART;
        world.DestroyNow(item1.sceneObject);
        world.DestroyNow(item2.sceneObject);
        chained();
        updateMatrixWithCurrentDirection(ax, ay, bx, by, code == P);
    }
}
