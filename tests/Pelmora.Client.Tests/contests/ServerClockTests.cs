/*
 * Pins down how ListingController keeps server time and derives slot countdowns from it. A reply's
 * timestamp is tied to the engine clock by RebaseServerClock, and later readings add the engine
 * time elapsed since, so tests advance bed.Host.Clock by hand and compare exact milliseconds.
 * Other tests cover the card countdown, the device clock and the conversion of instants to local
 * time and text. The server clock is static, so a test must build its bed and rebase before
 * reading it.
 */
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

[Collection("Engine")]
public sealed class ServerClockTests
{
    private const long T = 1_767_000_000_000; // a server instant, epoch ms

    /// <summary>Re-bases the clock on a reply of server time <paramref name="timestamp"/> received at once.</summary>
    private static void Rebase(ListingBed bed, long timestamp) => ListingController.RebaseServerClock(timestamp, bed.Host.Clock.Now);

    /// <summary>
    /// The expected values equal W minus the whole seconds elapsed in the slot, with the fraction
    /// cut towards zero. A slot lasts W + D: 149.5 s with 60 and 30 is 59.5 s into the second slot,
    /// so 60 - 59 = 1. At 62.7 s the result is 60 - 62 = -2, and at -7.9 s it is 60 + 7 = 67.
    /// </summary>
    [Theory]
    // seconds after the first start, W, D, remaining seconds
    [InlineData(0.0, 60, 30, 60)]      // exactly at a slot start: W
    [InlineData(0.4, 60, 30, 60)]      // still W 0.4 s later
    [InlineData(1.0, 60, 30, 59)]
    [InlineData(62.7, 60, 30, -2)]     // 2.7 s into the pause
    [InlineData(90.0 + 59.5, 60, 30, 1)] // last half second of the second slot's window
    [InlineData(-7.9, 60, 30, 67)]     // start 7.9 s ahead: more than W
    [InlineData(12.0, 0, 0, 0)]        // W + D = 0: the window is taken as just begun
    [InlineData(12.0, 20, -20, 20)]
    public void The_slot_clock_counts_the_window_of_the_current_slot(double secondsAfterStart, int w, int d, int expected)
    {
        using var bed = new ListingBed(1);
        Rebase(bed, T);
        // A positive offset puts the start before T, a negative one after it. Rounding keeps the
        // cast from dropping a millisecond when the product falls just below a whole number.
        var start = T - (long)Math.Round(secondsAfterStart * 1000);
        Assert.Equal(expected, ListingController.GetRemainingSeconds(start, w, d, "unused"));
    }

