/*
 * Drives the main menu and the settings panel through a GameHarness and checks sound, stored
 * settings, screen changes and the overlays. Tests that enter a play screen first wait until its
 * controller is playing, then tap objects by name. MenuController and SoundManager are reached
 * through static instances that a new menu or harness replaces or sets anew, so tests read
 * Instance again after such a change. A MemoryPreferenceStore handed to two harnesses plays the
 * part of storage that outlives a run.
 */
using Twinlink.Engine;
using Twinlink.Game.Play;
using Twinlink.Game.Shell;
using Twinlink.Tests.Support;

namespace Twinlink.Tests.Shell;

public class MenuTests
{
    /// <summary>Steps until the play screen's controller takes presses.</summary>
    private static void WaitForPlay(GameHarness game) =>
        game.FramesUntil(() => MenuController.currentController()?.curentStateGame == Twinlink.Game.Play.PlayController.STATE_GAME.GAME_PLAYING);

    [Fact]
    public void The_menu_starts_silent_with_sound_on_when_nothing_is_stored()
    {
        var game = new GameHarness();
        game.Frames(1);
        Assert.Equal(TwinlinkGame.SCREEN_MENU, game.world.currentScreen);
        Assert.True(SoundManager.Instance!.isEnableBackGround);
        Assert.True(SoundManager.Instance.isEnableEffect);
        Assert.Empty(game.audio.played);
        // Silence is checked from both sides: nothing was played, and the music clip was told to
        // stop.
        Assert.Contains(game.audio.events, e => e.action == "stop" && e.clip == "music");
        Assert.False(MenuController.Instance!.isPlayingGame());
    }

    /// <summary>
    /// The stored numbers work as "off" flags, so a missing key and a stored 0 both mean on. The
    /// cases 2 and -1 show that the value is compared with zero and not with 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(2, 1, false, false)]
    [InlineData(-1, 0, false, true)]
    public void Stored_settings_read_zero_as_on_and_anything_else_as_off(int music, int effects, bool musicOn, bool effectsOn)
    {
        var prefs = new MemoryPreferenceStore();
        // The keys are written out as literals: if one were renamed, players' stored choices would
        // be lost, and the cases with a nonzero value would fail here.
        prefs.SetInt("soundbgp", music);
        prefs.SetInt("soundefp", effects);
        var game = new GameHarness(prefs);
        game.Frames(1);
        Assert.Equal(musicOn, SoundManager.Instance!.isEnableBackGround);
        Assert.Equal(effectsOn, SoundManager.Instance.isEnableEffect);
    }

    [Fact]
    public void Mode_buttons_click_record_the_mode_and_open_their_screen()
    {
        var game = new GameHarness();
        game.Frames(1);
        game.Tap(MenuScreen.SurvivalButtonCentre);
        Assert.Equal(TwinlinkGame.SCREEN_SURVIVAL, game.world.currentScreen);
        Assert.Equal(MODE_GAME.MODE_SURVIVAL, MenuController.Instance!.curentGameMode);
        // First() holds the click to its place ahead of the new screen's music in the list.
        Assert.Equal("click", game.audio.played.First());
        game.Frames(1);
        Assert.Contains("musicSUR", game.audio.played);
        WaitForPlay(game);

        // Home destroys the old menu controller; the new menu's one takes over.
        var old = MenuController.Instance;
        game.TapNamed("home");
        game.Frames(1);
        Assert.Equal(TwinlinkGame.SCREEN_MENU, game.world.currentScreen);
        Assert.NotSame(old, MenuController.Instance);
        // The mode is not carried over: the new controller starts at MODE_NORMAL although survival
        // was played last.
        Assert.Equal(MODE_GAME.MODE_NORMAL, MenuController.Instance!.curentGameMode);

        game.Tap(MenuScreen.NormalButtonCentre);
        Assert.Equal(TwinlinkGame.SCREEN_NORMAL, game.world.currentScreen);
        Assert.Equal(MODE_GAME.MODE_NORMAL, MenuController.Instance!.curentGameMode);
    }

    [Fact]
    public void Rate_opens_the_store_page_without_a_click()
    {
        var game = new GameHarness();
        game.Frames(1);
        game.Tap(MenuScreen.RateButtonCentre);
        Assert.Equal(new[] { "market://details?id=io.twinlink.game" }, game.app.opened);
        // Effects are on when nothing is stored, so a missing click comes from this button and not
        // from the setting.
        Assert.DoesNotContain("click", game.audio.played);
    }

