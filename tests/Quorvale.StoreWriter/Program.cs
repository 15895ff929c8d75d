using Quorvale.Engine.Core;
using Quorvale.Engine.Storage;

namespace Quorvale.StoreWriter;

/// <summary>
/// Opens the profile file named by the first argument and writes, for i = 0, 1, 2…,
/// "int{i}" = i, "float{i}" = i + 0.5 and "text{i}" = "value {i}", printing
/// "written {i}" after the three setters have returned. It stops writing after
/// the count given as the second argument (default 100000) and then waits on
/// stdin, so the test decides when the process dies.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Quorvale.StoreWriter <profile path> [count]");
            return 2;
        }
        int count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        Log.ConsoleEnabled = false;

#pragma warning disable RS0030 // a host reads the wall clock; it only names a moved-aside corrupt file
        using SqliteProfileStore store = SqliteProfileStore.Open(args[0], () => DateTime.UtcNow);
#pragma warning restore RS0030

        for (int i = 0; i < count; i++)
        {
            store.SetInt($"int{i}", i);
            store.SetFloat($"float{i}", i + 0.5f);
            store.SetString($"text{i}", $"value {i}");
            Console.Out.WriteLine($"written {i}");
            Console.Out.Flush();
        }
        Console.Out.WriteLine("done");
        Console.Out.Flush();
        Console.In.ReadLine();
        return 0;
    }
}
