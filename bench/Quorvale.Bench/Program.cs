namespace Quorvale.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        ProfileBench.Run();
        return 0;
    }
}
