namespace Twinlink.Engine;

/// <summary>What the game may ask of the app around it besides screens and quitting, which the world does.</summary>
public interface IAppControl
{
    /// <summary>Opens an address in the system's handler for it.</summary>
    void OpenUri(string uri);

    /// <summary>False when nothing on this system would open the address, so the game can say so.</summary>
    bool CanOpen(string uri) => true;

    /// <summary>The app's own identifier, as the store knows it.</summary>
    string applicationId { get; }
}

/// <summary>Remembers what was opened; used by tests and the headless run.</summary>
public sealed class RecordingAppControl : IAppControl
{
    public RecordingAppControl(string applicationId = "io.twinlink.game") { this.applicationId = applicationId; }
    public List<string> opened { get; } = new();
    public string applicationId { get; }

    /// <summary>What <see cref="CanOpen"/> answers: a test sets it false for a system without a handler.</summary>
    public bool hasHandler { get; set; } = true;

    public void OpenUri(string uri) { opened.Add(uri); }
    public bool CanOpen(string uri) => hasHandler;
}

/// <summary>Display settings the game asks for and reads.</summary>
public sealed class DisplaySettings
{
    public int targetFrameRate { get; set; } = 60;

    /// <summary>True when the game asked the screen never to dim or sleep.</summary>
    public bool keepAwake { get; set; }

    /// <summary>Screen (window) size in pixels; the host keeps it current.</summary>
    public int screenWidth { get; set; } = 540;
    public int screenHeight { get; set; } = 960;

    public float aspect => screenHeight <= 0 ? 1f : screenWidth / (float)screenHeight;
}
