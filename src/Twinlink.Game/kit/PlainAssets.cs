/*
 * Builds a complete GameAssets without drawing or synthesising anything: local helpers make a 2 by
 * 2 single-colour sprite or a clip of zero samples, and one object initialiser fills the set with
 * them. Names passed to the helpers tell the otherwise identical assets apart. Every call builds
 * new objects, and nothing is cached or shared between calls.
 */
using Twinlink.Engine;

namespace Twinlink.Game.Kit;

/// <summary>Flat stand-ins for every asset: tiny sprites and silent clips. Headless runs and tests
/// that never look or listen use them, so they start in no time.</summary>
public static class PlainAssets
{
    /// <summary>
    /// The pictures count sets the length of both tile arrays and, with three more entries, of the
    /// effect colours; backgrounds sets only spriteBG. Zero gives empty tile or background arrays,
    /// while a negative count makes Enumerable.Range throw.
    /// </summary>
    public static GameAssets Make(int pictures = 32, int backgrounds = 6)
    {
        // Splits rgb into red, green and blue bytes, adds an opaque alpha and repeats the four
        // bytes for 4 pixels, 16 bytes in all; 0x808080 gives 128, 128, 128, 255.
        Sprite S(string name, uint rgb = 0x808080) =>
            new(name, 2, 2, Enumerable.Range(0, 4).SelectMany(_ => new[] { (byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255 }).ToArray(), 2);
        AudioClip C(string name) => new(name, 1000, new float[20]);
        // Tile greys cycle through 15 shades so each channel stays within a byte: tile 0 is
        // 0x101010, tile 14 is 0xF0F0F0 and tile 15 is 0x101010 again. Effect colours differ only
        // in red, i / 35 with the default 32 pictures. Both music tasks are already completed, so
        // a consumer can take their clips without waiting.
        var a = new GameAssets
        {
            menuBackground = S("menuBackground"),
            titlePlate = S("titlePlate"),
            buttonPlay = S("buttonPlay"),
            buttonSurvival = S("buttonSurvival"),
            buttonNeutral = S("buttonNeutral"),
            buttonDanger = S("buttonDanger"),
            iconRate = S("iconRate"),
            iconBack = S("iconBack"),
            iconHome = S("iconHome"),
            iconSettings = S("iconSettings"),
            iconHint = S("iconHint"),
            iconShop = S("iconShop"),
            iconLeaderboard = S("iconLeaderboard"),
            iconHeart = S("iconHeart"),
            toggleOn = S("toggleOn"),
            toggleOff = S("toggleOff"),
            panelCard = S("panelCard"),
            topBar = S("topBar"),
            sliderBackground = S("sliderBackground"),
            spriteSliderList = new[] { S("sliderGreen"), S("sliderYellow"), S("sliderRed") },
            starOn = S("starOn"),
            starOff = S("starOff"),
            bannerPlate = S("bannerPlate"),
            counterBadge = S("counterBadge"),
            rulePicture = S("rulePicture"),
            spriteItem = Enumerable.Range(0, pictures).Select(i => S($"tile{i}", (uint)(0x101010 * (i % 15 + 1)))).ToArray(),
            SpriteRocket = S("rocketTile"),
            SpriteFind = S("findTile"),
            SpriteTime = S("timeTile"),
            selectionHighlight = S("highlight"),
            spriteItemStrong = Enumerable.Range(0, pictures).Select(i => S($"tileStrong{i}", (uint)(0x101010 * (i % 15 + 1)))).ToArray(),
            selectionHighlightStrong = S("highlightStrong"),
            hintHighlight = S("hint"),
            hintHighlightStrong = S("hintStrong"),
            SpriteRocketStrong = S("rocketTileStrong"),
            SpriteFindStrong = S("findTileStrong"),
            SpriteTimeStrong = S("timeTileStrong"),
            rocketFlying = S("rocket"),
            particleDot = S("dot"),
            spriteBG = Enumerable.Range(0, backgrounds).Select(i => S($"bg{i}")).ToArray(),
            colorEffectList = Enumerable.Range(0, pictures + 3).Select(i => new Rgba(i / (pictures + 3f), 0.5f, 0.5f, 1f)).ToArray(),
            clipGetScore = Enumerable.Range(0, 5).Select(i => C($"getScore{i}")).ToArray(),
            clipGameOver = C("gameOver"),
            clipBuy = C("buy"),
            clipCountScore = C("countScore"),
            clipRocket = C("rocket"),
            clipWin = C("win"),
            clipWrong = C("wrong"),
            clipClick = C("click"),
            clipSellectItem = C("select"),
            ClipBackGround = Task.FromResult(C("music")),
            ClipBackGroundSUR = Task.FromResult(C("musicSUR")),
        };
        return a;
    }
}
