/*
 * Checks what happens when moves run short: the scan for a joinable pair, the reshuffle of a stuck
 * board, and the hint that marks a pair. The scan relies on isGetTotalResult to test pairs without
 * drawing, and must switch it off again, or later joins would draw no line. FakeHost records the
 * calls the board makes, so tests can check both which effects happen and in what order.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using static Twinlink.Tests.Board.BoardFixtures;
using static Twinlink.Tests.Support.BoardFixture;

namespace Twinlink.Tests.Board;

using BoardCore = Twinlink.Game.Board.Board;

public class StalemateTests
{
    /// <summary>
    /// In the first picture the a at (1,1) can join both (1,3) and (2,1); row 1 is scanned to its
    /// end first, so (1,3) wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a...", "a.a." }, 1, 1, 1, 3)]   // of two partners, the one that comes first
    [InlineData(new[] { "bb..", "x.aa" }, 1, 3, 1, 4)]   // row 1 before row 2
    [InlineData(new[] { "xa", "ya" }, 1, 2, 2, 2)]       // an earlier cell without partner is passed over
    public void Pair_scan_takes_the_first_pair_in_row_order(string[] picture, int ax, int ay, int bx, int by)
    {
        var board = NewBoard().Load(picture);
        var line = new RecordingLine();
        board.lineR = line;

        Assert.Equal((new GridIndex(ax, ay), new GridIndex(bx, by)), board.firstJoinablePair());
        Assert.False(board.isGetTotalResult);
        Assert.Empty(line.writes);
    }

    [Fact]
    public void Stuck_and_empty_boards_have_no_pair()
    {
        // On a full 2 by 2 board equal tiles on the diagonal have no empty cell to bend through,
        // so nothing joins.
        var stuck = NewBoard().Load("ab", "ba");
        Assert.Null(stuck.firstJoinablePair());
        Assert.False(stuck.getTotalResults());
        Assert.False(stuck.isGetTotalResult);
        Assert.False(NewBoard().Load("..", "..").getTotalResults());
        Assert.True(NewBoard().Load("a.", ".a").getTotalResults());
    }

    [Fact]
    public void Reshuffle_draws_a_cell_then_a_code_and_deals_again()
    {
        var host = new FakeHost();
        // Numbers are used in twos, cell then code. The codes in row order are b, a, a, b: index 0
        // gives b to (1,1), then index 2 of the remaining a, a, b gives b to (1,2), and both a
        // tiles go to row 2. That deal has a move, so eight draws are enough.
        var random = new ScriptedRandom(0, 0, 0, 2, 0, 0, 0, 0);
        var board = NewBoard(host, random).Load("ab", "ba");

        board.reGenerateMapWithValidSolution();

        Assert.Equal(new[] { (0, 4), (0, 4), (0, 3), (0, 3), (0, 2), (0, 2), (0, 1), (0, 1) }, random.asked);
        Assert.Equal(Code('b'), board.matrixItem[1, 1]);
        Assert.Equal(Code('b'), board.matrixItem[1, 2]);
        Assert.Equal(Code('a'), board.matrixItem[2, 1]);
        Assert.Equal(Code('a'), board.matrixItem[2, 2]);
        // The selection is cleared before the tile views are destroyed, and new views are made
        // last, from the finished matrix.
        Assert.Equal(new[] { "clearSelection", "destroyAllTileViews", "startInitItemToMap" }, host.calls);
    }

    [Fact]
    public void Reshuffle_keeps_empty_cells_and_code_counts_and_ends_with_a_move()
    {
        // Ten tiles scattered over a board with many empty cells.
        var picture = new[] { "a...b", ".....", "..R..", "..c..", "b.dca", "Rd..." };
        for (int seed = 0; seed < 20; seed++)
        {
            var board = NewBoard(random: new SeededRandom(seed)).Load(picture);
            var before = (int[,])board.matrixItem.Clone();

            board.reGenerateMapWithValidSolution();

            Assert.True(board.getTotalResults());
            Assert.Equal(CodeCounts(before, 6, 5), CodeCounts(board.matrixItem, 6, 5));
            // The bounds are 6 + 2 rows and 5 + 2 columns, so the margin is compared too.
            for (int x = 0; x < 8; x++)
                for (int y = 0; y < 7; y++)
                    Assert.Equal(before[x, y] == TileCodes.EMPTY, board.matrixItem[x, y] == TileCodes.EMPTY);
        }
    }

    /// <summary>
    /// No tiles, a single tile, or two different codes: no arrangement has a pair, so dealing again
    /// until a move appears would not end. The board is logged once, left as it is and still shown.
    /// </summary>
    [Theory]
    [InlineData("../..")]
    [InlineData("a./..")]
    [InlineData("ab/..")]
    public void Reshuffle_of_a_board_that_can_never_join_deals_it_as_it_is(string rows)
    {
        var picture = rows.Split('/');
        var host = new FakeHost();
        var log = new MemoryLog();
        var board = new BoardCore(BoardMode.Normal, new SeededRandom(1), log, host).Load(picture);
        var before = (int[,])board.matrixItem.Clone();

        board.reGenerateMapWithValidSolution();

        Assert.Equal(before, board.matrixItem);
        Assert.Single(log.Lines);
        Assert.Equal("startInitItemToMap", host.calls[^1]);
    }

    [Fact]
    public void Hint_marks_the_first_pair_for_one_hint_each_press()
    {
        var host = new FakeHost();
        var board = NewBoard(host).Load("bcb", "xax", "yaz").WithTiles();
        var line = new RecordingLine();
        board.lineR = line;
        board.findCount = 3;

        board.clipSuggest();

        // The object matrix can hold nulls; OfType drops them and keeps the tiles.
        var marked = board.matrixItemObject.Cast<ITileView?>().OfType<FakeTile>().Where(t => t.isSuggested)
            .Select(t => (t.locationIndexX, t.locationIndexY)).Order().ToArray();
        Assert.Equal(new[] { (1, 2), (2, 2) }, marked);
        Assert.Equal(2, board.findCount);
        Assert.Equal(new[] { "click", "txtFindCount=2" }, host.calls);

        // The first pair has not been removed, so the second press marks the same two tiles and
        // still uses up a hint.
        board.clipSuggest();
        Assert.Equal(1, board.findCount);
        Assert.Equal(2, board.matrixItemObject.Cast<ITileView?>().OfType<FakeTile>().Count(t => t.isSuggested));
        Assert.False(board.isGetTotalResult);
        Assert.Empty(line.writes);
    }

    [Fact]
    public void Hint_costs_nothing_without_a_pair_and_only_complains_without_hints()
    {
        var host = new FakeHost();
        var board = NewBoard(host).Load("ab", "ba").WithTiles();
        board.findCount = 1;
        // The press is heard as a click, but the hint is only paid for once a pair is found.
        board.clipSuggest();
        Assert.Equal(1, board.findCount);
        Assert.Equal(new[] { "click" }, host.calls);
        Assert.False(board.isGetTotalResult);

        // Both boards report to the same host, so its list is emptied before the second one is
        // tried.
        host.calls.Clear();
        var joinable = NewBoard(host).Load("aa").WithTiles();
        joinable.findCount = 0;
        joinable.clipSuggest();
        Assert.Equal(new[] { "wrong" }, host.calls);
        Assert.Equal(0, joinable.findCount);
    }

    [Fact]
    public void Hint_outside_play_does_nothing()
    {
        var host = new FakeHost { playing = false };
        var board = NewBoard(host).Load("aa").WithTiles();
        // With no hints left, a press during play would sound "wrong"; outside play even that must
        // stay silent, so both counts are tried.
        board.findCount = 0;
        board.clipSuggest();
        board.findCount = 2;
        board.clipSuggest();
        Assert.Empty(host.calls);
        Assert.Equal(2, board.findCount);
        Assert.DoesNotContain(board.matrixItemObject.Cast<ITileView?>().OfType<FakeTile>(), t => t.isSuggested);
    }
}
