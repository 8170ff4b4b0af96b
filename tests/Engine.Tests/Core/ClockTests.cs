/*
 * Checks that two frames advance SinceStart by 2/60 s when FixedFrameDelta is null, and by 2 ×
 * 0.05 = 0.1 s when set.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class ClockTests
{
    [Theory]
    [InlineData(null, 2f / 60f)]
    [InlineData(0.05f, 0.1f)]
    public void A_fixed_frame_time_overrides_the_hosts_clock(float? fixedDelta, float afterTwoFrames)
    {
        using var e = new TestEngine();
        e.Runtime.Time.FixedFrameDelta = fixedDelta;
        e.Frames(2);
        Assert.Equal(afterTwoFrames, e.Runtime.Time.SinceStart, 5);
    }
}
