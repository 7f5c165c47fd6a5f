using System.Collections;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.View;

namespace Twinlink.Game.Play;

/// <summary>Sliding after a removal: the pair is credited, the lanes close their gaps towards the
/// level's side while the views glide to their new cells, then rockets fly or play reopens.</summary>
public abstract partial class PlayController
{
    /// <summary>Starts the sliding routine of the level's direction for a pair the board already gave
    /// up and credited (<see cref="takePairOffBoard"/>).</summary>
    public void updateMatrixWithCurrentDirection(int i1, int j1, int i2, int j2, bool hasRocket)
    {
        IEnumerator? routine = (int)currentLv.direction switch
        {
            Compaction.NONE => updateMatrixWithNone(i1, j1, i2, j2, hasRocket),
            Compaction.UP => updateMatrixWithUp(i1, j1, i2, j2, hasRocket),
            Compaction.DOWN => updateMatrixWithDown(i1, j1, i2, j2, hasRocket),
            Compaction.LEFT => updateMatrixWithLeft(i1, j1, i2, j2, hasRocket),
            Compaction.RIGHT => updateMatrixWithRight(i1, j1, i2, j2, hasRocket),
            _ => null,
        };
        if (routine != null) StartRoutine(routine);
    }

    /// <summary>The credit both modes give a bonus-find pair: one hint.</summary>
    private void creditFindPair()
    {
        findCount = Kit.StoredLimits.Add(findCount, 1, Kit.StoredLimits.MaxCount);
        if (txtFindCount != null) txtFindCount.text = findCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        findCountAnimator?.SetTrigger("BONUS");
    }

    /// <summary>What a bonus pair earns in both modes: the find pair a hint, the time pair fifteen
    /// seconds that flow in. True for the time pair.</summary>
    protected bool creditBonusPair(int t)
    {
        if (t == P + 1) creditFindPair();
        else if (t == P + 2)
        {
            bonusTimeAmount = Rules.TIME_PAIR_SECONDS;
            isBonusTime = true;
            return true;
        }
        return false;
    }

    public IEnumerator updateMatrixWithNone(int i1, int j1, int i2, int j2, bool hasR) => slide(Compaction.NONE, i1, j1, i2, j2, hasR);
    public IEnumerator updateMatrixWithUp(int i1, int j1, int i2, int j2, bool hasR) => slide(Compaction.UP, i1, j1, i2, j2, hasR);
    public IEnumerator updateMatrixWithDown(int i1, int j1, int i2, int j2, bool hasR) => slide(Compaction.DOWN, i1, j1, i2, j2, hasR);
    public IEnumerator updateMatrixWithLeft(int i1, int j1, int i2, int j2, bool hasR) => slide(Compaction.LEFT, i1, j1, i2, j2, hasR);
    public IEnumerator updateMatrixWithRight(int i1, int j1, int i2, int j2, bool hasR) => slide(Compaction.RIGHT, i1, j1, i2, j2, hasR);

    /// <summary>The sliding routine's one skeleton: the views follow the compaction, completion wait,
    /// rocket phase, reopen.</summary>
    private IEnumerator slide(int direction, int i1, int j1, int i2, int j2, bool hasR)
    {
        var moves = pendingMoves;
        pendingMoves = new List<TileMove>();
        if (direction != Compaction.NONE)
        {
            cList = new List<bool>();
            foreach (var move in moves)
            {
                cList.Add(false);
                StartRoutine(pushNewLocationIndex(move.toRow, move.toCol, move.fromRow, move.fromCol, cList.Count));
            }
            while (!allCorotineFinished(cList)) yield return Wait.Seconds(slideWait);
        }
        if (hasR)
        {
            var chained = false;
            var phase = rocketPhase(i1, j1, i2, j2, () => chained = true);
            while (phase.MoveNext()) yield return phase.Current;
            if (chained) yield break;
        }
        curentStateGame = STATE_GAME.GAME_PLAYING;
        checkLastState();
    }

    /// <summary>Takes the tile view of (i2, j2) to (i1, j1), whose code the board moved at the removal:
    /// the tile grid at once, the view a step at a time.</summary>
    public IEnumerator pushNewLocationIndex(int i1, int j1, int i2, int j2, int size)
    {
        var flags = cList;
        var objects = board.matrixItemObject;
        objects[i1, j1] = objects[i2, j2];
        objects[i2, j2] = null;
        var tile = tileAt(i1, j1);
        if (tile != null)
        {
            tile.locationIndexX = i1;
            tile.locationIndexY = j1;
        }
        while (true)
        {
            var target = board.getLocationByIndexV3(i1, j1);
            var view = tileAt(i1, j1);
            if (view == null || !Alive.Is(view) || view.sceneObject.position == target)
            {
                flags[size - 1] = true;
                yield break;
            }
            view.sceneObject.position = VectorMath.MoveTowards(view.sceneObject.position, target, 1.0f);
            yield return Wait.Seconds(slideWait);
        }
    }

    public static bool allCorotineFinished(List<bool> l)
    {
        foreach (var done in l) if (!done) return false;
        return true;
    }
}
