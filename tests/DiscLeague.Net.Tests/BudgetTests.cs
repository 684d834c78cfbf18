using System.Net;
using DiscLeague.Net.Service;

namespace DiscLeague.Net.Tests;

/// <summary>A clock that moves only when the test says, in milliseconds.</summary>
public sealed class TestClock : TimeProvider
{
    private long _ticks = 1_000_000_000;

    public override long TimestampFrequency => 1000;

    public override long GetTimestamp() => _ticks;

    public void Advance(double ms) => _ticks += (long)ms;
}

/// <summary>Each of a sender's budgets on its own: just under, just over, a burst and its refill.</summary>
public class BudgetTests
{
    // Limits small enough to count by hand, each far from the others so one row trips one alone.
    private static readonly RoomServiceOptions Small = new()
    {
        MessagesPerSecond = 100,
        MessageBurst = 20,
        RelayMessagesPerSecond = 10,
        RelayBytesPerSecond = 1000,
        RelayByteBurst = 3000,
        RoomEntriesPerSecond = 2,
        RoomEntryBurst = 3,
    };

    [Theory]
    // The burst in one instant, then one more; refilled at the rate.
    [InlineData(20, 0, true)]
    [InlineData(21, 0, false)]
    // 20 at once and then one every 10 ms (the rate) never runs dry.
    [InlineData(120, 10, true)]
    // Faster than the rate empties the burst: 9 ms apart gains 0.9 a message.
    [InlineData(300, 9, false)]
    public void The_message_rate_allows_its_burst_then_its_rate(int messages, double msApartAfterBurst, bool allFit)
    {
        var clock = new TestClock();
        var budget = new SenderBudget(Small, clock);
        bool fit = true;
        for (int i = 0; i < messages && fit; i++)
        {
            if (i >= 20)
                clock.Advance(msApartAfterBurst);
            fit = budget.TakeMessage();
        }
        Assert.Equal(allFit, fit);
    }

    [Fact]
    public void The_message_rate_refills_to_its_burst_and_no_further()
    {
        var clock = new TestClock();
        var budget = new SenderBudget(Small, clock);
        for (int i = 0; i < 20; i++)
            Assert.True(budget.TakeMessage());
        Assert.False(budget.TakeMessage());
        // A long quiet spell gives back the burst, not a minute's worth.
        clock.Advance(60_000);
        for (int i = 0; i < 20; i++)
            Assert.True(budget.TakeMessage());
        Assert.False(budget.TakeMessage());
    }

    [Theory]
    // Ten reliable relays a second, a second's worth at once: the eleventh in the same instant is over.
    [InlineData(10, 0, Overrun.None)]
    [InlineData(11, 0, Overrun.RelayMessages)]
    // One every 100 ms (the rate) goes on for ever; one every 90 ms runs out.
    [InlineData(100, 100, Overrun.None)]
    [InlineData(200, 90, Overrun.RelayMessages)]
    public void Reliable_relays_are_bounded_in_number_alone(int relays, double msApart, Overrun expected)
    {
        var clock = new TestClock();
        var budget = new SenderBudget(Small, clock);
        var last = Overrun.None;
        for (int i = 0; i < relays && last == Overrun.None; i++)
        {
            clock.Advance(msApart);
            // Ten bytes each: nowhere near the byte budget.
            last = budget.ChargeRelay(10, reliable: true);
        }
        Assert.Equal(expected, last);
    }

    [Fact]
    public void Unreliable_relays_cost_no_messages()
    {
        var budget = new SenderBudget(Small, new TestClock());
        for (int i = 0; i < 200; i++)
            Assert.Equal(Overrun.None, budget.ChargeRelay(1, reliable: false));
    }

    [Theory]
    // The 3000-byte burst at once, then a byte more.
    [InlineData(3000, 0, 1, Overrun.None)]
    [InlineData(3001, 0, 1, Overrun.RelayBytes)]
    // Near the end of the burst, 1000 a second: 100 bytes every 100 ms goes on; every 90 ms runs out.
    [InlineData(2900, 100, 300, Overrun.None)]
    [InlineData(2900, 90, 300, Overrun.RelayBytes)]
    public void Relayed_bytes_are_bounded_alone_by_a_burst_and_a_rate(int first, double msApart, int thenCount, Overrun expected)
    {
        var clock = new TestClock();
        var budget = new SenderBudget(Small, clock);
        // Unreliable, as stream writes are, so the message budget plays no part.
        var last = budget.ChargeRelay(first, reliable: false);
        for (int i = 1; i < thenCount && last == Overrun.None; i++)
        {
            clock.Advance(msApart);
            last = budget.ChargeRelay(100, reliable: false);
        }
        Assert.Equal(expected, last);
    }

