/*
 * Shows a play screen's background, title, home and settings buttons and starts its music, with no
 * board behind them. Build wires everything to one component, which the frame hooks and button
 * callbacks then share; its survival flag picks the tune. Sound choices are stored, and the store
 * page opened, through MenuController.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Shell;

/// <summary>A play screen whose controller is not built yet: its background, the way home and the settings.</summary>
public sealed class PlaceholderPlayScreen : Behaviour
{
    public SettingsPanel settings = null!;
    public bool survival;

    public static readonly Vector2 HomeButtonCentre = new(52, 52);
    public static readonly Vector2 SettingsButtonCentre = new(488, 52);

    public static void Build(World world, bool survival)
    {
        Persistent.Ensure(world);
        Persistent.EnsureMenuController(world, survival ? MODE_GAME.MODE_SURVIVAL : MODE_GAME.MODE_NORMAL);
        var assets = world.Service<GameAssets>()!;
        var root = UiKit.Fill(survival ? "SurvivalCanvas" : "NormalCanvas", null);
        // Picture 0 is for NORMAL and 1 for SURVIVAL, so a non-empty spriteBG needs both; an empty
        // one gives no picture.
        UiKit.Image(root, assets.spriteBG.Length > 0 ? assets.spriteBG[survival ? 1 : 0] : null, blocks: false);
        // Created before the buttons, because their callbacks are bound to this instance; its
        // settings field is filled in below, before the root enters the world.
        var screen = root.AddComponent(new PlaceholderPlayScreen { survival = survival });
        var column = UiKit.Column("column", root);
        UiKit.Button(column, "home", assets.iconHome, null, screen.home, UiKit.TopLeft, HomeButtonCentre, new Vector2(80, 80));
        UiKit.Button(column, "settings", assets.iconSettings, null, screen.openSettings, UiKit.TopLeft, SettingsButtonCentre, new Vector2(80, 80));
        UiKit.Label(column, "title", survival ? "SURVIVAL" : "NORMAL", 48, UiKit.Top, new Vector2(0, 52), new Vector2(300, 60));
        screen.settings = SettingsPanel.Build(root, assets, screen.closeSettings, () =>
        {
            SoundManager.Instance?.playClickSound();
            MenuController.openStorePage(world);
        });
        world.Add(root);
    }

    protected override void OnFirstRun()
    {
        if (survival) SoundManager.Instance?.playBackgoundSUR();
        else SoundManager.Instance?.playBackgound();
    }

    protected override void OnFrame()
    {
        if (world.input.backPressed) home();
    }

    public void openSettings()
    {
        if (settings.panel.activeSelf) return;
        SoundManager.Instance?.playClickSound();
        settings.tic1.resetUI();
        settings.tic2.resetUI();
        settings.panel.SetActive(true);
    }

    public void closeSettings()
    {
        // saveSettingSound plays the click itself, so none is played here.
        MenuController.Instance?.saveSettingSound();
        settings.panel.SetActive(false);
    }

    /// <summary>Back to the menu, whose new controller takes over.</summary>
    public void home()
    {
        SoundManager.Instance?.playClickSound();
        // The old controller gives up Instance before the menu loads; were it still held, the new
        // one's Claim could fail, and its OnCreate would then return before setting dailyDay.
        if (MenuController.Instance is { } menu)
        {
            world.Destroy(menu.sceneObject);
            MenuController.Instance = null;
        }
        world.LoadScreen(TwinlinkGame.SCREEN_MENU);
    }
}
