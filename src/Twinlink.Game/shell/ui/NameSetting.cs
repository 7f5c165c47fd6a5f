using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Services;
using Twinlink.Game.Services.Online;

namespace Twinlink.Game.Shell.UI;

/// <summary>The menu settings' PLAYER NAME button, there only with a leaderboard server: it opens
/// the name panel with the current name, and a name taken there goes to the server.</summary>
public sealed class NameSetting : Behaviour
{
    public static readonly Vector2 Offset = new(0, 215);
    public static readonly Vector2 Size = new(300, 76);

    /// <summary>The RATE button of the same row, which moves aside when both are shown.</summary>
    public SceneObject? rate;
    public Func<World, bool> rateShown = _ => false;

    public static void Build(SceneObject card, GameAssets assets, SceneObject rate, Func<World, bool> rateShown)
    {
        var button = UiKit.Button(card, "playerName", assets.buttonNeutral, "PLAYER NAME", () => { }, UiKit.Centre, Offset, Size, 28);
        var setting = button.sceneObject.AddComponent(new NameSetting { rate = rate, rateShown = rateShown });
        button.onClick = setting.tap;
    }

    protected override void OnCreate()
    {
        // On the menu only: a play screen is recorded as a run, and its replay has no panel to type into.
        if (world.Service<IGamesService>() is not OnlineGamesService || world.currentScreen != TwinlinkGame.SCREEN_MENU)
        {
            sceneObject.SetActive(false);
            return;
        }
        if (rate == null || !rateShown(world)) return;
        // Both in one row, half as wide each.
        var half = new Vector2(200, Size.Y);
        Place(sceneObject, new Vector2(105, Offset.Y), half);
        Place(rate, new Vector2(-105, Offset.Y), half);
    }

    private static void Place(SceneObject o, Vector2 offset, Vector2 size)
    {
        var rect = o.GetComponent<UIRect>()!;
        rect.offset = offset;
        rect.size = size;
        if (o.Find("caption")?.GetComponent<UIRect>() is { } caption) caption.size = size;
    }

    public void tap()
    {
        if (world.Service<IGamesService>() is not OnlineGamesService online) return;
        PlayerNamePanel.Show(world, online.playerName, canCancel: true, online.Rename);
    }
}
