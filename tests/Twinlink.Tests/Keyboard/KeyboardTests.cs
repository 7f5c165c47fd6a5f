/*
 * Drives the game through key events alone and checks the board cursor, the hint key and the focus
 * ring that Tab moves over buttons. BoardFixture starts a game on a board given as rows of
 * letters, equal letters being a pair; the harness then feeds keys and steps frames, and the tests
 * read the state from the controller, the cursor and world.focus. Cells are (row, column) from 1,
 * with row 1 at the bottom as seen. Removals, screen changes and panels take several frames, so
 * the tests wait with FramesUntil or Frames before going on.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Keyboard;
using Twinlink.Game.Normal;
using Twinlink.Game.Shell;
using Twinlink.Game.Survival;
using Twinlink.Game.View;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Keyboard;

public class KeyboardTests
{
    /// <summary>
    /// Single also asserts that the scene holds exactly one cursor.
    /// </summary>
    private static BoardCursor Cursor(GameHarness game) => game.world.FindAll<BoardCursor>().Single();

    [Fact]
    public void Pairs_are_taken_with_the_arrows_and_space_alone_and_the_cursor_skips_empty_cells()
    {
        var (game, c) = Start(new[] { "abba" });
        var cursor = Cursor(game);
        Assert.False(cursor.shown);
        Assert.Equal((1, 1), (cursor.row, cursor.col));

        game.Keys(Key.Right); // the first arrow only shows the cursor where it stands
        Assert.True(cursor.shown);
        Assert.Equal((1, 1), (cursor.row, cursor.col));
        // The frame has five points while it is drawn and none while it is hidden, which the panel
        // test below relies on.
        Assert.Equal(5, cursor.frame!.positionCount);

        // Moves to (1, 2), picks b, moves to (1, 3) and picks the other b, so Space and Enter both
        // count as a pick.
        game.Keys(Key.Right, Key.Space, Key.Right, Key.Enter);
        // The cells are emptied at once, but the score is read only after the removal has ended
        // and play goes on.
        Assert.Equal(-1, c.matrixItem[1, 2]);
        Assert.Equal(-1, c.matrixItem[1, 3]);
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        Assert.Equal(1, c.score);
        Assert.Equal((1, 4), (cursor.row, cursor.col)); // off the emptied cell to the nearest tile

        game.Keys(Key.Left); // over the empty cells to the next tile
        Assert.Equal((1, 1), (cursor.row, cursor.col));
        game.Keys(Key.Left, Key.Up, Key.Down); // the edges stop it
        Assert.Equal((1, 1), (cursor.row, cursor.col));
        // Space picks the a at (1, 1), Right jumps the gap to (1, 4) and Space takes the last
        // pair, which empties the board and ends the level.
        game.Keys(Key.Space, Key.Right, Key.Space);
        Assert.Equal((1, 4), (cursor.row, cursor.col));
        // The removal passes through GAME_GETSTART, so the test waits for that state to end before
        // reading what follows it.
        game.FramesUntil(() => c.curentStateGame != STATE.GAME_GETSTART);
        Assert.Equal(STATE.GAME_LVUP, c.curentStateGame);
        Assert.Equal(2, c.score);
    }

    [Fact]
    public void Keys_do_nothing_to_the_board_outside_play_and_the_mouse_hides_the_cursor()
    {
        var (game, c) = Start(new[] { "ab", "ab" });
        var cursor = Cursor(game);
        game.Keys(Key.Up);
        Assert.True(cursor.shown);

        game.TapNamed("settings");
        Assert.Equal(STATE.GAME_QUIT, c.curentStateGame);
        // Read before H is pressed, so that a hint spent behind the panel would show as a lower
        // count.
        var hints = c.findCount;
        game.Keys(Key.Space, Key.H, Key.Up);
        Assert.Null(c.firstItem);
        Assert.False(Tile(c, 1, 1).isSellected);
        Assert.Equal(hints, c.findCount);
        Assert.Equal((2, 1), (cursor.row, cursor.col)); // the top left tile as seen
        Assert.Equal(0, cursor.frame!.positionCount); // not drawn over a panel

        game.Keys(Key.Escape); // closes the settings
        Assert.Equal(STATE.GAME_PLAYING, c.curentStateGame);
        // The same key in play costs one hint and marks a tile of the a pair, which stands in
        // column 1.
        game.Keys(Key.H);
        Assert.Equal(hints - 1, c.findCount);
        Assert.True(Tile(c, 1, 1).isSuggested || Tile(c, 2, 1).isSuggested);

        // A move without a press is enough to hide the cursor; the event is handled in the next
        // frame.
        game.world.input.Add(InputEvent.Move(10, 10));
        game.Frames(1);
        Assert.False(cursor.shown);
    }

    [Fact]
    public void A_new_deal_puts_the_cursor_back_on_the_top_left_tile()
    {
        var (game, c) = Start(new[] { "abab", "baba" });
        var cursor = Cursor(game);
        // The first Up only shows the cursor at (2, 1), the second is stopped by the top edge, and
        // the two Rights lead to column 3.
        game.Keys(Key.Up, Key.Up, Key.Right, Key.Right);
        Assert.Equal((2, 3), (cursor.row, cursor.col));
        // The new board has only two columns, so a cursor left at column 3 would stand outside it.
        Deal(game, c, new[] { "ab", "ab" }, Twinlink.Game.Board.DIRECTION_GP.DIRECT_NONE, 100f);
        game.Frames(1);
        Assert.Equal((2, 1), (cursor.row, cursor.col));
    }

    [Fact]
    public void Both_modes_are_reached_from_the_menu_and_left_with_the_keyboard_alone()
    {
        var game = new GameHarness();
        game.Frames(1);
        Assert.Equal(new[] { "Normal", "Survival", "Daily", "Leaderboards", "HowToPlay", "Settings", "Quit", "Rate" }, game.TabCycle());
        game.EnterOn("Survival");
        // Instance may still be null while the screen loads, hence the null-conditional; the wait
        // ends once the deal is over.
        game.FramesUntil(() => GameControllerSurvival.Instance?.curentStateGame == STATE.GAME_PLAYING);
        var s = GameControllerSurvival.Instance!;
        // Up only shows the cursor, so Space picks the tile it started on.
        game.Keys(Key.Up, Key.Space);
        Assert.NotNull(s.firstItem);

        game.Keys(Key.Escape); // asks whether to quit
        // With the question open, the ring must hold its three buttons and none of the screen
        // behind it.
        Assert.Equal(new[] { "quitMenu", "quitOk", "quitCancel" }, game.TabCycle());
        game.EnterOn("quitCancel");
        Assert.Equal(STATE.GAME_PLAYING, s.curentStateGame);

        game.EnterOn("home");
        game.Frames(2);
        Assert.Equal(TwinlinkGame.SCREEN_MENU, game.world.currentScreen);
        game.EnterOn("Normal");
        game.FramesUntil(() => GameController.Instance?.curentStateGame == STATE.GAME_PLAYING);
        Assert.Equal(TwinlinkGame.SCREEN_NORMAL, game.world.currentScreen);
    }

    /// <summary>Each panel, opened, keeps the ring to its own buttons, and Enter presses them.</summary>
    [Theory]
    [InlineData("settings", "tic1 tic2 awayToggle contrastToggle motionToggle howToPlay rate done")]
    [InlineData("timeUp", "homeFromGameOver retry")]
    [InlineData("shop", "lifeBuy hintBuy closeShop")]
    [InlineData("levelUp", "shopFromLevelUp next")]
    [InlineData("survivalTimeUp", "restart leaderboardFromGameOver homeFromGameOver")]
    [InlineData("leaderboard", "closeLeaderboard tabNormal tabSurvival tabDaily")]
    [InlineData("video", "closeVideo")]
    public void Every_panel_s_buttons_are_reached_with_tab_and_pressed_with_enter(string panel, string buttons)
    {
        var (game, c) = panel == "survivalTimeUp" ? StartSurvivalAs(new[] { "ab", "ab" }) : Start(new[] { "ab", "ab" });
        switch (panel)
        {
            case "settings": game.EnterOn("settings"); break;
            case "shop": game.EnterOn("shop"); break;
            case "timeUp" or "survivalTimeUp":
                // One frame's time is left, so the single frame that follows runs the clock out.
                c.timeLeft = GameHarness.Dt;
                game.Frames(1);
                break;
            case "leaderboard":
                game.EnterOn("leaderboard");
                game.FramesUntil(() => game.Find("closeLeaderboard") != null);
                break;
            // With no lives left, running out of time leads to the offer of a video. The ad has to
            // be loaded before "watch" is pressed.
            case "video":
                ((GameController)c).lifeCount = 0;
                c.timeLeft = GameHarness.Dt;
                game.Frames(1);
                game.FramesUntil(() => ((GameController)c).rewardedAd?.IsLoaded() == true);
                game.EnterOn("watch");
                game.FramesUntil(() => game.Find("closeVideo") != null);
                break;
            // Wins the level by taking both columns. The wait between the pairs lets the first
            // removal finish, and the last one waits for the level-up view to report that it has
            // finished.
            case "levelUp":
                TapTile(game, c, 1, 1);
                TapTile(game, c, 2, 1);
                game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
                TapTile(game, c, 1, 2);
                TapTile(game, c, 2, 2);
                game.FramesUntil(() => ((GameController)c).levelUpView!.isFinished);
                break;
        }
        var cycle = game.TabCycle();
        // Both sides are sorted, so the test fixes which buttons are in the ring and how often,
        // but not their order.
        Assert.Equal(buttons.Split(' ').Order(), cycle.Order());
        game.ShiftTab(); // the cycle left the ring back on the first; Shift+Tab goes round to the last
        Assert.Equal(cycle[^1], game.world.focus.focused?.sceneObject.name);

        // Only the last button of the ring is pressed. A new panel whose ring ends on another
        // button needs its own case below, or the default fails the test.
        var last = cycle[^1];
        game.EnterOn(last);
        game.Frames(2);
        switch (last)
        {
            case "done": Assert.False(c.panelSetting!.activeSelf); break;
            case "retry": Assert.False(c.panelGameOver!.activeSelf); break;
            case "closeShop": Assert.False(((GameController)c).panelShop!.activeSelf); break;
            case "next": Assert.False(((GameController)c).panelLevelUp!.activeSelf); break;
            case "homeFromGameOver": Assert.Equal(TwinlinkGame.SCREEN_MENU, game.world.currentScreen); break;
            case "closeLeaderboard" or "closeVideo": Assert.Null(game.Find(last)); break;
            default: Assert.Fail($"no check for {last}"); break;
        }
    }

    /// <summary>
    /// Returns the controller as its base type, because the conditional that calls it needs one
    /// common tuple type for both modes.
    /// </summary>
    private static (GameHarness, Twinlink.Game.Play.PlayController) StartSurvivalAs(string[] rows)
    {
        var (game, c) = StartSurvival(rows);
        return (game, c);
    }

    [Fact]
    public void A_pointer_press_hides_the_ring_and_a_closed_panel_takes_its_ring_with_it()
    {
        var (game, c) = Start(new[] { "ab", "ab" });
        game.EnterOn("settings");
        game.EnterOn("done");
        // Closing the panel must clear the focus, or Enter could still press a button that is no
        // longer shown.
        Assert.Null(game.world.focus.focused);
        game.Keys(Key.Tab);
        Assert.NotNull(game.world.focus.focused);
        // The tap goes to a bare pixel and not to a named button: the press itself has to clear
        // the focus that Tab has just set.
        game.TapPixel(new Vector2(5, 500));
        Assert.Null(game.world.focus.focused);
    }
}
