namespace Twinlink.Game.Services;

/// <summary>The recorder of the run being played, as a service asks it to cut the run so far (a
/// reported score goes with the run it was made in).</summary>
public interface IRunCutter
{
    void RequestCut();
}
