namespace Siegeward.Engine.Services;

/// <summary>Wall-clock time, injectable so daily resets can be tested.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    long UnixSeconds => new DateTimeOffset(UtcNow, TimeSpan.Zero).ToUnixTimeSeconds();
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    // The one sanctioned reader of the wall clock; everything else asks an IClock.
#pragma warning disable RS0030
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

public sealed class FakeClock(DateTime utcNow) : IClock
{
    public FakeClock()
        : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc))
    {
    }

    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;
}
