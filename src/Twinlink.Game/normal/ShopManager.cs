/*
 * Sells a life or a hint for stars, counted in totalStar, a working copy of the balance that
 * resetView takes from its caller. Both taps go through buy, which either refuses with a sound or
 * deducts the cost, redraws the total and reports to the controller. Call resetView before any
 * tap, since totalStar starts at zero.
 */
using System.Globalization;
using Twinlink.Engine;
using Twinlink.Game.Kit;

namespace Twinlink.Game.Normal;

/// <summary>The star shop: one life or one hint at a time, for stars.</summary>
public sealed class ShopManager : Behaviour
{
    /// <summary>The controller whose shop this is.</summary>
    public GameController? controller;
    public UILabel? totalStarTxt;
    public UILabel? costLifeTxt;
    public UILabel? costFindTxt;
    public int costLife = Board.Rules.PRICE_LIFE;
    public int costFind = Board.Rules.PRICE_HINT;
    public int totalStar;

    private static string text(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void resetView(int ttStar)
    {
        if (costLifeTxt != null) costLifeTxt.text = text(costLife);
        if (costFindTxt != null) costFindTxt.text = text(costFind);
        if (totalStarTxt != null) totalStarTxt.text = text(ttStar);
        totalStar = ttStar;
    }

    public void tapBuy1() { buy(costLife, life: 1, find: 0); }

    public void tapBuy2() { buy(costFind, life: 0, find: 1); }

    private void buy(int cost, int life, int find)
    {
        // Exactly the cost is enough: 5 stars at cost 5 buys and leaves 0.
        if (totalStar < cost)
        {
            SoundManager.Instance?.playWrong();
            return;
        }
        SoundManager.Instance?.playBuy();
        totalStar -= cost;
        if (totalStarTxt != null) totalStarTxt.text = text(totalStar);
        controller?.updateFromShop(totalStar, life, find);
    }
}
