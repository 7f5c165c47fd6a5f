/*
 * Boots a normal game with a board it deals itself and lets 400 frames pass, which must be enough
 * for the deal-in to end, then checks that the cells are full, counted and saved.
 */
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.View;
using Twinlink.Tests.Support;

namespace Twinlink.Tests.Normal;

public class SmokeTests
{
    [Fact]
    public void A_new_normal_game_deals_its_board_and_becomes_playable()
    {
        var game = new GameHarness(mode: "normal");
        var c = GameController.Instance!;
        Assert.Equal(GameController.STATE_GAME.GAME_GETSTART, c.curentStateGame);
        game.Frames(400);
        Assert.Equal(GameController.STATE_GAME.GAME_PLAYING, c.curentStateGame);
        var tiles = game.world.FindAll<ItemG>();
        // A fresh board has no gaps, so the tiles found equal rows times columns.
        Assert.Equal(c.SUM_ROW * c.SUM_COL, tiles.Count);
        Assert.Equal(tiles.Count, c.sumItemInMap);
        Assert.True(game.prefs.HasKey(GameController.KEY_ROW_ARRAY));
    }
}
