using Twinlink.Engine;
using Twinlink.Game.Content;

namespace Twinlink.Game.Kit;

/// <summary>The screens' assets from the game's own art and sound generators.</summary>
public static class GeneratedAssets
{
    /// <summary>Everything made at once, before the first frame.</summary>
    public static GameAssets Make()
    {
        // The music takes longest; it is made on worker threads while the rest is drawn.
        var (music, musicSUR) = SoundBank.StartMusic();
        var soundsBuilding = Task.Run(SoundBank.Build);
        var art = ArtBook.Build();
        var sounds = soundsBuilding.GetAwaiter().GetResult();
        return From(art, sounds, music, musicSUR);
    }

    /// <summary>Nothing made yet: each picture and sound is read from <paramref name="cache"/> or
    /// made when first drawn or played, so a run that never draws or plays makes nothing. With
    /// <paramref name="loadMusic"/> the music is got ready on worker threads (it is long to make or
    /// read), once <paramref name="musicAfter"/> has completed when given, so that it does not
    /// compete with the first frame; without, the tracks are handed over as they are and made only
    /// if played.</summary>
    public static GameAssets Describe(ContentCache? cache, bool loadMusic, Task? musicAfter = null)
    {
        var (normal, survival) = SoundBank.DescribeMusic(cache);
        AudioClip Load(AudioClip clip)
        {
            _ = clip.Samples;
            return clip;
        }
        Task<AudioClip> Ready(AudioClip clip) => !loadMusic ? Task.FromResult(clip)
            : musicAfter == null ? Task.Run(() => Load(clip))
            : musicAfter.ContinueWith(_ => Load(clip), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return From(ArtBook.Describe(cache), SoundBank.Describe(cache), Ready(normal), Ready(survival));
    }

    private static GameAssets From(ArtBook art, SoundBank sounds, Task<AudioClip> music, Task<AudioClip> musicSUR) =>
        new GameAssets
        {
            menuBackground = art.MenuBackground,
            titlePlate = art.TitlePlate,
            buttonPlay = art.ButtonGreen,
            buttonSurvival = art.ButtonOrange,
            buttonNeutral = art.ButtonBlue,
            buttonDanger = art.ButtonRed,
            iconRate = art.ButtonRate,
            iconBack = art.ButtonBack,
            iconHome = art.ButtonHome,
            iconSettings = art.ButtonSettings,
            iconHint = art.ButtonHint,
            iconShop = art.ButtonShop,
            iconLeaderboard = art.ButtonLeaderboard,
            iconHeart = art.BadgeLife,
            toggleOn = art.ToggleOn,
            toggleOff = art.ToggleOff,
            panelCard = art.Panel,
            topBar = art.TopBar,
            sliderBackground = art.SliderBackground,
            spriteSliderList = art.spriteSliderList,
            starOn = art.onStar,
            starOff = art.offStar,
            bannerPlate = art.Ribbon,
            counterBadge = art.CounterPill,
            rulePicture = art.RulePicture,
            spriteItem = art.spriteItem,
            SpriteRocket = art.SpriteRocket,
            SpriteFind = art.SpriteFind,
            SpriteTime = art.SpriteTime,
            selectionHighlight = art.SpriteSelected,
            spriteItemStrong = art.spriteItemStrong,
            selectionHighlightStrong = art.SpriteSelectedStrong,
            hintHighlight = art.SpriteHint,
            hintHighlightStrong = art.SpriteHintStrong,
            SpriteRocketStrong = art.SpriteRocketStrong,
            SpriteFindStrong = art.SpriteFindStrong,
            SpriteTimeStrong = art.SpriteTimeStrong,
            rocketFlying = art.SpriteFlyingRocket,
            particleDot = art.SpriteDot,
            spriteBG = art.spriteBG,
            colorEffectList = art.colorEffectList,
            clipGetScore = sounds.clipGetScore,
            clipGameOver = sounds.clipGameOver,
            clipBuy = sounds.clipBuy,
            clipCountScore = sounds.clipCountScore,
            clipRocket = sounds.clipRocket,
            clipWin = sounds.clipWin,
            clipWrong = sounds.clipWrong,
            clipClick = sounds.clipClick,
            clipSellectItem = sounds.clipSellectItem,
            ClipBackGround = music,
            ClipBackGroundSUR = musicSUR,
        };
}
