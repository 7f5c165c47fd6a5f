using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>Every sprite and clip the screens use, made once per run by the game's own generators.</summary>
public sealed class GameAssets
{
    // menu and shared UI
    public Sprite menuBackground = null!;
    public Sprite titlePlate = null!;
    public Sprite buttonPlay = null!;
    public Sprite buttonSurvival = null!;
    public Sprite buttonNeutral = null!;
    public Sprite buttonDanger = null!;
    public Sprite iconRate = null!;
    public Sprite iconBack = null!;
    public Sprite iconHome = null!;
    public Sprite iconSettings = null!;
    public Sprite iconHint = null!;
    public Sprite iconShop = null!;
    public Sprite iconLeaderboard = null!;
    public Sprite iconHeart = null!;
    public Sprite toggleOn = null!;
    public Sprite toggleOff = null!;
    public Sprite panelCard = null!;
    public Sprite topBar = null!;
    public Sprite sliderBackground = null!;
    public Sprite[] spriteSliderList = Array.Empty<Sprite>();
    public Sprite starOn = null!;
    public Sprite starOff = null!;
    public Sprite bannerPlate = null!;
    public Sprite counterBadge = null!;
    public Sprite rulePicture = null!;

    // board art
    public Sprite[] spriteItem = Array.Empty<Sprite>();
    public Sprite SpriteRocket = null!;
    public Sprite SpriteFind = null!;
    public Sprite SpriteTime = null!;
    public Sprite selectionHighlight = null!;
    // the high-contrast pictures and frames, and the hint's own frame
    public Sprite[] spriteItemStrong = Array.Empty<Sprite>();
    public Sprite selectionHighlightStrong = null!;
    public Sprite hintHighlight = null!;
    public Sprite hintHighlightStrong = null!;
    public Sprite SpriteRocketStrong = null!;
    public Sprite SpriteFindStrong = null!;
    public Sprite SpriteTimeStrong = null!;
    public Sprite rocketFlying = null!;
    public Sprite particleDot = null!;
    public Sprite[] spriteBG = Array.Empty<Sprite>();
    public Rgba[] colorEffectList = NoColours;

    // Not Array.Empty: that one is compiled at start for each value type of the game.
    private static readonly Rgba[] NoColours = new Rgba[0];

    // sounds
    public AudioClip[] clipGetScore = Array.Empty<AudioClip>();
    public AudioClip clipGameOver = null!, clipBuy = null!, clipCountScore = null!, clipRocket = null!;
    public AudioClip clipWin = null!, clipWrong = null!, clipClick = null!, clipSellectItem = null!;

    /// <summary>The music is long to make, so it is made off the main thread; the sound manager takes it when it is ready.</summary>
    public Task<AudioClip> ClipBackGround = null!;
    public Task<AudioClip> ClipBackGroundSUR = null!;
}
