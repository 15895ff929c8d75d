namespace Quorvale.CityGenerator;

/// <summary>
/// Writes the city's generated placement files, city.json (streets, blocks, harbour) and
/// city-traffic.json (the traffic lanes). With no argument it writes them into
/// src/Quorvale.Game/content/data/placement/ of the repository it is run from; a folder
/// writes there instead; --check writes nothing and exits 1 when a committed file differs
/// from what the generator makes now.
/// </summary>
public static class Program
{
    public const string RelativeFolder = "src/Quorvale.Game/content/data/placement";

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
            target = Path.Combine(root, RelativeFolder);
        }
        int result = 0;
        foreach ((string file, string json) in new[] { ("city.json", CityGenerator.Generate()), ("city-traffic.json", CityGenerator.GenerateTraffic()) })
        {
            string path = Path.Combine(target, file);
            if (check)
            {
                bool same = File.Exists(path) && File.ReadAllText(path) == json;
                Console.WriteLine(same ? $"{path} is up to date" : $"{path} differs from the generator's output; run the generator");
                result = same ? result : 1;
                continue;
            }
            File.WriteAllText(path, json);
            Console.WriteLine($"wrote {path}");
        }
        return result;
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
