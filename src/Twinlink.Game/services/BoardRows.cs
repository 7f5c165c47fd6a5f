using System.Globalization;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Services;

/// <summary>The ranked rows of a leaderboard card: a window of them that the wheel and the arrow
/// keys scroll, with a bar beside it when there are more than it holds. The player's own row
/// below the top rows is pinned under the window, so it is always seen.</summary>
public sealed class BoardRows : Behaviour
{
    /// <summary>Rows the window shows at once.</summary>
    public const int Visible = 7;
    public const float RowStep = 46;

    private List<(int rank, string name, long score, bool mine)> rows = new();
    private bool survival;
    private float top;
    private SceneObject? window;

    /// <summary>Index of the first row in the window.</summary>
    public int first { get; private set; }

    public int count => rows.Count;

    /// <summary>The top rows from <paramref name="y"/> down inside <paramref name="card"/>, and the
    /// own row pinned under them when it is not among them.</summary>
    public static BoardRows Build(SceneObject card, List<(int rank, string name, long score, bool mine)> top, (int rank, string name, long score)? own,
        bool survival, float y)
    {
        var node = UiKit.Fill("rankWindow", card);
        var view = node.AddComponent(new BoardRows { rows = top, survival = survival, top = y });
        if (own is { } o)
            LeaderboardOverlay.DrawRows(card, new[] { (o.rank, o.name, o.score, true) }, survival, y + Visible * RowStep + 8);
        return view;
    }

    protected override void OnCreate() { draw(); }

    protected override void OnFrame()
    {
        foreach (var k in world.input.keys)
        {
            if (k.key is Key.Up or Key.WheelUp) scroll(-1);
            else if (k.key is Key.Down or Key.WheelDown) scroll(1);
        }
    }

    public void scroll(int by)
    {
        var to = Math.Clamp(first + by, 0, Math.Max(0, rows.Count - Visible));
        if (to == first) return;
        first = to;
        draw();
    }

    private void draw()
    {
        if (window != null) world.DestroyNow(window);
        var node = UiKit.Fill("rankList", null);
        LeaderboardOverlay.DrawRows(node, rows.Skip(first).Take(Visible), survival, top);
        if (rows.Count > Visible)
        {
            // A track beside the rows and a thumb as long as the share of them in view.
            var length = Visible * RowStep;
            var track = UiKit.Node("scrollTrack", node, UiKit.Top, new Vector2(222, top - RowStep / 2 + length / 2), new Vector2(8, length));
            UiKit.Image(track, null, new Rgba(0.3f, 0.23f, 0.47f, 0.18f), blocks: false);
            var thumbLength = length * Visible / rows.Count;
            var at = top - RowStep / 2 + length * first / rows.Count + thumbLength / 2;
            var thumb = UiKit.Node("scrollThumb", node, UiKit.Top, new Vector2(222, at), new Vector2(8, thumbLength));
            UiKit.Image(thumb, null, new Rgba(0.3f, 0.23f, 0.47f, 0.7f), blocks: false);
        }
        window = world.Add(node, sceneObject);
    }

    /// <summary>The text of a score on a board: survival boards hold milliseconds.</summary>
    internal static string scoreText(long value, bool survival) =>
        survival ? TimeText.formatSurvived(value / 1000.0) : value.ToString(CultureInfo.InvariantCulture);
}
