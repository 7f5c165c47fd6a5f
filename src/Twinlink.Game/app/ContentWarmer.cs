using Twinlink.Engine;
using Twinlink.Game.Content;
using Twinlink.Game.Kit;

namespace Twinlink.Game.App;

/// <summary>Fills a cache that is not yet complete: every picture and sound nobody has asked for
/// yet is made on background threads and written, so later starts only read. What a screen
/// asks for meanwhile is made on its own thread, once (each sprite and clip makes itself once).</summary>
public static class ContentWarmer
{
    /// <summary>Starts filling; null when the cache is already complete.</summary>
    public static Task? Start(GameAssets assets, ContentCache cache)
    {
        if (cache.complete) return null;
        return Task.Run(() =>
        {
            cache.RemoveLeftovers();
            var jobs = new List<Action>();
            foreach (var s in Sprites(assets))
                jobs.Add(() =>
                {
                    if (s.hasPixels) return;
                    _ = s.Pixels;
                    // Written now; the renderer reads it back when it first draws the sprite.
                    if (s.NativeHandle == null) s.ReleasePixels();
                });
            foreach (var c in Clips(assets))
                jobs.Add(() =>
                {
                    if (c.hasSamples) return;
                    _ = c.Samples;
                    if (c.NativeHandle == null) c.ReleaseSamples();
                });
            // Half the cores at most: the first screens are being drawn at the same time.
            Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, j => j());
            // The music makes itself on threads of its own; the cache is whole once it is written too.
            Task.WaitAll(assets.ClipBackGround, assets.ClipBackGroundSUR);
            cache.MarkComplete();
            cache.RemoveOtherBuilds();
        });
    }

    private static IEnumerable<Sprite> Sprites(GameAssets a)
    {
        // The menu's pieces first: the first screen may be waiting for them.
        Sprite[] first = [a.menuBackground, a.titlePlate, a.buttonPlay, a.buttonSurvival, a.buttonNeutral, a.iconRate, a.iconSettings, a.iconLeaderboard];
        var rest = new[]
        {
            a.buttonDanger, a.iconBack, a.iconHome, a.iconHint, a.iconShop, a.iconHeart, a.toggleOn, a.toggleOff, a.panelCard,
            a.topBar, a.sliderBackground, a.starOn, a.starOff, a.bannerPlate, a.counterBadge, a.SpriteRocket, a.SpriteFind,
            a.SpriteTime, a.selectionHighlight, a.rocketFlying, a.particleDot, a.rulePicture, a.selectionHighlightStrong,
            a.hintHighlight, a.hintHighlightStrong, a.SpriteRocketStrong, a.SpriteFindStrong, a.SpriteTimeStrong,
        }.Concat(a.spriteSliderList).Concat(a.spriteItem).Concat(a.spriteBG).Concat(a.spriteItemStrong);
        return first.Concat(rest).Distinct();
    }

    private static IEnumerable<AudioClip> Clips(GameAssets a) =>
        a.clipGetScore.Concat([a.clipGameOver, a.clipBuy, a.clipCountScore, a.clipRocket, a.clipWin, a.clipWrong, a.clipClick, a.clipSellectItem]);
}
