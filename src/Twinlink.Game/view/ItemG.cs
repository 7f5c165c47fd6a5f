/*
 * Shows one tile and turns a press on it into a selection that the current controller then
 * handles. On the first run it picks a picture from itemType, which must be set by then, and takes
 * its scale from the controller. The selection and the hint share the sellectedBG frame: a press
 * shows it steadily, OnFrame blinks it while isSuggested holds, and selection wins when both are
 * set.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Play;
using Twinlink.Game.Shell;

namespace Twinlink.Game.View;

/// <summary>The view of one tile: its picture, its press, its selection and hint highlight, its break effects.</summary>
public sealed partial class ItemG : Behaviour, ITileView
{
    public int itemType { get; set; }
    public SpriteRenderer? myRender;
    public effect_broken? brokenEff;
    public effect_broken? brokenEff2;
    public effect_broken? brokenEff3;
    /// <summary>The tile's one frame: shown while selected, blinking while hinted.</summary>
    public SceneObject? sellectedBG;
    public bool isSellected;
    public int locationIndexX { get; set; }
    public int locationIndexY { get; set; }
    public bool isSuggested;
    public float counter;

    protected override void OnFirstRun()
    {
        myRender = sceneObject.GetComponent<SpriteRenderer>();
        var art = ItemSpriteSave.Instance;
        if (art != null && myRender != null)
        {
            var p = art.P;
            if (itemType < p && itemType >= 0) myRender.sprite = art.spriteItem[itemType];
            else if (itemType == p) myRender.sprite = art.SpriteRocket;
            // bonus tiles keep their template's own picture
        }
        // Runs after the choice above because, when GameAssets is present, its picture for this
        // code replaces the one just set.
        refreshLook();
        var s = MenuController.currentController()?.scaleItemSize ?? 1f;
        sceneObject.localScale = new System.Numerics.Vector3(s, s, 1);
    }

    protected override void OnFrame()
    {
        // One blink lasts about 0.6 seconds of counter: hidden up to 0.3, shown from there until
        // the reset to 0. Selection freezes counter, so the frame stays lit.
        if (isSellected || !isSuggested) return;
        counter += world.clock.deltaTime;
        if (counter <= 0.3f)
        {
            sellectedBG?.SetActive(false);
        }
        else
        {
            showFrame();
            if (counter >= 0.6f) counter = 0f;
        }
    }

    /// <summary>Shows the frame in the look of what it says now: the selection, or the hint blinking.</summary>
    private void showFrame()
    {
        refreshFrame();
        sellectedBG?.SetActive(true);
    }

    protected override void OnPointerPress()
    {
        if (MenuController.Instance is not { } menu || !menu.isPlayingGame()) return;
        if (!world.input.pressedThisFrame) return;
        if (isSellected) return;
        // Set before clickItem, so a disSellected called during that call is not overwritten
        // afterwards.
        isSellected = true;
        showFrame();
        MenuController.currentController()?.clickItem(this);
    }

    public void setSuggested(bool isSug) { isSuggested = isSug; }

    public void disSellected()
    {
        isSellected = false;
        sellectedBG?.SetActive(false);
    }

    public void startEffect(int indexEffect)
    {
        var effect = indexEffect switch
        {
            1 => brokenEff2,
            0 => brokenEff,
            _ => brokenEff3,
        };
        // A started effect leaves the tile and is destroyed a second later while the field still
        // refers to it, hence the Alive check.
        if (effect == null || !Alive.Is(effect)) return;
        var colour = ItemSpriteSave.Instance?.colorOf(itemType) ?? Rgba.White;
        effect.startEffect(colour);
    }
}
