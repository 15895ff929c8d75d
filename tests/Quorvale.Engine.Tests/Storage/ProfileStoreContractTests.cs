/*
 * Holds the tests that any profile store must pass, whatever it keeps its data in. xUnit creates a
 * new instance of the subclass per test, so the constructor gets a fresh store from CreateStore
 * and Dispose closes it afterwards. The tests share no data and can assert exact key counts.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Storage;

namespace Quorvale.Engine.Tests.Storage;

/// <summary>
/// The rules every <see cref="ProfileStore"/> keeps, run against each store by a
/// subclass that says how to make one.
/// </summary>
public abstract class ProfileStoreContractTests : IDisposable
{
    protected ProfileStoreContractTests()
    {
        // This virtual call runs before the subclass's constructor body, so CreateStore must not
        // rely on anything set there.
        Store = CreateStore();
    }

    protected ProfileStore Store { get; }

    protected abstract ProfileStore CreateStore();

    /// <summary>
    /// Virtual so that a subclass can remove what its store was using once the store is closed.
    /// </summary>
    public virtual void Dispose()
    {
        Store.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void AbsentKeysReadTheCallersDefaultAndWriteNothing()
    {
        // Without a given default, an absent int reads as 0 and an absent string as empty; no read
        // may create the key.
        Assert.Equal(7, Store.GetInt("cash", 7));
        Assert.Equal(0, Store.GetInt("cash"));
        Assert.Equal(2.5f, Store.GetFloat("volume", 2.5f));
        Assert.Equal("Driver", Store.GetString("name", "Driver"));
        Assert.Equal("", Store.GetString("name"));

        Assert.False(Store.HasKey("cash"));
        Assert.False(Store.HasKey("volume"));
        Assert.False(Store.HasKey("name"));
        Assert.Empty(Store.Keys);
    }

    [Fact]
    public void EachKindReadsBackExactly()
    {
        Store.SetInt("min", int.MinValue);
        Store.SetInt("max", int.MaxValue);
        Store.SetFloat("tenth", 0.1f);
        Store.SetFloat("negativeZero", -0f);
        Store.SetFloat("tiny", float.Epsilon);
        Store.SetFloat("infinity", float.NegativeInfinity);
        Store.SetFloat("nan", float.NaN);
        Store.SetString("empty", "");
        // Null is stored as an empty string: the key exists afterwards, so a read does not return
        // the caller's default.
        Store.SetString("null", null);
        Store.SetString("unicode", "Fahrer ★ 🚗 \"quoted\" 'x'");

        AssertSpecialValues(Store);
    }

    [Fact]
    public void TheLatestWriteWins()
    {
        Store.SetInt("cash", 500);
        Store.SetInt("cash", -20);
        Assert.Equal(-20, Store.GetInt("cash", 500));
        Assert.Single(Store.Keys);
    }

    [Fact]
    public void ReadingWithTheWrongKindGivesTheDefaultAndWarnsOncePerKey()
    {
        using LogCapture log = Log.Capture();
        Store.SetInt("gameMusic", 1);
        Store.SetFloat("MusicVolume", 0.25f);

        // Three wrong reads of this key, two as float and one as string, must give a single
        // warning. Assert.Collection below demands exactly two messages, in the order of the first
        // wrong reads.
        Assert.Equal(9f, Store.GetFloat("gameMusic", 9f));
        Assert.Equal(9f, Store.GetFloat("gameMusic", 9f));
        Assert.Equal("off", Store.GetString("gameMusic", "off"));
        Assert.Equal(3, Store.GetInt("MusicVolume", 3));

        // The stored values are untouched and still count as present.
        Assert.True(Store.HasKey("gameMusic"));
        Assert.Equal(1, Store.GetInt("gameMusic"));
        Assert.Equal(0.25f, Store.GetFloat("MusicVolume"));
        Assert.Collection(log.Messages(LogLevel.Warning),
            m => Assert.Contains("\"gameMusic\"", m),
            m => Assert.Contains("\"MusicVolume\"", m));
    }

    [Fact]
    public void WritingAnotherKindReplacesTheValueAndItsKind()
    {
        using LogCapture log = Log.Capture();
        Store.SetInt("Language", 3);
        Store.SetString("Language", "de");

        Assert.Equal("de", Store.GetString("Language"));
        // The old int 3 must be gone: the read gives the default and logs the only warning, since
        // the matching string read logs none.
        Assert.Equal(-1, Store.GetInt("Language", -1));
        Assert.Single(Store.Keys);
        Assert.Contains("\"Language\"", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    /// <summary>
    /// Expects exactly the ten values written by EachKindReadsBackExactly; taking the store as a
    /// parameter lets it check any instance that holds them.
    /// </summary>
    internal static void AssertSpecialValues(ProfileStore store)
    {
        Assert.Equal(int.MinValue, store.GetInt("min"));
        Assert.Equal(int.MaxValue, store.GetInt("max"));
        Assert.Equal(0.1f, store.GetFloat("tenth"));
        // 0 and -0 compare as equal, so the sign is tested by itself. The default of 1 makes a
        // missing key fail here, as it does for NaN.
        Assert.True(float.IsNegative(store.GetFloat("negativeZero", 1f)), "-0 keeps its sign");
        Assert.Equal(float.Epsilon, store.GetFloat("tiny"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("infinity"));
        Assert.True(float.IsNaN(store.GetFloat("nan", 1f)), "NaN reads back as NaN");
        // A non-empty default tells a stored empty string from an absent key.
        Assert.Equal("", store.GetString("empty", "default"));
        Assert.Equal("", store.GetString("null", "default"));
        Assert.Equal("Fahrer ★ 🚗 \"quoted\" 'x'", store.GetString("unicode"));
        Assert.Equal(10, store.Keys.Count);
    }
}