    [Fact]
    public void Settings_toggles_act_at_once_and_are_stored_only_by_done()
    {
        var game = new GameHarness();
        game.Frames(1);
        game.Tap(MenuScreen.SurvivalButtonCentre);
        WaitForPlay(game);
        game.TapNamed("settings");
        var music = game.Find("tic1")!;

        game.TapNamed("tic1");
        Assert.False(SoundManager.Instance!.isEnableBackGround);
        // The toggle shows its state by its sprite, which changes on the same object, so the
        // reference taken before the tap still serves.
        Assert.Equal(game.world.Service<GameAssets>()!.toggleOff, music.GetComponent<UIImage>()!.sprite);
        Assert.Equal("stop", game.audio.events.Last().action);
        // Cleared so that the list below holds only what switching the music back on plays.
        game.audio.Clear();
        game.TapNamed("tic1");
        Assert.Equal(new[] { "musicSUR" }, game.audio.played); // the survival screen plays its own track; no click
        game.TapNamed("tic2");
        Assert.False(SoundManager.Instance.isEnableEffect);
        // The effect is already off in SoundManager, yet its key is still missing: a tap changes
        // the running game and leaves the store alone.
        Assert.False(game.prefs.HasKey("soundefp"));

        var saves = game.prefs.saveCount;
        game.TapNamed("done");
        // The default of -1 tells a key that was never written from a stored 0. Music was tapped
        // twice and is on again, so 0; effects were tapped once, so 1.
        Assert.Equal(0, game.prefs.GetInt("soundbgp", -1));
        Assert.Equal(1, game.prefs.GetInt("soundefp", -1));
        // Both settings go out in one save.
        Assert.Equal(saves + 1, game.prefs.saveCount);
        Assert.Null(game.Find("panelSetting"));
    }

    [Fact]
    public void A_toggle_left_unsaved_is_forgotten_at_the_next_menu_start()
    {
        // Both harnesses share this store, so the second starts with just what the first one
        // wrote.
        var prefs = new MemoryPreferenceStore();
        var game = new GameHarness(prefs);
        game.Frames(1);
        game.Tap(MenuScreen.NormalButtonCentre);
        WaitForPlay(game);
        game.TapNamed("settings");
        game.TapNamed("tic1");
        Assert.False(SoundManager.Instance!.isEnableBackGround);

        // The app is closed with the panel open; the next run reads what was stored.
        var next = new GameHarness(prefs);
        next.Frames(1);
        Assert.True(SoundManager.Instance!.isEnableBackGround);
    }

    [Fact]
    public void The_menu_opens_the_settings_how_to_play_both_boards_and_quit_and_esc_closes_each()
    {
        var game = new GameHarness();
        // Sign-in takes frames; waiting here means the leaderboards further down open for a
        // signed-in player.
        game.FramesUntil(() => game.world.Service<Twinlink.Game.Services.IGamesService>()!.isSignedIn);

        game.TapNamed("Settings");
        game.TapNamed("tic1");
        Assert.False(SoundManager.Instance!.isEnableBackGround);
        Assert.DoesNotContain(game.audio.events, e => e.action == "play" && e.clip == "music"); // the menu stays silent
        game.TapNamed("done");
        Assert.Null(game.Find("panelSetting"));
        Assert.Equal(1, game.prefs.GetInt(MenuController.KEY_SETTING_SOUND_BG));

        game.TapNamed("HowToPlay");
        Assert.NotNull(game.Find("closeHowTo"));
        Assert.Null(game.Find("showMe")); // no board here to show a pair on
        game.Back();
        game.Frames(1);
        Assert.Null(game.Find("panelHowToPlay"));
        // One Back closes only the panel on top. Had the same press also reached the menu, the
        // quit question would now be open.
        Assert.Null(game.Find("panelQuit"));

        game.TapNamed("Leaderboards");
        game.Frames(2);
        var assets = game.world.Service<GameAssets>()!;
        // The chosen tab is known by its sprite: buttonPlay marks it and buttonNeutral the other
        // one. After the switch the marks must have moved.
        Assert.Equal(assets.buttonPlay, game.Find("tabNormal")!.GetComponent<UIImage>()!.sprite);
        Assert.Equal(assets.buttonNeutral, game.Find("tabSurvival")!.GetComponent<UIImage>()!.sprite);
        game.TapNamed("tabSurvival");
        game.Frames(2);
        // Changing tabs must leave one living overlay and not stack a second on the first;
        // Alive.Is leaves destroyed ones out of the count.
        Assert.Single(game.world.FindAll<Twinlink.Game.Services.LeaderboardOverlay>(), o => Alive.Is(o));
        Assert.Equal(assets.buttonPlay, game.Find("tabSurvival")!.GetComponent<UIImage>()!.sprite);
        game.Back();
        game.Frames(1);
        Assert.Null(game.Find("leaderboardOverlay"));
        Assert.Null(game.Find("panelQuit"));

        game.TapNamed("Quit");
        Assert.NotNull(game.Find("panelQuit"));
        game.TapNamed("quitOk");
        Assert.True(game.world.quitRequested);
    }
}
