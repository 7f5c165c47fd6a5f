using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>A second copy on a data dir in use brings the running one to the front, says why in a
/// window of its own, and goes.</summary>
public class SecondCopyWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public SecondCopyWindowTests(XServer x) { this.x = x; }

    [WindowFact]
    public void The_second_copy_brings_the_first_to_the_front_shows_why_in_a_notice_that_fits_and_exits_1_when_clicked()
    {
        using var first = TwinlinkWindow.Start(x, "--mode", "normal");
        first.WaitForWindow(TimeSpan.FromSeconds(60));
        first.FocusAway();

        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.display, ["TWINLINK_VERBOSE"] = null };
        using var second = new TwinlinkProcess(TwinlinkExe.StartInfo(new[] { "--data-dir", first.dataDir, "--window", "2400x1600" }, env));
        string? id = null;
        Assert.True(TwinlinkWindow.WaitUntil(() => (id = TwinlinkWindow.FindWindow(x.display, second.pid)) != null || second.hasExited, TimeSpan.FromSeconds(60)),
            "the second copy showed no window");
        Assert.NotNull(id);
        Assert.Contains("another copy of Twinlink is already running", second.stderrSoFar);
        // The running copy came to the front, and the notice fits the screen.
        Assert.True(TwinlinkWindow.WaitUntil(() => first.LogText().Contains("brought to the front by a second copy"), TimeSpan.FromSeconds(20)), first.LogText());
        var geometry = Tools.Run("xdotool", new[] { "getwindowgeometry", id! }, TimeSpan.FromSeconds(10), new Dictionary<string, string> { ["DISPLAY"] = x.display });
        var size = string.Join(" ", geometry.stdoutLines);
        Assert.Contains("Geometry:", size);
        var wh = size[(size.IndexOf("Geometry:", StringComparison.Ordinal) + 9)..].Trim().Split(' ')[0].Split('x').Select(int.Parse).ToArray();
        var (dw, dh) = first.DisplaySize();
        Assert.True(wh[0] <= dw && wh[1] <= dh, $"the notice of {wh[0]}x{wh[1]} fits a {dw}x{dh} screen");

        // Held until it goes: the notice reads the button's state once a frame, and on a busy
        // machine a frame can outlast a short click.
        Tools.XdoTool(x.display, "mousemove", "--window", id!, "200", "150", "mousedown", "1");
        TwinlinkWindow.WaitUntil(() => second.hasExited, TimeSpan.FromSeconds(20));
        Tools.XdoTool(x.display, "mouseup", "1");
        var done = second.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(done.exitCode == 1, done.ToString());
        Assert.False(first.process.hasExited, $"the first copy plays on\n{(first.process.hasExited ? first.process.WaitForExit(TimeSpan.FromSeconds(5)) : "")}\n{first.LogText()}");
    }
}
