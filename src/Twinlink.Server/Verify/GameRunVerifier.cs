namespace Twinlink.Server.Verify;

/// <summary>Replays a run with the game's own assembly, headless.</summary>
public sealed class GameRunVerifier : IRunVerifier
{
    public ReplayVerdict Verify(ReadOnlyMemory<byte> run, ReplayLimits limits, CancellationToken stop) =>
        ReplayVerdict.Refused("this server cannot replay runs yet");
}
