using Twinlink.Engine;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Normal;

/// <summary>The normal play screen's controller.</summary>
public sealed class GameController : Behaviour
{
    public static GameController? Instance;

    public enum STATE_GAME
    {
        GAME_GETSTART = 0,
        GAME_PLAYING = 1,
        GAME_OVER = 2,
        GAME_MENU = 3,
        GAME_LVUP = 4,
        GAME_QUIT = 5,
        GAME_SHOP = 6,
    }

    public STATE_GAME curentStateGame;

    protected override void OnCreate() { Singleton.Claim(ref Instance, this); }

    protected override void OnDestroy() { Singleton.Release(ref Instance, this); }
}
