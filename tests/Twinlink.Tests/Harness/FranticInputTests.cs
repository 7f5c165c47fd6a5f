using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Shell;
using Twinlink.Game.View;
using Twinlink.Tests.Support;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Harness;

/// <summary>A player hammering the board: up to ten presses in one frame's time, presses in every
/// state (dealing, breaking, panels open), on tiles already breaking and twice on one tile. The
/// world steps one press at a time, so each press is a sub-step of 1/1200 s.</summary>
public class FranticInputTests
{
    private const int SubSteps = 20;

    [Theory]
    [InlineData("normal")]
    [InlineData("survival")]
    public void No_press_removes_a_pair_twice_leaves_a_negative_count_or_takes_a_road_the_game_has_not(string mode)
    {
        var frames = HarnessScale.Get("TWINLINK_FRANTIC_FRAMES", 2500);
        var game = new GameHarness(mode: mode, seed: 99);
        game.world.rethrowExceptions = false;
        var checker = new InvariantChecker();
        var watch = new SceneObject("frantic watch");
        watch.AddComponent(checker);
        game.world.Add(watch);
        var counters = game.world.Service<GameCounters>()!;
        var random = new Random(99);
        ItemG? lastTile = null;
        long presses = 0;
        bool wantTimeUp = false, wantPanel = false;
        var quiet = 0;
        var statesPressed = new HashSet<STATE>();

        void Step(Vector2 pixel, bool down, float dt)
        {
            game.world.input.Feed(pixel, down);
            game.world.Step(dt);
            var c = MenuController.currentController()!;
            Assert.True(c.sumItemInMap >= 0, $"tile count {c.sumItemInMap}");
            // While dealing or removing, the count runs ahead of the cells.
            if (c.curentStateGame != STATE.GAME_PLAYING) return;
            var onBoard = 0;
            for (var x = 1; x <= c.SUM_ROW; x++)
                for (var y = 1; y <= c.SUM_COL; y++)
                    if (c.matrixItem[x, y] != TileCodes.EMPTY) onBoard++;
            // Every pair taken off the board is taken once: the count and the cells agree.
            Assert.True(c.sumItemInMap == onBoard, $"count {c.sumItemInMap}, cells {onBoard}, state {c.curentStateGame}");
        }

        for (var frame = 0; frame < frames; frame++)
        {
            var c = MenuController.currentController()!;
            var n = quiet > 0 ? 0 : random.Next(0, 11);
            if (quiet > 0) quiet--;
            for (var p = 0; p < n; p++)
            {
                var tiles = game.world.FindAll<ItemG>();
                ItemG? tile = random.Next(10) switch
                {
                    < 3 when lastTile != null => lastTile,                            // the same tile again, breaking or not
                    < 7 when c.board.firstJoinablePair() is var (a, b) => c.matrixItemObject[(p % 2 == 0 ? a : b).x, (p % 2 == 0 ? a : b).y] as ItemG,
                    _ when tiles.Count > 0 => tiles[random.Next(tiles.Count)],
                    _ => null,
                };
                var pixel = tile != null
                    ? game.world.camera.WorldToScreen(new Vector2(tile.sceneObject.position.X, tile.sceneObject.position.Y))
                    : new Vector2(random.Next(540), random.Next(960));
                lastTile = tile;
                statesPressed.Add(c.curentStateGame);
                presses++;
                Step(pixel, true, GameHarness.Dt / SubSteps);
                Step(pixel, false, GameHarness.Dt / SubSteps);
            }
            Step(default, false, GameHarness.Dt * (SubSteps - 2 * n) / SubSteps);

            // Now and then the clock runs out, or a panel opens, so that every state gets hammered.
            if (frame % 700 == 350) wantTimeUp = true;
            if (frame % 400 == 100) wantPanel = true;
            if (c.curentStateGame == STATE.GAME_PLAYING && wantTimeUp)
            {
                c.timeLeft = 0.05f;
                c.bonusTimeAmount = 0f;
                c.isBonusTime = false;
                wantTimeUp = false;
                quiet = 4; // no pair may refill the clock in the three frames it has left

            }
            else if (c.curentStateGame == STATE.GAME_PLAYING && wantPanel)
            {
                game.TapNamed(frame % 2 == 0 && game.Find("shop") != null ? "shop" : "settings");
                wantPanel = false;
            }
            // Panels get their press too, after the board has been hammered under them for a while.
            if (frame % 30 == 29)
            {
                var button = c.curentStateGame switch
                {
                    STATE.GAME_SHOP => "closeShop",
                    STATE.GAME_LVUP => "next",
                    STATE.GAME_OVER when c is GameController g => g.bgGameOver is { activeSelf: true } ? "retry" : g.panelStartOver is { activeSelf: true } ? "startOverOk" : "cancelVideo",
                    STATE.GAME_OVER => "restart",
                    _ => null,
                };
                // The settings' "How to play" holds the clock until the lesson is shown or skipped.
                if (game.Find("skipHowTo") != null) game.TapNamed(frame % 60 == 29 ? "showMe" : "skipHowTo");
                else if (button != null && game.Find(button) != null) game.TapNamed(button);
                else if (c.curentStateGame == STATE.GAME_QUIT) game.Back(); // the settings or the quit panel
            }
        }

        HarnessScale.Report($"frantic {mode}", $"frames {frames}, presses {presses}, pairs {counters.pairs}, levels {counters.levels}, waves {counters.waves}, "
            + $"game overs {counters.gameOvers}, states pressed in {statesPressed.Count}, violations {checker.violations}, exceptions {game.world.exceptionCount}");
        Assert.Equal(0, checker.violations);
        Assert.Equal(0, game.world.exceptionCount);
        Assert.Contains(STATE.GAME_GETSTART, statesPressed);
        Assert.Contains(STATE.GAME_OVER, statesPressed);
    }
}
