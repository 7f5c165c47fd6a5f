using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>A second copy on a data dir in use says why in a window of its own, and goes.</summary>
public class SecondCopyWindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public SecondCopyWindowTests(XServer x) { this.x = x; }

    [WindowFact]
    public void The_second_copy_shows_why_it_cannot_run_and_exits_1_when_clicked()
    {
        using var first = TwinlinkWindow.Start(x, "--mode", "normal");
        first.WaitForWindow(TimeSpan.FromSeconds(60));

        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.display, ["TWINLINK_VERBOSE"] = null };
        using var second = new TwinlinkProcess(TwinlinkExe.StartInfo(new[] { "--data-dir", first.dataDir, "--window", "400x300" }, env));
        string? id = null;
        Assert.True(TwinlinkWindow.WaitUntil(() => (id = TwinlinkWindow.FindWindow(x.display, second.pid)) != null || second.hasExited, TimeSpan.FromSeconds(60)),
            "the second copy showed no window");
        Assert.NotNull(id);
        Assert.Contains("another copy of Twinlink is already running", second.stderrSoFar);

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
