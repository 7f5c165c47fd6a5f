namespace Twinlink.Desktop.Awake;

/// <summary>One way this desktop has of keeping the screen from blanking, dimming or powering down.</summary>
public interface IScreenInhibitor : IDisposable
{
    /// <summary>What the log calls it.</summary>
    string name { get; }

    /// <summary>Takes the inhibition (true) or gives it back (false); called only on a change.</summary>
    void Hold(bool on);
}
