using System.Globalization;
using Twinlink.Engine;

namespace Twinlink.Game.Normal;

/// <summary>The caption of a button that buys a life outside the shop, with the shop's own price.</summary>
public sealed class ShopPrice : Behaviour
{
    public UILabel? caption;
    public Func<ShopManager?> shop = () => null;

    protected override void OnEnable()
    {
        if (caption != null && shop() is { } s) caption.text = "BUY A LIFE FOR " + s.costLife.ToString(CultureInfo.InvariantCulture) + " STARS";
    }
}
