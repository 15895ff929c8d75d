using Quorvale.Engine.Core;

namespace Quorvale.Engine.Tests.Core;

public class LogLimitTests
{
    // Lines that can come by the thousand show the first few, then a count:
    // 25 of one kind are 10 lines, a note that the rest are counted, and one
    // summary; another kind is counted apart.
    [Fact]
    public void Repeated_lines_of_a_kind_are_capped_with_a_count()
    {
        string kind = "test repeats " + Guid.NewGuid().ToString("N");
        string other = kind + " other";
        using LogCapture log = Log.Capture();

        for (int i = 0; i < 25; i++)
        {
            Log.Limited(LogLevel.Warning, kind, $"row {i} is bad");
        }
        Log.Limited(LogLevel.Warning, other, "another source");
        Log.EndRepeats(kind);
        Log.EndRepeats(other);

        string[] lines = log.Messages(LogLevel.Warning).ToArray();
        Assert.Equal(13, lines.Length);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"row {i} is bad"), lines[..10]);
        Assert.Equal($"further lines like that ({kind}) are counted, not shown", lines[10]);
        Assert.Equal("another source", lines[11]);
        Assert.Equal($"15 more lines like that ({kind}) were left out; 25 in all", lines[12]);
    }
}
