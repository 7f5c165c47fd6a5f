using Twinlink.Desktop.Cli;
using Twinlink.Engine;
using Twinlink.Game.Kit;

namespace Twinlink.Desktop.Host;

/// <summary>No window and no sound: the frame loop on a simulated 60 fps clock, as fast as the CPU allows.</summary>
public static class HeadlessRunner
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(HostOptions options, IPreferenceStore prefs, ILog log, StopSignal stop, StartupTimings timings)
    {
        var app = new DesktopAppControl(options.appId, log, launch: false);
        Session session;
        try
        {
            // Nothing is drawn or heard, so no picture or sound is ever made.
            var assets = GeneratedAssets.Describe(cache: null, loadMusic: false);
            session = Session.Start(options, prefs, new SilentAudioDevice(), app, log, options.window.width, options.window.height, assets);
        }
        catch (Exception e)
        {
            log.Tell($"the game could not start: {e}");
            return 1;
        }
        timings.Mark("game ready");

        var crashed = false;
        try
        {
            while (!stop.requested)
            {
                session.world.input.Feed(default, false);
                if (session.Step(FrameSeconds, FrameSeconds)) break;
            }
        }
        catch (Exception e)
        {
            log.Tell($"stopped by an error in frame {session.frames + 1}: {e}");
            crashed = true;
        }
        timings.Mark("frames done");
        return session.End(crashed);
    }
}
