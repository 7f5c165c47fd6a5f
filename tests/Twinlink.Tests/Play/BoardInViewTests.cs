/*
 * Resizes the window under a running game and checks where the board, bars and panels end up. The
 * display's width and height are set directly, and one frame is then stepped so that the layout
 * can follow before anything is measured. Tiles are measured in screen pixels through the camera,
 * while interface nodes are measured in canvas units, so UICanvas.Scale is needed wherever the two
 * meet.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.View;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;

namespace Twinlink.Tests.Play;

public class BoardInViewTests
{
    /// <summary>A window made narrower or wider than the deal was laid out for still shows every tile,
    /// centred: in the window, or, in one wider than tall, in the room right of the side bar.</summary>
    [Theory]
    [InlineData(300, 960)]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(800, 700)]
    [InlineData(200, 1400)]
    public void Every_tile_stays_on_screen_and_centred_at_any_window_shape(int width, int height)
    {
        var (game, c) = Start(new[] { "abcdef", "fedcba", "abcdef", "fedcba" });
        game.world.display.screenWidth = width;
        game.world.display.screenHeight = height;
        game.Frames(1);
        var cam = game.world.camera;
        // Starting from the opposite extremes lets the first tile set both edges; the loop then
        // widens them to the outermost tiles.
        float left = float.MaxValue, right = float.MinValue;
        for (var row = 1; row <= c.SUM_ROW; row++)
            for (var col = 1; col <= c.SUM_COL; col++)
            {
                var p = Tile(c, row, col).sceneObject.position;
                // Offsets the tile's centre by 0.3 of its scale to reach its left and right edges.
                // Vertically only the centre is checked.
                var half = c.scaleItemSize * 0.3f;
                left = MathF.Min(left, cam.WorldToScreen(new Vector2(p.X - half, p.Y)).X);
                right = MathF.Max(right, cam.WorldToScreen(new Vector2(p.X + half, p.Y)).X);
                var y = cam.WorldToScreen(new Vector2(p.X, p.Y)).Y;
                Assert.InRange(y, 0, height);
            }
        // The side bar's width is in canvas units and is scaled to pixels here. It counts only
        // when the window is wider than tall: 1600 x 900 and 800 x 700 have a bar, the other three
        // shapes leave 0.
        var bar = width > height ? PlayScreenKit.SideBarWidth * UICanvas.Scale(width, height) : 0;
        Assert.True(left >= bar && right <= width, $"board spans {left}..{right} of {bar}..{width}");
        // The board is centred in the room that is left, from the bar to the right edge, with 2
        // pixels of tolerance.
        Assert.InRange((left + right) / 2, (bar + width) / 2f - 2, (bar + width) / 2f + 2);

        // The panels are whole and centred too.
        game.TapNamed("settings");
        var card = c.panelSetting!.Children.First(o => o.name == "card").GetComponent<Twinlink.Engine.UIRect>()!.canvasRect;
        var canvas = game.world.canvasSize;
        Assert.True(card.x >= 0 && card.y >= 0 && card.x + card.w <= canvas.X && card.y + card.h <= canvas.Y, $"card {card} on a {canvas} canvas");
        // Unlike the board, the card is centred on the whole canvas, with no allowance for the
        // side bar.
        Assert.InRange(card.centre.X, canvas.X / 2 - 1, canvas.X / 2 + 1);
    }

    [Fact]
    public void Level_20_in_a_1280x720_window_has_tiles_of_at_least_56_pixels_and_a_taller_window_keeps_the_top_bar()
    {
        var prefs = new MemoryPreferenceStore();
        // The level is stored before the harness starts, so the game opens straight on level 20
        // and deals its 9 by 8 board.
        prefs.SetInt(GameController.KEY_LV, 20);
        var game = new GameHarness(prefs, mode: "normal");
        var c = GameController.Instance!;
        game.FramesUntil(() => c.curentStateGame == PlayController.STATE_GAME.GAME_PLAYING);
        Assert.Equal((9, 8), (c.SUM_ROW, c.SUM_COL));
        // Searches inactive objects as well, since a bar must be found while it is hidden, and
        // passes over destroyed ones that share the name.
        SceneObject Node(string name) => game.world.allObjects.First(o => o.name == name && !o.isDestroyed);
        // World width of a tile times its scale times the camera's pixels per unit. As a function
        // it reads the current scale and zoom at each call, so it can be compared before and after
        // a resize.
        float TilePixels() => BoardLayout.itemWidth * c.scaleItemSize * game.world.camera.pixelsPerUnit;
        // Measured before the first resize, to prove at the end that going wide and back leaves no
        // lasting change in tile size.
        var tall = TilePixels();

        game.world.display.screenWidth = 1280;
        game.world.display.screenHeight = 720;
        game.Frames(1);
        Assert.True(TilePixels() >= 56, $"tiles of {TilePixels()} px");
        Assert.False(Node("topBar").activeSelf);
        Assert.True(Node("sideBar").activeInHierarchy);
        var level = game.Find("txtLevel")!.GetComponent<UIRect>()!.canvasRect;
        // Both sides are in canvas units here, so no scaling is applied.
        Assert.True(level.x + level.w <= PlayScreenKit.SideBarWidth, $"the level sits in the side bar: {level}");

        // Back to a portrait window: today's layout and tile size.
        game.world.display.screenWidth = 540;
        game.world.display.screenHeight = 960;
        game.Frames(1);
        Assert.True(Node("topBar").activeSelf);
        Assert.False(Node("sideBar").activeSelf);
        Assert.Equal(tall, TilePixels(), 3);
    }
}
