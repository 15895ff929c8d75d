using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;

namespace Quorvale.Engine.Tests.Hosting;

public class RaylibInputSourceTests
{
    // A key missing from the map would never reach the game from a real keyboard.
    [Fact]
    public void Every_engine_key_reads_one_distinct_native_key()
    {
        Key[] engineKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = RaylibInputSource.KeyMap;
        Assert.Equal(engineKeys.OrderBy(k => k), mapped.Select(m => m.Key).OrderBy(k => k));
        Assert.Equal(mapped.Count, mapped.Select(m => m.Native).Distinct().Count());
    }
}