    [Fact]
    public void Relay_budgets_refill_to_their_bursts_and_no_further()
    {
        var clock = new TestClock();
        var budget = new SenderBudget(Small, clock);
        Assert.Equal(Overrun.None, budget.ChargeRelay(3000, reliable: false));
        for (int i = 0; i < 10; i++)
            Assert.Equal(Overrun.None, budget.ChargeRelay(0, reliable: true));
        // A minute's quiet gives back a burst of each, not a minute's worth.
        clock.Advance(60_000);
        Assert.Equal(Overrun.None, budget.ChargeRelay(3000, reliable: false));
        Assert.Equal(Overrun.RelayBytes, budget.ChargeRelay(1, reliable: false));

        var messages = new SenderBudget(Small, clock);
        clock.Advance(60_000);
        for (int i = 0; i < 10; i++)
            Assert.Equal(Overrun.None, messages.ChargeRelay(0, reliable: true));
        Assert.Equal(Overrun.RelayMessages, messages.ChargeRelay(0, reliable: true));
    }

    [Fact]
    public void Heavy_means_over_half_a_budget_this_second_or_the_last_and_fades_after()
    {
        var clock = new TestClock();
        var budget = new SenderBudget(Small, clock);
        for (int i = 0; i < 5; i++)
            budget.ChargeRelay(10, reliable: true);
        Assert.False(budget.IsHeavy);
        budget.ChargeRelay(10, reliable: true);
        Assert.True(budget.IsHeavy);

        // Still heavy through the next second, then not.
        clock.Advance(1000);
        budget.ChargeRelay(1, reliable: false);
        Assert.True(budget.IsHeavy);
        clock.Advance(1000);
        budget.ChargeRelay(1, reliable: false);
        Assert.False(budget.IsHeavy);

        var bytes = new SenderBudget(Small, new TestClock());
        bytes.ChargeRelay(500, reliable: false);
        Assert.False(bytes.IsHeavy);
        bytes.ChargeRelay(1, reliable: false);
        Assert.True(bytes.IsHeavy);
    }

    [Fact]
    public void Room_entries_past_the_burst_wait_for_the_refill_and_say_how_long()
    {
        var clock = new TestClock();
        var budget = new SenderBudget(Small, clock);
        for (int i = 0; i < 3; i++)
            Assert.Equal(0, budget.TakeRoomEntry());
        // Two a second: the fourth may go in half a second, and nothing was taken for asking.
        Assert.Equal(500, budget.TakeRoomEntry());
        clock.Advance(250);
        Assert.Equal(250, budget.TakeRoomEntry());
        clock.Advance(250);
        Assert.Equal(0, budget.TakeRoomEntry());
        Assert.Equal(500, budget.TakeRoomEntry());
        // A quiet spell gives back the burst and no more.
        clock.Advance(60_000);
        for (int i = 0; i < 3; i++)
            Assert.Equal(0, budget.TakeRoomEntry());
        Assert.NotEqual(0, budget.TakeRoomEntry());
    }
}

public class AdmissionCookieTests
{
    private static readonly IPEndPoint Ann = new(IPAddress.Parse("127.0.0.5"), 40000);

    [Fact]
    public void A_cookie_is_good_only_for_the_address_and_port_it_was_given_to()
    {
        var cookies = new AdmissionCookies(10_000, new TestClock());
        long cookie = cookies.Issue(Ann);

        Assert.True(cookies.IsValid(Ann, cookie));
        Assert.False(cookies.IsValid(new IPEndPoint(Ann.Address, Ann.Port + 1), cookie));
        Assert.False(cookies.IsValid(new IPEndPoint(IPAddress.Parse("127.0.0.6"), Ann.Port), cookie));
        Assert.False(cookies.IsValid(Ann, cookie ^ 1));
        Assert.False(cookies.IsValid(Ann, 0));
        // Another server's (or a restarted one's) cookies are not this one's.
        Assert.False(new AdmissionCookies(10_000, new TestClock()).IsValid(Ann, cookie));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(9_999, true)]
    // Given at the start of a slot, good through the next one too, and not after.
    [InlineData(19_999, true)]
    [InlineData(20_000, false)]
    public void A_cookie_goes_stale_after_one_to_two_lifetimes(double msLater, bool valid)
    {
        var clock = new TestClock();
        var cookies = new AdmissionCookies(10_000, clock);
        // The test clock starts on a slot's first tick.
        long cookie = cookies.Issue(Ann);
        clock.Advance(msLater);
        Assert.Equal(valid, cookies.IsValid(Ann, cookie));
    }
}