    [Fact]
    public void A_reply_belongs_to_the_midpoint_of_its_round_trip_and_elapsed_time_rounds_half_away_from_zero()
    {
        using var bed = new ListingBed(1);
        var sent = bed.Host.Clock.Now;
        bed.Host.Clock.Advance(0.8);
        ListingController.RebaseServerClock(T, sent);
        // The round trip took 800 ms, so the timestamp belongs 400 ms before receipt and the clock
        // already reads T + 400. ServerTime keeps the raw timestamp.
        Assert.Equal(T + 400, ListingController.ServerNowMilliseconds);
        Assert.Equal(T, GamesAssistant.ServerTime);

        bed.Host.Clock.Advance(0.0625); // 62.5 ms, exactly representable: rounds up
        // 400 + 62.5 = 462.5 must become 463; rounding half to even would give 462.
        Assert.Equal(T + 463, ListingController.ServerNowMilliseconds);
        bed.Host.Clock.Advance(0.0625 + 0.0078125); // 132.8125 ms in all
        Assert.Equal(T + 533, ListingController.ServerNowMilliseconds);
        Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(T + 533), ListingController.ServerRunningTime);
    }

    /// <summary>
    /// The test moves the clock 5.2 s up to the rebase and 20 s after it, enough to cross a zone
    /// change that starts 5 or 10 s ahead.
    /// </summary>
    public static TheoryData<string, DateTime> Devices => new()
    {
        { "UTC", new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc) },
        { "Asia/Kolkata", new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc) },               // +05:30
        { "America/Los_Angeles", new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc) },        // -08:00
        { "America/Los_Angeles", new DateTime(2026, 3, 8, 9, 59, 50, DateTimeKind.Utc) },       // 10 s before the spring change
        { "Europe/London", new DateTime(2026, 10, 25, 0, 59, 55, DateTimeKind.Utc) },          // 5 s before the autumn change
        { "Asia/Kolkata", new DateTime(2026, 3, 1, 3, 0, 0, DateTimeKind.Utc) },                // device clock 7 hours wrong
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Server_time_and_slots_do_not_depend_on_the_device_clock_or_zone(string zone, DateTime deviceUtc)
    {
        using var bed = new ListingBed(1, deviceUtc, TimeZoneInfo.FindSystemTimeZoneById(zone));
        bed.Host.Clock.Advance(5);
        var sent = bed.Host.Clock.Now;
        bed.Host.Clock.Advance(0.2);
        ListingController.RebaseServerClock(T, sent);
        var start = T - 50_000; // 50 s into a 60 s window

        var seen = new List<(long, int)>();
        for (var i = 0; i < 4; i++)
        {
            seen.Add((ListingController.ServerRunningTime.ToUnixTimeMilliseconds(), ListingController.GetRemainingSeconds(start, 60, 30, "")));
            bed.Host.Clock.Advance(5);
        }
        // Half of the 200 ms round trip gives the 100 ms offset. The first reading is 50.1 s into
        // the window, so 60 - 50 = 10; each 5 s step takes off 5, passing 0 into the pause at -5.
        Assert.Equal([(T + 100, 10), (T + 5100, 5), (T + 10100, 0), (T + 15100, -5)], seen);
        // The offset must be the zone's own at the epoch, which can differ from its present one.
        // It is checked separately because DateTimeOffset equality compares instants and ignores
        // offsets.
        Assert.Equal(TimeZoneInfo.FindSystemTimeZoneById(zone).GetUtcOffset(DateTimeOffset.UnixEpoch), ListingController.UnixTimeStampToDateTime(0).Offset);
        Assert.Equal(DateTimeOffset.UnixEpoch, ListingController.UnixTimeStampToDateTime(0));
    }

    [Fact]
    public void A_card_counts_down_on_the_engine_clock_when_the_device_clock_jumps()
    {
        using var bed = new ListingBed(1);
        var card = new Pelmora.Platform.Scenes.GameObject("Card").AddComponent<ContestDetails>();
        card.SetTime(30);
        var wall = DateTime.UtcNow;
        bed.Device.UtcNow = () => wall.AddHours(-3); // the user sets the clock back
        bed.Host.Clock.Advance(10);
        // Only the 10 s on the engine clock count, 30 - 10 = 20; the three hours taken off the
        // device clock must not appear. The comparison is to three decimals.
        Assert.Equal(20, card.RemainingTime.TotalSeconds, 3);
    }

    [Fact]
    public void The_device_clock_follows_the_engine_clock_unless_a_test_sets_it()
    {
        var clock = new Pelmora.Platform.Timing.ManualClock { LocalStart = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Local) };
        var device = DeviceClock.Of(new Pelmora.Platform.Scenes.Engine(clock));
        // Read before the clock is advanced, so it serves both as the base of the 90 s difference
        // and as the value that must match LocalStart.
        var before = device.Now;
        clock.Advance(90);
        Assert.Equal(TimeSpan.FromSeconds(90), device.Now - before);
        Assert.Equal(clock.LocalStart.ToUniversalTime(), before.UtcDateTime);
    }

    [Fact]
    public void Stored_joined_start_text_reads_back_as_the_same_instant()
    {
        using var bed = new ListingBed(1, zone: TimeZoneInfo.FindSystemTimeZoneById("Asia/Kolkata"));
        // Cuts the instant to a whole second so that no milliseconds can be lost in the text; T
        // already ends on one, so the value is T itself.
        var start = ListingController.UnixTimeStampToDateTime(T - T % 1000);
        Assert.True(ListingController.TryParseLocalText(ListingController.LocalText(start), out var read));
        Assert.Equal(start, read);
        // Unreadable text is reported by the return value, without an exception.
        Assert.False(ListingController.TryParseLocalText("not a date", out _));
    }

    [Fact]
    public void A_wild_server_time_is_clamped_rather_than_thrown()
    {
        using var bed = new ListingBed(1);
        // long.MaxValue milliseconds lies far beyond what DateTimeOffset can hold, and a plain
        // conversion would throw. Both sides are compared in milliseconds because MaxValue also
        // carries a finer fraction.
        Assert.Equal(DateTimeOffset.MaxValue.ToUnixTimeMilliseconds(), ListingController.UnixTimeStampToDateTime(long.MaxValue).ToUnixTimeMilliseconds());
    }
}
