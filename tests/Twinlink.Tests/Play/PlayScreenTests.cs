using Twinlink.Game.App;
using Twinlink.Game.Kit;
using Twinlink.Game.Normal;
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
        Assert.Equal(2, game.world.FindAll<ItemG>().Count(t => t.isSuggested));

        c.findCount = 0;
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

        var saves = game.prefs.saveCount;
        game.TapNamed("home");
        Assert.Equal(saves + 1, game.prefs.saveCount);
        game.Frames(1);
        Assert.Equal(TwinlinkGame.SCREEN_MENU, game.world.currentScreen);
        Assert.Null(GameController.Instance);
        Assert.Empty(game.world.FindAll<ItemG>());

        var (other, c2) = Start(new[] { "ab", "ab" });
        other.TapNamed("back");
        other.TapNamed("quitOk");
        Assert.True(other.world.quitRequested);
        Assert.Equal(2, other.prefs.GetInt(GameController.KEY_LIFE));
    }
}
