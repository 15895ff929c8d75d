/*
 * Runs the program's entry point in process, with string writers in place of the console, and
 * checks exit codes and output. Rejected command lines must return 2 and explain themselves on
 * stderr without creating the profile folder, and help must return 0.
 */
namespace Quorvale.Game.Tests.Cli;

public class ProgramTests
{
    // Columns: arguments, exit code, a piece of stderr.
    [Theory]
    [InlineData("--scene Nowhere", 2, "unknown scene 'Nowhere'. Registered scenes:\n  Boot")]
    [InlineData("--frames 0", 2, "--frames needs a whole number")]
    [InlineData("--warp", 2, "unknown option '--warp'")]
    public void Bad_command_lines_exit_2_before_touching_the_profile(string line, int exitCode, string message)
    {
        // The random name gives a folder that does not exist yet, so finding it afterwards can
        // only mean that Run created it.
        string dir = Path.Combine(Path.GetTempPath(), "quorvale-cli-" + Guid.NewGuid().ToString("N"));
        string[] args = [.. line.Split(' '), "--profile", Path.Combine(dir, "profile.db")];
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(exitCode, Program.Run(args, stdout, stderr));
        // Line endings are normalised because one expected text spans two lines with a bare
        // newline, while the platform's own may differ.
        Assert.Contains(message, stderr.ToString().ReplaceLineEndings("\n"));
        Assert.False(Directory.Exists(dir), "a rejected command line created the profile folder");
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], stdout, new StringWriter()));
        foreach (string option in new[] { "--headless", "--frames", "--profile", "--scene", "--screenshot", "--help" })
        {
            // The help text must go to stdout; the stderr writer is not looked at.
            Assert.Contains(option, stdout.ToString());
        }
    }
}
