/*
 * These tests check that a LogFile never throws at its caller when the disk is full. They use a
 * SmallDisk that can be filled and freed on demand, and run under SmallDiskFact.
 */
using Ridgehaul.Tests;

namespace Ridgehaul.Engine.Tests.Storage;

public class LogFileTests
{
    static LogEntry Line(string text) => new(LogLevel.Info, text, null, DateTime.Now);

    [SmallDiskFact]
    public void A_full_disk_drops_lines_without_throwing_and_the_file_says_how_many_once_there_is_room()
    {
        using var disk = new SmallDisk(1);
        var path = disk.File("game.log");
        var log = new LogFile(path);
        log.Write(Line("before"));
        disk.Fill();

        // Each line is more than the file's buffer, so every one reaches the full disk.
        for (var i = 0; i < 3; i++) log.Write(Line($"lost {i} " + new string('x', 8192)));
        // All three long lines are counted as lost by the time their writes return.
        Assert.Equal(3, log.Lost);

        disk.Free();
        // The log tries the disk again only after RetrySeconds, so the test has to outwait that;
        // an earlier write could be dropped as well.
        Thread.Sleep(TimeSpan.FromSeconds(LogFile.RetrySeconds + 0.2));
        log.Write(Line("after"));
        // Closed before reading, so that everything still buffered is in the file.
        log.Dispose();

        var lines = File.ReadAllLines(path);
        Assert.Contains(lines, l => l.EndsWith("before"));
        Assert.Contains(lines, l => l.EndsWith("3 log line(s) could not be written here before this one."));
        Assert.EndsWith("after", lines[^1]);
    }

    [SmallDiskFact]
    public void Closing_on_a_full_disk_never_throws()
    {
        using var disk = new SmallDisk(1);
        var log = new LogFile(disk.File("game.log"));
        disk.Fill();
        // Short enough to stay in the buffer, which leaves the failing write to Dispose.
        log.Write(Line("buffered " + new string('x', 100)));
        log.Dispose();
        // Writing after Dispose must be harmless too. There is nothing to assert, as an exception
        // would fail the test.
        log.Write(Line("after closing"));
    }
}
