/*
 * Holds a local time that changes only when set or advanced, and derives UTC from it.
 */
namespace DiscLeague.Engine.Testing;

/// <summary>A clock that tests set and move by hand.</summary>
public sealed class ManualDeviceClock(DateTime localNow, TimeSpan? utcOffset = null) : IDeviceClock
{
    private readonly TimeSpan offset = utcOffset ?? TimeSpan.Zero;

    public DateTime Now { get; set; } = DateTime.SpecifyKind(localNow, DateTimeKind.Local);

    /// <summary>
    /// With an offset of +2 hours, 12:00 local reads as 10:00 UTC.
    /// </summary>
    public DateTime UtcNow => DateTime.SpecifyKind(Now - offset, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => Now += by;
}
