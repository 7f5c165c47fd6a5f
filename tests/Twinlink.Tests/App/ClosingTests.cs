/*
 * Checks the ways out of a screen, and the Rate button, by driving a whole game through
 * GameHarness. Each test sends keys or taps, runs frames so the game can react, then reads the
 * result from panels, the current screen, saved preferences or the fake app's list of opened
 * links.
 */
using Twinlink.Engine;
using Twinlink.Game.App;
using Twinlink.Game.Kit;
using Twinlink.Game.Normal;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;

namespace Twinlink.Tests.App;

public class ClosingTests
{
    [Fact]
    public void Esc_on_the_menu_asks_whether_to_quit_and_quit_ends_the_app()
    {
        var game = new GameHarness();
        game.Frames(1);
        var panel = MenuController.Instance!.panelQuit!;
        game.Keys(Key.Escape);
        Assert.True(panel.activeSelf);
        game.Keys(Key.Escape); // a second Esc takes the question back
        Assert.False(panel.activeSelf);
        Assert.False(game.world.quitRequested);

        game.Keys(Key.Escape);
        // With the question open, Tab must reach its two buttons and nothing on the menu behind
        // it.
        Assert.Equal(new[] { "quitOk", "quitCancel" }, game.TabCycle());
        game.EnterOn("quitOk");
        Assert.True(game.world.quitRequested);
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("survival")]
    public void Esc_on_the_time_up_panel_goes_home(string mode)
    {
        // The cast gives both branches one tuple type, as the two modes have different
        // controllers.
        var (game, c) = mode == "normal" ? ((GameHarness, Twinlink.Game.Play.PlayController))Start(new[] { "ab", "ab" })
            : StartSurvival(new[] { "ab", "ab" });
        // Leaves one frame's worth of time, so the next frame ends the round without playing it
        // out.
        c.timeLeft = GameHarness.Dt;
        game.Frames(1);
        Assert.True(c.panelGameOver!.activeSelf);
        game.Keys(Key.Escape);
        game.Frames(1);
        Assert.Equal(TwinlinkGame.SCREEN_MENU, game.world.currentScreen);
    }

    [Fact]
    public void The_normal_time_up_panel_has_a_home_button_of_its_own()
    {
        var (game, c) = Start(new[] { "ab", "ab" });
        c.timeLeft = GameHarness.Dt;
        game.Frames(1);
        game.TapNamed("homeFromGameOver");
        game.Frames(1);
        Assert.Equal(TwinlinkGame.SCREEN_MENU, game.world.currentScreen);
        Assert.Equal(1, game.prefs.GetInt(GameController.KEY_LV)); // the time-up save is what resumes
    }

    [Fact]
    public void A_store_page_nothing_can_open_says_so_in_the_game()
    {
        var game = new GameHarness();
        game.app.hasHandler = false;
        game.Frames(1);
        game.TapNamed("Rate");
        Assert.Empty(game.app.opened);
        var toast = game.world.FindAll<UILabel>().Single(l => l.text == MenuController.NoStoreHandler);
        // Outlasts the toast at 60 frames a second with two to spare: one of 2 s would get 122
        // frames.
        game.Frames((int)(Toast.Seconds * 60) + 2);
        Assert.False(Alive.Is(toast));

        // The same button now opens exactly one link, so the failed tap left none queued.
        game.app.hasHandler = true;
        game.TapNamed("Rate");
        Assert.Equal(new[] { "market://details?id=io.twinlink.game" }, game.app.opened);
    }
}
