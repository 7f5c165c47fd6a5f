/*
 * Tests the lesson on joining a pair. In a first game it holds the board in GAME_GETSTART behind a
 * card, draws the line between two tiles slowly with the clock standing, and then hands the marked
 * pair to the player. Skipping the card ends the lesson at once, and the settings panel can bring
 * it back. The harness marks the lesson as seen unless teach is true, so tests of a first game
 * pass teach: true. The last test checks partOf by itself, without a game.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Teach;
using Twinlink.Game.View;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Teach;

public class HowToPlayTests
{
    /// <summary>
    /// Sums the distances between neighbouring points, so corners count in full; with no points or
    /// one point the loop does not run and the length is 0.
    /// </summary>
    private static float LineLength(LineRenderer line)
    {
        float total = 0;
        for (int i = 1; i < line.positionCount; i++) total += System.Numerics.Vector3.Distance(line.GetPosition(i - 1), line.GetPosition(i));
        return total;
    }

    [Fact]
    public void The_first_game_shows_the_rule_and_one_pair_slowly_and_the_player_takes_it()
    {
        var game = new GameHarness(mode: "normal", teach: true);
        var c = GameController.Instance!;
        game.FramesUntil(() => game.Find("panelHowToPlay") != null);
        Assert.Equal(STATE.GAME_GETSTART, c.curentStateGame);
        Assert.Equal("SKIP", game.Find("skipHowTo")!.Find("caption")!.GetComponent<UILabel>()!.text);
        var clock = c.timeLeft;
        var tiles = c.sumItemInMap;

        // The card holds the game: the clock stands and a tile press reaches nothing.
        game.Frames(120);
        // The lesson has to pick this same pair: the isSuggested check further down is made on
        // these two tiles.
        var (ga, gb) = c.board.firstJoinablePair()!.Value;
        var a = (ItemG)c.matrixItemObject[ga.x, ga.y]!;
        var b = (ItemG)c.matrixItemObject[gb.x, gb.y]!;
        var p = a.sceneObject.position;
        // The tap goes to the tile's own place on the screen, so the card has to stop it;
        // firstItem would be set if it got through.
        game.TapPixel(game.world.camera.WorldToScreen(new System.Numerics.Vector2(p.X, p.Y)));
        Assert.Null(c.firstItem);
        Assert.Equal(clock, c.timeLeft);

        game.TapNamed("showMe");
        Assert.Null(game.Find("panelHowToPlay"));
        Assert.NotNull(game.Find("howToCaption"));

        // The line grows over its drawing time, the clock standing; then play is the player's.
        var lengths = new List<float>();
        while (c.curentStateGame != STATE.GAME_PLAYING)
        {
            game.Frames(1);
            Assert.Equal(clock, c.timeLeft);
            // Frames in which the line has fewer than two points are left out, as there is nothing
            // to measure yet.
            if (c.lineR!.positionCount > 1) lengths.Add(LineLength(c.lineR));
        }
        // A tenth fewer frames than the drawing time are accepted, for those without a measurable
        // line.
        Assert.True(lengths.Count >= HowToPlay.lineSeconds * 60 * 0.9, $"drawn over {lengths.Count} frames");
        // A line drawn all at once would have its full length from the first entry. At steady
        // growth it is near a quarter of its length here, well under the half allowed.
        Assert.True(lengths[lengths.Count / 4] < lengths[^1] * 0.5f);
        Assert.Equal(1, game.prefs.GetInt(HowToPlay.KEY_TEACH));

        // Shown, not taken: the pair is still on the board, marked, and the caption says whose turn it is.
        Assert.Equal(tiles, c.sumItemInMap);
        Assert.Equal(0, c.score);
        Assert.True(a.isSuggested && b.isSuggested);
        Assert.Equal("Now you: tap these two", game.Find("howToCaption")!.GetComponent<UILabel>()!.text);
        TapTile(game, c, ga.x, ga.y);
        TapTile(game, c, gb.x, gb.y);
        // The cells are empty as soon as the second tap is done; the score is read after the
        // removal has ended.
        Assert.Equal(TileCodes.EMPTY, c.matrixItem[ga.x, ga.y]);
        Assert.Equal(TileCodes.EMPTY, c.matrixItem[gb.x, gb.y]);
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        Assert.Equal(1, c.score);
        Assert.Null(game.Find("howToCaption"));
        Assert.True(c.timeLeft < clock);

        // Taught once: the next game starts straight away.
        var again = new GameHarness(game.prefs, mode: "normal", teach: true);
        var c2 = GameController.Instance!;
        again.FramesUntil(() => c2.curentStateGame == STATE.GAME_PLAYING);
        // Half a second more, so that a card opening late would be caught.
        again.Frames(30);
        Assert.Null(again.Find("panelHowToPlay"));
        Assert.Equal(STATE.GAME_PLAYING, c2.curentStateGame);
    }

    [Fact]
    public void How_to_play_in_settings_shows_the_card_again_and_close_gives_play_back()
    {
        // Without teach: true the harness stores the lesson as seen, so the card can come from the
        // settings panel alone.
        var game = new GameHarness(mode: "survival");
        var c = Twinlink.Game.Survival.GameControllerSurvival.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        Assert.Null(game.Find("panelHowToPlay"));

        game.TapNamed("settings");
        game.TapNamed("howToPlay");
        Assert.Null(game.Find("panelSetting"));
        Assert.NotNull(game.Find("panelHowToPlay"));
        // The same button reads SKIP in the first game's lesson, where closing the card also
        // starts play.
        Assert.Equal("CLOSE", game.Find("skipHowTo")!.Find("caption")!.GetComponent<UILabel>()!.text);
        var clock = c.timeLeft;
        game.Frames(60);
        Assert.Equal(clock, c.timeLeft);

        game.TapNamed("skipHowTo");
        Assert.Null(game.Find("panelHowToPlay"));
        Assert.Equal(STATE.GAME_PLAYING, c.curentStateGame);
        game.Frames(10);
        Assert.True(c.timeLeft < clock);
    }

    [Fact]
    public void The_rule_card_is_played_with_the_keyboard_and_esc_is_its_skip()
    {
        var game = new GameHarness(mode: "normal", teach: true);
        var c = GameController.Instance!;
        game.FramesUntil(() => game.Find("panelHowToPlay") != null);
        var cycle = game.TabCycle();
        // The names are sorted before comparing, so the order in which Tab visits the two buttons
        // is left open.
        Assert.Equal(new[] { "showMe", "skipHowTo" }, cycle.Order());
        // TabCycle stops on the Tab that reaches a name again, so the ring is back on the first
        // button and one step backwards must land on the last.
        game.ShiftTab();
        Assert.Equal(cycle[^1], game.world.focus.focused?.sceneObject.name);

        game.Keys(Key.Escape);
        game.Frames(2);
        Assert.Null(game.Find("panelHowToPlay"));
        Assert.Null(game.Find("panelQuit")); // the same Esc does not go on to ask to quit
        Assert.Equal(STATE.GAME_PLAYING, c.curentStateGame);
        // Skipping counts as taught just as watching does, so the next game will not show the
        // card.
        Assert.Equal(1, game.prefs.GetInt(HowToPlay.KEY_TEACH));

        // Shown again from the settings, Enter on SHOW ME plays the pair.
        game.EnterOn("settings");
        game.EnterOn("howToPlay");
        Assert.NotNull(game.Find("panelHowToPlay"));
        game.EnterOn("showMe");
        Assert.Null(game.Find("panelHowToPlay"));
        Assert.NotNull(game.Find("howToCaption"));
        game.Keys(Key.Escape); // nothing to skip once the pair is being shown
        Assert.NotNull(game.Find("howToCaption"));
        Assert.Null(game.Find("panelQuit"));
    }

    [Fact]
    public void The_demo_is_never_taught()
    {
        var game = new GameHarness(demo: true, teach: true);
        var c = GameController.Instance!;
        game.RunDemoUntil(() => c.score >= 2, 3600);
        Assert.True(c.score >= 2);
        Assert.False(c.sceneObject.GetComponent<HowToPlay>()!.running);
        // The demo leaves the key unset, so a player starting later from the same store still gets
        // the lesson.
        Assert.False(game.prefs.HasKey(HowToPlay.KEY_TEACH));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.75f, 3f)]
    [InlineData(1f, 4f)]
    public void Part_of_a_path_is_measured_along_its_length(float f, float expected)
    {
        // Two legs of 2 units, 4 in all. At 0.75 the part is the whole first leg and half the
        // second, 3 units; without the corner point it would measure about 2.24.
        var path = new[] { new System.Numerics.Vector3(0, 0, 0), new(0, 2, 0), new(2, 2, 0) };
        var part = HowToPlay.partOf(path, f);
        float total = 0;
        for (int i = 1; i < part.Count; i++) total += System.Numerics.Vector3.Distance(part[i - 1], part[i]);
        Assert.Equal(expected, total, 3);
    }
}
