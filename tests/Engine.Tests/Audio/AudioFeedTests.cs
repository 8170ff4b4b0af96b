using System.Diagnostics;

namespace Engine.Tests.Audio;

/// <summary>
/// The way from the mixer to the device without one: the lock-free ring, the feed that counts gaps, and the
/// pacer that holds a too-eager device to real time.
/// </summary>
public class AudioFeedTests
{
    private static float[] Frames(int from, int count)
    {
        var s = new float[2 * count];
        for (var i = 0; i < count; i++)
        {
            s[2 * i] = from + i;
            s[2 * i + 1] = -(from + i);
        }
        return s;
    }

    [Fact]
    public void The_ring_keeps_order_across_its_end_and_refuses_what_does_not_fit()
    {
        var ring = new SampleRing(6);
        Assert.Equal(8, ring.Capacity); // rounded up to a power of two

        Assert.Equal(5, ring.Write(Frames(0, 5)));
        var first = new float[2 * 3];
        Assert.Equal(3, ring.Read(first));
        Assert.Equal(Frames(0, 3), first);

        // 2 left, 6 free: the write wraps, and the frames past the free space are refused.
        Assert.Equal(6, ring.Write(Frames(5, 7)));
        Assert.Equal(0, ring.Free);
        Assert.Equal(0, ring.Write(Frames(99, 1)));

        var rest = new float[2 * 10];
        Assert.Equal(8, ring.Read(rest));
        Assert.Equal(Frames(3, 8), rest[..16]);
        Assert.Equal(0, ring.Count);
        Assert.Equal(0, ring.Read(rest));
    }

    [Fact]
    public void The_ring_hands_every_frame_over_in_order_between_two_threads()
    {
        const int total = 400_000;
        var ring = new SampleRing(512);
        var producer = new Thread(() =>
        {
            var next = 0;
            while (next < total)
            {
                var n = Math.Min(97, total - next);
                next += ring.Write(Frames(next, n));
            }
        });
        producer.Start();
        var expected = 0;
        var buffer = new float[2 * 61];
        var watch = Stopwatch.StartNew();
        while (expected < total && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            var got = ring.Read(buffer);
            for (var i = 0; i < got; i++)
            {
                Assert.Equal(expected, buffer[2 * i]);
                Assert.Equal(-expected, buffer[2 * i + 1]);
                expected++;
            }
        }
        producer.Join();
        Assert.Equal(total, expected);
    }

    [Theory]
    [InlineData(true, 1, 380)]   // short while sounding: one gap of the missing frames
    [InlineData(false, 0, 0)]    // short after everything fell silent: the tail running out is no gap
    public void A_short_pull_is_made_up_with_silence_and_counted_only_while_sounding(bool expecting, long gaps, long missing)
    {
        var feed = new OutputFeed(1024);
        feed.Write(Frames(1, 100));
        feed.Expecting = expecting;
        var dest = new float[2 * 480];
        Array.Fill(dest, 7f);
        feed.Pull(dest);

        Assert.Equal(Frames(1, 100), dest[..200]);
        Assert.All(dest[200..], v => Assert.Equal(0f, v));
        Assert.Equal(gaps, feed.Underruns);
        Assert.Equal(missing, feed.MissingFrames);
        Assert.Equal(100, feed.SoundFramesPulled);
        Assert.Equal(480, feed.FramesPulled);
    }

    [Fact]
    public void A_full_pull_is_no_gap()
    {
        var feed = new OutputFeed(1024);
        feed.Write(Frames(0, 600));
        feed.Expecting = true;
        feed.Pull(new float[2 * 480]);
        Assert.Equal(0, feed.Underruns);
        Assert.Equal(120, feed.Buffered);
        Assert.Equal(600, feed.FramesWritten);
    }

    private static long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);

    [Theory]
    [InlineData(48000, 480, 3)]
    [InlineData(44100, 441, 3)]
    [InlineData(48000, 1024, 2)] // longer periods, asked for in raylib's 512-frame pieces
    public void A_device_at_its_own_pace_is_never_held(int rate, int period, int prefill)
    {
        var pacer = new DevicePacer(rate, 0);
        void Period(long at)
        {
            for (var left = period; left > 0; left -= 512)
                Assert.Equal(TimeSpan.Zero, pacer.Take(Math.Min(512, left), at));
        }
        // A card fills its buffer when it starts, then asks one period each period.
        for (var i = 0; i < prefill; i++) Period(0);
        var periodSeconds = period / (double)rate;
        for (var i = 1; i < 60 / periodSeconds; i++)
            Period(Ticks(i * periodSeconds + (i % 3 - 1) * 0.002)); // woken a little early or late
    }

    [Fact]
    public void A_device_that_asks_without_pause_is_held_near_real_time()
    {
        const int rate = 48000, period = 480;
        var pacer = new DevicePacer(rate, 0);
        var now = 0L;
        long taken = 0;
        var longest = TimeSpan.Zero;
        // The null device: it asks again the moment it is served. Time passes only by the waits.
        while (now < Ticks(10))
        {
            var wait = pacer.Take(period, now);
            taken += period;
            if (wait > longest) longest = wait;
            now += wait.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;
        }
        var seconds = now / (double)Stopwatch.Frequency;
        Assert.InRange(taken, rate * seconds, rate * seconds * DevicePacer.Headroom + rate * DevicePacer.BurstSeconds + period);
        Assert.True(longest <= TimeSpan.FromMilliseconds(11), $"waited {longest.TotalMilliseconds} ms for one period");
    }

    [Fact]
    public void A_device_asking_for_a_huge_block_waits_briefly()
    {
        var pacer = new DevicePacer(48000, 0);
        var wait = pacer.Take(10 * 48000, 0);
        Assert.InRange(wait, TimeSpan.FromMilliseconds(1), TimeSpan.FromMilliseconds(100));
    }

    [Fact]
    public void The_lead_covers_the_longest_recent_gap_between_frames_and_forgets_it()
    {
        var lead = new MixLead();
        var t = 1.0;
        double Frame(double gap)
        {
            t += gap;
            return lead.Seconds(1 / 60f, Ticks(t));
        }
        for (var i = 0; i < 120; i++) Assert.Equal(MixLead.MinSeconds, Frame(1 / 60.0), 6);

        // A hitch longer than the least lead: the next ones like it are covered, with room to spare.
        Assert.True(Frame(0.18) >= 0.18 * 1.2);
        for (var i = 0; i < 60; i++) Assert.True(Frame(1 / 60.0) > 0.18);
        for (var i = 0; i < 60 * 30; i++) Frame(1 / 60.0);
        Assert.Equal(MixLead.MinSeconds, Frame(1 / 60.0), 6);

        // A scene load is no gap to plan for.
        Frame(2.0);
        Assert.Equal(MixLead.MinSeconds, Frame(1 / 60.0), 6);

        // Slow frames by themselves ask for three of them.
        Assert.Equal(0.3, lead.Seconds(0.1f, Ticks(t + 0.001)), 5);
    }
}
