namespace DiscLeague.Engine;

/// <summary>The device's clock: local time for the daily gift, UTC for the free-coin timer.</summary>
public interface IDeviceClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public static class DeviceClockExtensions
{
    /// <summary>100-nanosecond ticks of local time since the first day of year 1.</summary>
    public static long Ticks(this IDeviceClock clock) => clock.Now.Ticks;

    public static int DayOfMonth(this IDeviceClock clock) => clock.Now.Day;
}

public sealed class SystemDeviceClock : IDeviceClock
{
#pragma warning disable RS0030 // the one place the real clock is read
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
