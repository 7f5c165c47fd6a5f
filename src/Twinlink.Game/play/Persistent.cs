/*
 * Builds the scene objects that carry the sound player, the services and the board's art, filling
 * them from GameAssets. Ensure looks GameAssets up as a world service and throws if it is not
 * registered yet, while EnsureArt is handed it. Neither method looks for an earlier instance, so
 * each call builds and adds new objects.
 */
using Twinlink.Engine;
using Twinlink.Game.Kit;

namespace Twinlink.Game.Play;

/// <summary>The lasting single instances every screen needs. Each screen asks for them; the ones
/// that already live from an earlier screen are kept and the new copies destroy themselves.</summary>
public static class Persistent
{
    public static void Ensure(World world)
    {
        var assets = world.Service<GameAssets>() ?? throw new InvalidOperationException("assets are made before any screen");
        var o = new SceneObject("SoundManager");
        // Each background track goes in as a clip if its load has finished, otherwise as the
        // pending task, so at most one of the two is set. A failed load also counts as not ready
        // and is passed on as pending.
        o.AddComponent(new SoundManager
        {
            clipGetScore = assets.clipGetScore,
            clipGameOver = assets.clipGameOver,
            clipBuy = assets.clipBuy,
            clipCountScore = assets.clipCountScore,
            clipRocket = assets.clipRocket,
            ClipBackGround = Ready(assets.ClipBackGround),
            ClipBackGroundSUR = Ready(assets.ClipBackGroundSUR),
            pendingBackGround = Ready(assets.ClipBackGround) == null ? assets.ClipBackGround : null,
            pendingBackGroundSUR = Ready(assets.ClipBackGroundSUR) == null ? assets.ClipBackGroundSUR : null,
            clipWin = assets.clipWin,
            clipWrong = assets.clipWrong,
            clipClick = assets.clipClick,
            clipSellectItem = assets.clipSellectItem,
        });
        world.Add(o);

        var services = new SceneObject("Services");
        services.AddComponent(new Services.Dispatcher());
        world.Add(services);
        var leaderboard = new SceneObject("LeaderBoardManager");
        leaderboard.AddComponent(new Services.LeaderBoardManager());
        world.Add(leaderboard);
    }

    /// <summary>
    /// Reads Result only after success, so it neither blocks nor rethrows; a null, running, failed
    /// or cancelled task gives null.
    /// </summary>
    private static AudioClip? Ready(Task<AudioClip>? task) => task is { IsCompletedSuccessfully: true } ? task.Result : null;

    /// <summary>The board's art tables, once for the whole run.</summary>
    public static void EnsureArt(World world, GameAssets assets)
    {
        var o = new SceneObject("ItemSpriteSave");
        o.AddComponent(new View.ItemSpriteSave
        {
            spriteItem = assets.spriteItem,
            SpriteRocket = assets.SpriteRocket,
            SpriteFind = assets.SpriteFind,
            SpriteTime = assets.SpriteTime,
            colorEffectList = assets.colorEffectList,
            spriteBG = assets.spriteBG,
        });
        world.Add(o);
    }
}
