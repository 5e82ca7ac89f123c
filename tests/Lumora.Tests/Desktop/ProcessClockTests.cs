/*
 * Compares ProcessClock.SinceStart with the age worked out from Process.StartTime; the two are
 * read one after the other and may differ by less than 0.05 s.
 */
using System.Diagnostics;
using Lumora.Desktop;
using Xunit;

namespace Lumora.Tests.Desktop;

public class ProcessClockTests
{
    [Fact]
    public void The_time_since_start_read_from_the_kernel_agrees_with_the_process_class()
    {
        var read = ProcessClock.SinceStart();
        var known = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Assert.True(read > TimeSpan.Zero, $"read {read}");
        Assert.True(Math.Abs((read - known).TotalSeconds) < 0.05, $"read {read}, the process class says {known}");
    }
}
