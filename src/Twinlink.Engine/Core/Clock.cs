namespace Twinlink.Engine;

/// <summary>Frame time as the game sees it. The host feeds real time; tests step a fixed dt.</summary>
public sealed class Clock
{
    /// <summary>Duration of the last frame in seconds (game time).</summary>
    public float deltaTime { get; private set; }

    /// <summary>Game time since start, the sum of every frame's duration.</summary>
    public double time { get; private set; }

    /// <summary>How fast game time runs against the frames: 0 while the platform's own screens
    /// (a leaderboard, a video) stand in front of the game, as a phone's would stop the app.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>The last frame's duration whatever the time scale: for what runs in front of the game.</summary>
    public float unscaledDeltaTime { get; private set; }

    public double unscaledTime { get; private set; }

    /// <summary>Real time since the app started, unaffected by pauses of game time.</summary>
    public double realtimeSinceStartup { get; private set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long frameCount { get; private set; }

    /// <summary>Begins a frame of <paramref name="dt"/> seconds; real time advances by <paramref name="realDt"/> (dt when not given).</summary>
    public void Advance(float dt, double? realDt = null)
    {
        unscaledDeltaTime = dt;
        unscaledTime += dt;
        deltaTime = dt * timeScale;
        time += deltaTime;
        realtimeSinceStartup += realDt ?? dt;
        frameCount++;
    }

    /// <summary>Puts the clock where it stood when a recorded run began, so waits end on the same frames.</summary>
    public void Restore(in ClockState s)
    {
        deltaTime = s.deltaTime;
        unscaledDeltaTime = s.unscaledDeltaTime;
        time = s.time;
        unscaledTime = s.unscaledTime;
        timeScale = s.timeScale;
        frameCount = s.frameCount;
        realtimeSinceStartup = s.realtime;
    }

    public ClockState state => new(deltaTime, unscaledDeltaTime, time, unscaledTime, timeScale, frameCount, realtimeSinceStartup);

    /// <summary>Sets real time directly (the host's monotonic clock, or a test's fake one).</summary>
    public void SetRealtime(double seconds) { realtimeSinceStartup = seconds; }
}

/// <summary>Everything the clock holds, for a run to start from exactly where it was recorded.</summary>
public readonly record struct ClockState(float deltaTime, float unscaledDeltaTime, double time, double unscaledTime, float timeScale,
    long frameCount, double realtime);
