namespace Quorvale.CityGenerator;

/// <summary>
/// Writes the city's generated placement file. With no argument it writes
/// src/Quorvale.Game/content/data/placement/city.json in the repository it is run from;
/// a path writes there instead; --check writes nothing and exits 1 when the committed
/// file differs from what the generator makes now.
/// </summary>
public static class Program
{
    public const string RelativePath = "src/Quorvale.Game/content/data/placement/city.json";

    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        string? target = args.FirstOrDefault(a => a != "--check");
        if (target == null)
        {
            string? root = FindRepository(Directory.GetCurrentDirectory());
            if (root == null)
            {
                Console.Error.WriteLine("city generator: run it inside the repository, or give the file to write.");
                return 2;
            }
            target = Path.Combine(root, RelativePath);
        }
        string json = CityGenerator.Generate();
        if (check)
        {
            bool same = File.Exists(target) && File.ReadAllText(target) == json;
            Console.WriteLine(same ? $"{target} is up to date" : $"{target} differs from the generator's output; run the generator");
            return same ? 0 : 1;
        }
        File.WriteAllText(target, json);
        Console.WriteLine($"wrote {target}");
        return 0;
    }

    private static string? FindRepository(string start)
    {
        for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvale.slnx")))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}
