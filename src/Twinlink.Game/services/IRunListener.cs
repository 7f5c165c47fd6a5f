namespace Twinlink.Game.Services;

/// <summary>Hears of each run whose file is complete, with its mode and the best leaderboard value
/// it reached (the score, or the milliseconds survived). The online games service listens, to send
/// a reported score with the run that made it.</summary>
public interface IRunListener
{
    void RunFinished(string runFile, string mode, long score);
}
