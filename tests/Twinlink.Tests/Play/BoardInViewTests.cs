using System.Numerics;
using Twinlink.Game.View;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;

namespace Twinlink.Tests.Play;

public class BoardInViewTests
{
    /// <summary>A window made narrower or wider than the deal was laid out for still shows every tile, centred.</summary>
    [Theory]
    [InlineData(300, 960)]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(200, 1400)]
    public void Every_tile_stays_on_screen_and_centred_at_any_window_shape(int width, int height)
    {
        var (game, c) = Start(new[] { "abcdef", "fedcba", "abcdef", "fedcba" });
        game.world.display.screenWidth = width;
        game.world.display.screenHeight = height;
        game.Frames(1);
        var cam = game.world.camera;
        float left = float.MaxValue, right = float.MinValue;
        for (var row = 1; row <= c.SUM_ROW; row++)
            for (var col = 1; col <= c.SUM_COL; col++)
            {
                var p = Tile(c, row, col).sceneObject.position;
                var half = c.scaleItemSize * 0.3f;
                left = MathF.Min(left, cam.WorldToScreen(new Vector2(p.X - half, p.Y)).X);
                right = MathF.Max(right, cam.WorldToScreen(new Vector2(p.X + half, p.Y)).X);
                var y = cam.WorldToScreen(new Vector2(p.X, p.Y)).Y;
                Assert.InRange(y, 0, height);
            }
        Assert.True(left >= 0 && right <= width, $"board spans {left}..{right} of {width}");
        Assert.InRange((left + right) / 2, width / 2f - 2, width / 2f + 2);

        // The panels are whole and centred too.
        game.TapNamed("settings");
        var card = c.panelSetting!.Children.First(o => o.name == "card").GetComponent<Twinlink.Engine.UIRect>()!.canvasRect;
        var canvas = game.world.canvasSize;
        Assert.True(card.x >= 0 && card.y >= 0 && card.x + card.w <= canvas.X && card.y + card.h <= canvas.Y, $"card {card} on a {canvas} canvas");
        Assert.InRange(card.centre.X, canvas.X / 2 - 1, canvas.X / 2 + 1);
    }
}
