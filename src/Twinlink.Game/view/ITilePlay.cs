using Twinlink.Game.Kit;

namespace Twinlink.Game.View;

/// <summary>What a tile asks of the play it stands in: whether presses count now, how large tiles
/// are drawn, and who takes a pressed tile. The play session answers.</summary>
public interface ITilePlay : IPlayState
{
    float scaleItemSize { get; }

    void clickItem(ItemG tile);
}
