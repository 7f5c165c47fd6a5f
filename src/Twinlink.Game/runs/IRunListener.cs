namespace Twinlink.Game.Runs;

/// <summary>Hears of each run whose file is complete, with its mode and the best leaderboard value
/// it reached (the score, or the milliseconds survived), and of each part of a run cut where a
/// result was earned (a level end, a game over). The online games service listens, to send a
/// reported score with the run that made it.</summary>
public interface IRunListener
{
    void RunFinished(string runFile, string mode, long score);

    /// <summary>The run so far, closed as a whole file at the frame its result was earned.</summary>
    void RunCut(byte[] part, string mode, long score);
}
