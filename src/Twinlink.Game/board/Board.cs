using System.Globalization;
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Game.Board;

/// <summary>The board both play controllers own: the matrices, the current level's parameters,
/// the path finder, generation, the stalemate check, reshuffle and hint. Views, sounds and
/// widgets are reached through <see cref="host"/>; the survival differences come from
/// <see cref="mode"/>.</summary>
public sealed partial class Board
{
    public readonly BoardMode mode;

    /// <summary>P, the number of tile pictures; the special codes follow it.</summary>
    public readonly int pictureCount;

    public readonly IRandomSource random;
    public readonly ILog log;
    public readonly IBoardHost host;

    /// <summary>The connection line; none leaves found paths undrawn.</summary>
    public IConnectionLine? lineR;

    public int SUM_ROW;
    public int SUM_COL;
    public int SUM_MON_TYPE;
    public int SUM_ROCKET_PAIR;

    /// <summary>Copy of the current level's row.</summary>
    public LevelS currentLv;

    /// <summary>(SUM_ROW + 2) x (SUM_COL + 2) cell codes; index [row, column]; the outer ring is
    /// the always empty margin.</summary>
    public int[,] matrixItem = new int[2, 2] { { TileCodes.EMPTY, TileCodes.EMPTY }, { TileCodes.EMPTY, TileCodes.EMPTY } };

    /// <summary>The tile view on each cell. Only <see cref="matrixItem"/> says whether a cell is empty.</summary>
    public ITileView?[,] matrixItemObject = new ITileView?[2, 2];

    /// <summary>Work list of cells (row, column) for generation and reshuffle.</summary>
    public List<Vector2> listPos = new();

    /// <summary>While set, the path finder only answers and never touches the line.</summary>
    public bool isGetTotalResult;

    public float itemWidth = BoardLayout.itemWidth;
    public float itemHeigh = BoardLayout.itemHeigh;
    public float space2Item = BoardLayout.space2Item;

    /// <summary>Tile scale; 1 until the deal-in fits it to the board and the screen.</summary>
    public float scaleItemSize = 1f;

    /// <summary>Hints left to the player. The controllers load and save it.</summary>
    public int findCount;

    /// <summary>Seconds left on the level timer (normal mode).</summary>
    public float timeLeft;


    public Board(BoardMode mode, IRandomSource random, ILog log, IBoardHost host,
        int pictureCount = TileCodes.P, LevelConfig? levels = null)
    {
        this.mode = mode;
        this.random = random;
        this.log = log;
        this.host = host;
        this.pictureCount = pictureCount;
        this.levels = levels ?? new LevelConfig();
    }

    /// <summary>The level table in use: the world's, given at construction, else a table of its own.</summary>
    public LevelConfig levels { get; }

    /// <summary>Loads the current level's row into the board and refreshes the level displays.</summary>
    public void getCurrentLevelInfor()
    {
        var config = levels;
        currentLv = config.listLV[config.levelRowIndex(config.currentLevel)];
        SUM_ROW = currentLv.row;
        SUM_COL = currentLv.col;
        SUM_MON_TYPE = currentLv.maxItem;
        SUM_ROCKET_PAIR = currentLv.sumRocketPair;
        if (mode.hasLevelTimer) timeLeft = currentLv.time;
        showLevelTexts();
        host.updateSlider();
    }

    /// <summary>Writes the level labels (normal mode only) and the hint count.</summary>
    public void showLevelTexts()
    {
        if (mode.hasLevelTimer)
        {
            string level = decimalText(levels.currentLevel);
            host.setLabel(BoardLabel.txtLevel, "LV: " + level);
            host.setLabel(BoardLabel.txtLevelWel, "LEVEL: " + level);
            host.setLabel(BoardLabel.txtLVGAmeOVer, level);
        }
        host.setLabel(BoardLabel.txtFindCount, decimalText(findCount));
    }

    /// <summary>A fresh board for the current level, dealt in: generated again until some pair
    /// can be joined.</summary>
    public void startInitMap()
    {
        host.clearSelection();
        host.destroyAllTileViews();
        getCurrentLevelInfor();
        do genMatrixMonsterType();
        while (!getTotalResults());
        host.startInitItemToMap();
    }

    /// <summary>Fits <see cref="scaleItemSize"/> to the board and a window of the given pixel size;
    /// the deal-in does this before it places the first tile.</summary>
    public void fitScaleItemSize(float screenWidth, float screenHeight)
    {
        scaleItemSize = mode.tileScaleFactor * BoardLayout.scaleFor(SUM_ROW, SUM_COL, screenWidth, screenHeight);
    }

    /// <summary>World position of the centre of cell (row x, column y).</summary>
    public Vector2 getLocationByIndex(int x, int y)
    {
        float stepX = space2Item + itemWidth * scaleItemSize;
        float stepY = space2Item + itemHeigh * scaleItemSize;
        float wx = stepX * -(SUM_COL + 1) * 0.5f + stepX * y;
        float wy = stepY * -(SUM_ROW + 1) * 0.5f + stepY * x + mode.boardOffsetY;
        return new Vector2(wx, wy);
    }

    /// <summary>The same position with the tile's depth: higher rows and columns lie nearer.</summary>
    public Vector3 getLocationByIndexV3(int x, int y)
    {
        var p = getLocationByIndex(x, y);
        return new Vector3(p.X, p.Y, 400 - x * y);
    }

    /// <summary>The matrix row by row, margin included, for saving.</summary>
    public int[] To1DArray(int[,] input)
    {
        int rows = input.GetLength(0);
        int cols = input.GetLength(1);
        var flat = new int[rows * cols];
        log.Log(" hehe " + decimalText(rows - 1) + " tete " + decimalText(cols - 1));
        int k = 0;
        for (int x = 0; x < rows; x++)
            for (int y = 0; y < cols; y++)
                flat[k++] = input[x, y];
        return flat;
    }

    /// <summary>Rebuilds the board matrix from a saved array with the current SUM_ROW and SUM_COL,
    /// and a tile matrix without views. Check the array with <see cref="StoredBoard.isValidStoredBoard"/>
    /// first; extra values are ignored.</summary>
    public void TO2DArray(int[] input)
    {
        int rows = SUM_ROW + 2;
        int cols = SUM_COL + 2;
        matrixItem = new int[rows, cols];
        matrixItemObject = new ITileView?[rows, cols];
        for (int x = 0; x < rows; x++)
            for (int y = 0; y < cols; y++)
            {
                int k = x * cols + y;
                // A short array never reaches here past the check; if one does, the rest stays empty
                // rather than turning into picture 0.
                matrixItem[x, y] = k < input.Length ? input[k] : TileCodes.EMPTY;
            }
    }

    /// <summary>Tiles on the board now.</summary>
    public int countTiles()
    {
        int n = 0;
        for (int x = 1; x <= SUM_ROW; x++)
            for (int y = 1; y <= SUM_COL; y++)
                if (matrixItem[x, y] != TileCodes.EMPTY) n++;
        return n;
    }

    private static string decimalText(int value) => value.ToString(CultureInfo.InvariantCulture);
}
