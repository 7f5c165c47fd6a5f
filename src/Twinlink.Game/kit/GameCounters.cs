using System.Globalization;
using System.Text;

namespace Twinlink.Game.Kit;

/// <summary>What a run did, for the soak harness's one JSON line at exit.</summary>
public sealed class GameCounters
{
    public int levels;
    public int waves;
    public int pairs;
    public int rockets;
    public int reshuffles;
    public int gameOvers;

    /// <summary>Retries with a life (survival: restarts), lives won from a video, and normal start-overs.</summary>
    public int retries;
    public int videoLives;
    public int startOvers;
    public long frames;
    public int invariantViolations;
    public int exceptions;
    public double simulatedSeconds;
    public double wallSeconds;

    /// <summary>Set by the game when a limit of the run (levels, waves) is reached; the host then stops.</summary>
    public bool finished;

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append('{');
        void Add(string name, string value, bool last = false)
        {
            sb.Append('"').Append(name).Append("\":").Append(value);
            if (!last) sb.Append(',');
        }
        var c = CultureInfo.InvariantCulture;
        Add("levels", levels.ToString(c));
        Add("waves", waves.ToString(c));
        Add("pairs", pairs.ToString(c));
        Add("rockets", rockets.ToString(c));
        Add("reshuffles", reshuffles.ToString(c));
        Add("gameOvers", gameOvers.ToString(c));
        Add("retries", retries.ToString(c));
        Add("videoLives", videoLives.ToString(c));
        Add("startOvers", startOvers.ToString(c));
        Add("frames", frames.ToString(c));
        Add("invariantViolations", invariantViolations.ToString(c));
        Add("exceptions", exceptions.ToString(c));
        Add("simulatedSeconds", simulatedSeconds.ToString("0.###", c));
        Add("wallSeconds", wallSeconds.ToString("0.###", c), last: true);
        sb.Append('}');
        return sb.ToString();
    }
}
