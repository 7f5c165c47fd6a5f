using BenchmarkDotNet.Attributes;
using Twinlink.Engine;
using Twinlink.Game.Board;

namespace Twinlink.Bench;

/// <summary>One connection query on the largest board: a bent pair joined around the tiles, and a
/// pair of equal codes that every test has to give up on.</summary>
[MemoryDiagnoser, MedianColumn]
public class PathFinderBench
{
    private Board board = null!;
    private GridIndex bentA, bentB, blockedA, blockedB;

    [GlobalSetup]
    public void Setup()
    {
        board = BenchBoards.NewLargest(5);
        // Take out a band of tiles so that long bent paths exist.
        for (int y = 2; y < board.SUM_COL; y++) board.matrixItem[5, y] = TileCodes.EMPTY;
        var line = new MemoryLine();
        board.lineR = line;
        int bestBent = -1, bestBlocked = -1;
        for (int x1 = 1; x1 <= board.SUM_ROW; x1++)
            for (int y1 = 1; y1 <= board.SUM_COL; y1++)
                for (int x2 = 1; x2 <= board.SUM_ROW; x2++)
                    for (int y2 = 1; y2 <= board.SUM_COL; y2++)
                    {
                        var a = new GridIndex(x1, y1);
                        var b = new GridIndex(x2, y2);
                        int code = board.matrixItem[x1, y1];
                        if (a == b || code == TileCodes.EMPTY || code != board.matrixItem[x2, y2]) continue;
                        int distance = Math.Abs(x1 - x2) + Math.Abs(y1 - y2);
                        line.positionCount = 0;
                        if (board.check2Item(a, b))
                        {
                            if (line.positionCount > 2 && distance > bestBent) (bestBent, bentA, bentB) = (distance, a, b);
                        }
                        else if (distance > bestBlocked) (bestBlocked, blockedA, blockedB) = (distance, a, b);
                    }
        if (bestBent < 0 || bestBlocked < 0) throw new InvalidOperationException("no bent or no blocked pair on the bench board");
    }

    [Benchmark]
    public bool BentPair()
    {
        board.isGetTotalResult = true;
        return board.check2Item(bentA, bentB);
    }

    [Benchmark]
    public bool BentPairDrawn()
    {
        board.isGetTotalResult = false;
        return board.check2Item(bentA, bentB);
    }

    [Benchmark]
    public bool BlockedPair()
    {
        board.isGetTotalResult = true;
        return board.check2Item(blockedA, blockedB);
    }
}

/// <summary>The first-pair scan on the largest board, full from a deal and stuck (every pair tried).</summary>
[MemoryDiagnoser, MedianColumn]
public class PairScanBench
{
    private Board full = null!, stuck = null!;

    [GlobalSetup]
    public void Setup()
    {
        full = BenchBoards.NewLargest(11);
        stuck = BenchBoards.StuckLargest(11);
    }

    [Benchmark]
    public bool FullBoard() => full.getTotalResults();

    [Benchmark]
    public bool StuckBoard() => stuck.getTotalResults();
}

/// <summary>A new board of the largest level, generated again until it has a move.</summary>
[MemoryDiagnoser, MedianColumn]
public class GenerationBench
{
    private Board board = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new Board(BoardMode.Normal, new SeededRandom(3), NullLog.Instance, NullBoardHost.Instance,
            levels: new LevelConfig { currentLevel = BenchBoards.LargestLevel() });
        board.getCurrentLevelInfor();
    }

    [Benchmark]
    public int GenerateUntilMove()
    {
        int boards = 0;
        do { board.genMatrixMonsterType(); boards++; }
        while (!board.getTotalResults());
        return boards;
    }
}

/// <summary>Reshuffling a board without a move on the largest level: full, and with 24 tiles left.</summary>
[MemoryDiagnoser, MedianColumn]
public class ReshuffleBench
{
    private Board full = null!, sparse = null!;
    private int[,] fullStart = null!, sparseStart = null!;

    [GlobalSetup]
    public void Setup()
    {
        full = BenchBoards.StuckLargest(21);
        sparse = BenchBoards.BlocksStuck(21, 6);
        fullStart = (int[,])full.matrixItem.Clone();
        sparseStart = (int[,])sparse.matrixItem.Clone();
    }

    [Benchmark]
    public void FullStuckBoard()
    {
        Array.Copy(fullStart, full.matrixItem, fullStart.Length);
        full.reGenerateMapWithValidSolution();
    }

    [Benchmark]
    public void SparseStuckBoard()
    {
        Array.Copy(sparseStart, sparse.matrixItem, sparseStart.Length);
        sparse.reGenerateMapWithValidSolution();
    }
}
