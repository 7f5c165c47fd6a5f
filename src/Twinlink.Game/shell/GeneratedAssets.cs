/*
 * Fills one GameAssets with generated pictures and clips, so that screens can fetch them from the
 * world's services by role. The work is split: music and sound effects are started in the
 * background, the art is drawn on the calling thread, and the results meet in a single object
 * initializer. Make itself keeps nothing between calls, so each call goes through the generators
 * again.
 */
using Twinlink.Game.Content;

namespace Twinlink.Game.Shell;

/// <summary>The screens' assets from the game's own art and sound generators.</summary>
public static class GeneratedAssets
{
    public static GameAssets Make()
    {
        // The music takes longest; it is made on worker threads while the rest is drawn.
        var (music, musicSUR) = SoundBank.StartMusic();
        // Started before the art so that the two overlap; run one after the other, the wait would
        // be their sum rather than about the longer of the two.
        var soundsBuilding = Task.Run(SoundBank.Build);
        var art = ArtBook.Build();
        // Blocks until the effects are ready, and rethrows a failed build's own exception where
        // Result would wrap it in an AggregateException.
        var sounds = soundsBuilding.GetAwaiter().GetResult();
        // Generator names tell the look, asset names the role: ButtonGreen becomes buttonPlay,
        // which the menu's NORMAL and STAY buttons both wear. A member left out of this list keeps
        // whatever default GameAssets gives it.
        return new GameAssets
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
}
