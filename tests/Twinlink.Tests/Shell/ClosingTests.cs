/*
 * Checks the ways out of the game, by Esc, by the quit question and by the home button on the
 * time-up panel, and what happens to the rate buttons when no store page can be opened. The tests
 * drive a GameHarness with keys and named taps, stepping a frame where a change needs one, then
 * read the current screen, the quit flag or the labels in the scene.
 */
using Twinlink.Engine;
using Twinlink.Game.Normal;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;

namespace Twinlink.Tests.Shell;

public class ClosingTests
{
    [Fact]
    public void Esc_on_the_menu_asks_whether_to_quit_and_quit_ends_the_app()
    {
        var game = new GameHarness();
        game.Frames(1);
        // The panel exists while hidden and is switched on and off, so one reference serves all
        // the checks below.
        var panel = MenuController.Instance!.panelQuit!;
        game.Keys(Key.Escape);
        Assert.True(panel.activeSelf);
        game.Keys(Key.Escape); // a second Esc takes the question back
        Assert.False(panel.activeSelf);
        Assert.False(game.world.quitRequested);

        game.Keys(Key.Escape);
        // While the question is up, Tab must reach its two buttons and none of the menu's behind
        // it. The order counts too: quitOk comes first.
        Assert.Equal(new[] { "quitOk", "quitCancel" }, game.TabCycle());
        game.EnterOn("quitOk");
        Assert.True(game.world.quitRequested);
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("survival")]
    public void Esc_on_the_time_up_panel_goes_home(string mode)
    {
        var (game, c) = mode == "normal" ? ((GameHarness, Twinlink.Game.Play.PlayController))Start(new[] { "ab", "ab" })
            : StartSurvival(new[] { "ab", "ab" });
        // One frame of time is left, so the next step brings up the time-up panel.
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
    public void Where_nothing_can_open_the_store_page_there_is_no_rate_button_on_the_menu_or_in_the_settings()
    {
        var game = new GameHarness(storeOpens: false);
        game.Frames(1);
        Assert.Null(game.Find("Rate"));
        // Object names differ by case: "Rate" and "Settings" are on the menu, "rate" and "done" in
        // the settings panel.
        game.TapNamed("Settings");
        Assert.NotNull(game.Find("panelSetting"));
        Assert.Null(game.Find("rate"));
        Assert.NotNull(game.Find("done"));

        // A handler that fails only later still gets a word in the game, not silence.
        game = new GameHarness();
        game.Frames(1);
        // Taken away only after the menu was built, so the button is there to tap although opening
        // the page will fail.
        game.app.hasHandler = false;
        game.TapNamed("Rate");
        Assert.Empty(game.app.opened);
        Assert.Single(game.world.FindAll<UILabel>(), l => l.text == MenuController.NoStoreHandler);
    }
}
