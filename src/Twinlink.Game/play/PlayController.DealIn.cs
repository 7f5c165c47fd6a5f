using System.Collections;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.View;

namespace Twinlink.Game.Play;

/// <summary>The deal-in: one view per occupied cell, placed one after another in one of eight sweep orders.</summary>
public abstract partial class PlayController
{
    /// <summary>Deals so far; the keyboard cursor goes home on each new one.</summary>
    public int dealCount { get; private set; }

    /// <summary>Raised when a deal-in has ended and play has begun.</summary>
    public event Action? onDealt;

    /// <summary>Creates the deal-in routine; the caller starts it.</summary>
    public IEnumerator initItemToMap()
    {
        dealCount++;
        curentStateGame = STATE_GAME.GAME_GETSTART;
        sound?.playAddNubo();
        showBackground();
        board.fitScaleItemSize(world.display.screenWidth, world.display.screenHeight);
        sumItemInMap = SUM_COL * SUM_ROW;

        var rowsUp = nextRandom(0, 2) == 1;
        var colsUp = nextRandom(0, 2) == 1;
        var byColumns = nextRandom(0, 2) == 1;
        var rows = rowsUp ? Enumerable.Range(1, SUM_ROW).ToArray() : Enumerable.Range(1, SUM_ROW).Reverse().ToArray();
        var cols = colsUp ? Enumerable.Range(1, SUM_COL).ToArray() : Enumerable.Range(1, SUM_COL).Reverse().ToArray();
        var p = P;
        foreach (var (i, j) in sweep(rows, cols, byColumns))
        {
            var v = matrixItem[i, j];
            if (v == -1)
            {
                sumItemInMap -= 1;
                board.matrixItemObject[i, j] = null;
                continue;
            }
            var template = v == p + 1 ? itemTemplateFind : v > p + 1 ? itemTemplateTime : itemTemplate;
            var at = board.getLocationByIndex(i, j);
            var tile = world.Instantiate(template!, new Vector3(at.X, at.Y, 400 - i * j)).GetComponent<ItemG>()!;
            tile.itemType = v;
            tile.locationIndexX = i;
            tile.locationIndexY = j;
            board.matrixItemObject[i, j] = tile;
            yield return Wait.Seconds(dealWait);
        }
        curentStateGame = STATE_GAME.GAME_PLAYING;
        sound?.stopAddNubo();
        saveGame();
        // A stored board may have been saved in the instant a removal left it without a pair, or
        // come from an older build or a hand-edited file: once dealt, it gets the check play gets.
        if (checkStoredBoard)
        {
            checkStoredBoard = false;
            if (reshuffleIfStuck()) yield break;
        }
        onDealt?.Invoke();
    }

    /// <summary>Set while the board being dealt is a stored one, which nothing has checked for a move.</summary>
    private bool checkStoredBoard;

    /// <summary>On to the next level or wave: its music, its board dealt in, its banner.</summary>
    protected void dealNextBoard()
    {
        stopBonusTime();
        levels.currentLevel += 1;
        playMusic();
        startInitMap();
        welComePanel?.startAnimationWel();
    }

    private static IEnumerable<(int i, int j)> sweep(int[] rows, int[] cols, bool byColumns)
    {
        if (byColumns)
        {
            foreach (var j in cols)
                foreach (var i in rows) yield return (i, j);
        }
        else
        {
            foreach (var i in rows)
                foreach (var j in cols) yield return (i, j);
        }
    }
}
