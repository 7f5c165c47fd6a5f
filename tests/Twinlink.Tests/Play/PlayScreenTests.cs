/*
 * Presses the named buttons of the normal play screen and checks what they change in the game, the
 * stored preferences and the current screen. Leaving for the menu clears GameController.Instance,
 * so a later visit has a new controller that must be fetched again. What carries over between
 * visits is only what was saved to the preferences.
 */
using Twinlink.Engine;
using Twinlink.Game.Normal;
using Twinlink.Game.Shell;
using Twinlink.Game.View;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Play;

/// <summary>The buttons every play screen has: the hint, back with its quit panel, and home.</summary>
public class PlayScreenTests
{
    [Fact]
    public void The_hint_marks_the_first_joinable_pair_for_one_hint_and_costs_nothing_without_one()
    {
        var (game, c) = Start(new[] { "ab", "ab" });
        game.TapNamed("hint");
        Assert.Equal(4, c.findCount);
        Assert.Equal("4", c.txtFindCount!.text);
        // The a at (1,1) comes first in scan order; its first joinable partner is the a above it.
        Assert.True(Tile(c, 1, 1).isSuggested);
        Assert.True(Tile(c, 2, 1).isSuggested);
        // Counts marks over the whole board, so a third marked tile would fail.
        Assert.Equal(2, game.world.FindAll<ItemG>().Count(t => t.isSuggested));

        c.findCount = 0;
        // Cleared so that the refused hint must be the source of the one sound left, with no
        // select or hint sound beside it.
        game.audio.Clear();
        game.TapNamed("hint");
        Assert.Equal(new[] { "wrong" }, game.audio.played);
    }

    [Fact]
    public void Quit_saves_and_ends_the_app_and_home_saves_and_opens_the_menu()
    {
        var (game, c) = Start(new[] { "ab", "ab" });
        game.TapNamed("back");
        Assert.Equal(STATE.GAME_QUIT, c.curentStateGame);
        game.TapNamed("quitCancel");
        Assert.Equal(STATE.GAME_PLAYING, c.curentStateGame);

        // Compared as a difference, because earlier steps may have saved already; the home button
        // must add exactly one save.
        var saves = game.prefs.saveCount;
        game.TapNamed("home");
        Assert.Equal(saves + 1, game.prefs.saveCount);
        // The change of screen is seen after a further frame, not within the tap.
        game.Frames(1);
        Assert.Equal(TwinlinkGame.SCREEN_MENU, game.world.currentScreen);
        Assert.Null(GameController.Instance);
        Assert.Empty(game.world.FindAll<ItemG>());

        // The first game is in the menu by now, so quitting is tried in a fresh one.
        var (other, c2) = Start(new[] { "ab", "ab" });
        other.TapNamed("back");
        Assert.Equal("QUIT TWINLINK", other.Find("quitOk")!.GetComponentInChildren<UILabel>()!.text);
        other.TapNamed("quitOk");
        Assert.True(other.world.quitRequested);
        Assert.Equal(2, other.prefs.GetInt(GameController.KEY_LIFE));
    }

    [Fact]
    public void Menu_on_the_quit_panel_keeps_the_level_for_the_next_visit()
    {
        var game = new GameHarness(mode: "normal");
        var c = GameController.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        // This board is dealt by the game rather than written out, so the pair to remove is looked
        // up.
        var (a, b) = c.board.firstJoinablePair()!.Value;
        TapTile(game, c, a.x, a.y);
        TapTile(game, c, b.x, b.y);
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        // Taken after the removal has settled; the next visit must show this count and not a newly
        // dealt full board.
        var left = c.sumItemInMap;
        game.Keys(Key.Escape);
        game.TapNamed("quitMenu");
        game.Frames(2);
        Assert.Equal(TwinlinkGame.SCREEN_MENU, game.world.currentScreen);
        Assert.False(game.world.quitRequested);

        game.TapNamed("Normal");
        var again = GameController.Instance!;
        game.FramesUntil(() => again.curentStateGame == STATE.GAME_PLAYING);
        Assert.Equal(left, again.sumItemInMap); // the pair taken stays taken
    }
}
