using Quorvale.Engine.Core;
using Quorvale.Engine.Tests.Storage;
using Quorvale.TestSupport;

namespace Quorvale.Engine.Tests.Core;

public class LogFileTests
{
    // A full disk must never stop the game through its log: writes and the
    // close that used to flush (and throw) are quiet, and the problem is
    // reported exactly once. On a real full file system when this process may
    // mount one, otherwise on /dev/full, which refuses writes the same way.
    [Fact]
    public void A_full_disk_is_reported_once_and_never_throws()
    {
        using SmallFileSystem? full = SmallFileSystem.TryMountFull();
        using var temp = new TempDirectory();
        string path = full != null ? Path.Combine(full.Path, "quorvale.log") : temp.File("quorvale.log");
        if (full == null)
        {
            File.CreateSymbolicLink(path, "/dev/full");
        }
        var reports = new List<string>();

        LogFile file = LogFile.Open(path, reports.Add);
        for (int i = 0; i < 200; i++)
        {
            file.WriteLine($"[info] line {i} {new string('x', 100)}");
        }
        file.Dispose();
        file.Dispose();

        Assert.False(file.IsWritable);
        string report = Assert.Single(reports);
        Assert.Contains(path, report);
        Assert.Contains("console only", report);
    }

    // The log never grows past its limit: a full file moves to quorvale.log.1
    // (replacing the older one) and the newest lines are always in the file.
    [Fact]
    public void The_file_rotates_at_its_size_keeping_one_previous_file()
    {
        using var temp = new TempDirectory();
        string path = temp.File("quorvale.log");
        File.WriteAllText(path + LogFile.PreviousSuffix, "oldest run\n");
        using (LogFile file = LogFile.Open(path, _ => Assert.Fail("nothing should be reported"), maxBytes: 1000))
        {
            for (int i = 0; i < 100; i++)
            {
                file.WriteLine($"line {i:000} {new string('x', 40)}");
            }
        }

        Assert.Equal(["quorvale.log", "quorvale.log.1"], temp.FileNames());
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 1000);
        Assert.EndsWith($"line 099 {new string('x', 40)}\n", File.ReadAllText(path));
        Assert.DoesNotContain("oldest run", File.ReadAllText(path + ".1"));
    }

    // A file left over full from earlier runs is rotated before this run writes to it.
    [Fact]
    public void A_file_already_over_the_limit_is_rotated_when_opened()
    {
        using var temp = new TempDirectory();
        string path = temp.File("quorvale.log");
        File.WriteAllText(path, new string('o', 5000));

        using (LogFile file = LogFile.Open(path, _ => { }, maxBytes: 1000))
        {
            file.WriteLine("first line of this run");
        }

        Assert.Equal("first line of this run\n", File.ReadAllText(path));
        Assert.Equal(5000, new FileInfo(path + ".1").Length);
    }
}
