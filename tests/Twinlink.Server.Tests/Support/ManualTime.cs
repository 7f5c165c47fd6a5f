namespace Twinlink.Server.Tests.Support;

/// <summary>A clock the test moves by hand, for token expiry and week changes.</summary>
public sealed class ManualTime : TimeProvider
{
    public DateTimeOffset now = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => now;
}
