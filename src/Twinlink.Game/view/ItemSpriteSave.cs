using Twinlink.Engine;
using Twinlink.Game.Kit;

namespace Twinlink.Game.View;

/// <summary>The art tables of the board: tile pictures, the rocket picture, one colour per cell code, backgrounds.</summary>
public sealed class ItemSpriteSave : Behaviour
{
    public static ItemSpriteSave? Instance => Singleton.Current<ItemSpriteSave>();

    public Sprite[] spriteItem = Array.Empty<Sprite>();
    public Sprite? SpriteRocket;
    public Sprite? SpriteFind;
    public Sprite? SpriteTime;
    public Rgba[] colorEffectList = NoColours;

    // Not Array.Empty: that one is compiled at start for each value type of the game.
    private static readonly Rgba[] NoColours = new Rgba[0];
    public Sprite[] spriteBG = Array.Empty<Sprite>();

    /// <summary>The number of tile pictures, and so the rocket's code.</summary>
    public int P => spriteItem.Length;

    protected override void OnCreate() { Singleton.Claim(this); }

    protected override void OnDestroy() { Singleton.Release(this); }

    public Rgba colorOf(int itemType) =>
        itemType >= 0 && itemType < colorEffectList.Length ? colorEffectList[itemType] : Rgba.White;
}
