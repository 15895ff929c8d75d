/*
 * Pins down how LaunchOptions.TryParse turns an argument array into either options or one error
 * text. Most cases are written as a single line that Split cuts at spaces, as a shell would for
 * arguments without quotes. Valid lines must give true and the expected properties; bad lines must
 * give false, null options and a message containing a given piece. Two further theories cover the
 * level and room server options.
 */
namespace Quorvale.Game.Tests.Cli;

public class LaunchOptionsTests
{
    // Columns: arguments (space-separated), then the options they give:
    // headless, frames (0 = none), profile, scene, screenshot, help, frame limit (0 = none).
    [Theory]
    [InlineData("", false, 0, null, null, null, false, 0)]
    [InlineData("--headless --frames 120", true, 120, null, null, null, false, 120)]
    [InlineData("--frames=5 --headless", true, 5, null, null, null, false, 5)]
    [InlineData("--profile /tmp/p.db --scene Menu", false, 0, "/tmp/p.db", "Menu", null, false, 0)]
    [InlineData("--scene=GamePlay", false, 0, null, "GamePlay", null, false, 0)]
    [InlineData("--screenshot out/shot.png", false, 0, null, null, "out/shot.png", false, 60)]
    [InlineData("--screenshot shot.PNG --frames 3", false, 3, null, null, "shot.PNG", false, 3)]
    [InlineData("--help", false, 0, null, null, null, true, 0)]
    [InlineData("-h --headless", true, 0, null, null, null, true, 0)]
    public void Valid_command_lines_give_their_options(
        string line, bool headless, int frames, string? profile, string? scene, string? screenshot, bool help, int limit)
    {
        // The parser's own error is passed as the assertion message, so a rejected line shows why
        // it was rejected.
        Assert.True(LaunchOptions.TryParse(Split(line), out var options, out var error), error);
        Assert.Equal(headless, options.Headless);
        // Attribute rows use 0 for an absent number, which becomes null here; 0 itself can't be a
        // real value, as the parser rejects it.
        Assert.Equal(frames == 0 ? null : frames, options.Frames);
        Assert.Equal(profile, options.ProfilePath);
        Assert.Equal(scene, options.Scene);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.Equal(help, options.ShowHelp);
        // The limit differs from Frames when only a screenshot is asked for: Frames stays null
        // while the limit is 60. With --frames 3 as well, both are 3.
        Assert.Equal(limit == 0 ? null : limit, options.FrameLimit);
    }

    // Columns: arguments, a piece the error message must contain.
    [Theory]
    [InlineData("--fast", "unknown option '--fast'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("Menu", "unexpected argument 'Menu'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1, got '0'")]
    [InlineData("--frames -3", "got '-3'")]
    [InlineData("--frames 2.5", "got '2.5'")]
    [InlineData("--frames 99999999999", "got '99999999999'")]
    [InlineData("--frames=", "--frames needs a non-empty value")]
    [InlineData("--frames 1 --frames 2", "--frames given more than once")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless --frames 10 --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--screenshot shot.bmp", "must end in .png")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--level boat:1", "KIND one of time-trial, parking, parkour, taxi")]
    [InlineData("--level parking", "number from 1 after the colon")]
    [InlineData("--level parking:0", "number from 1 after the colon")]
    [InlineData("--level taxi:-2", "number from 1 after the colon")]
    [InlineData("--level parking:3 --scene Menu", "cannot be used with --scene Menu")]
    [InlineData("--server rooms.example:notaport", "--server needs HOST:PORT")]
    [InlineData("--server :27960", "--server needs HOST:PORT")]
    public void Bad_command_lines_give_one_clear_error(string line, string expected)
    {
        // A failed parse must hand back no options at all, so a caller can't go on with
        // half-filled ones.
        Assert.False(LaunchOptions.TryParse(Split(line), out var options, out var error));
        Assert.Null(options);
        // Only a piece of the message is compared, so the wording around it may change, but the
        // quoted option or value must stay in it.
        Assert.Contains(expected, error);
    }

    // Columns: the level argument, the kind it starts, the index in its list.
    [Theory]
    [InlineData("time-trial:1", "time trial", 0)]
    [InlineData("parking:3", "parking", 2)]
    [InlineData("parkour:5", "parkour", 4)]
    [InlineData("taxi:12", "taxi", 11)]
    public void A_level_option_starts_the_city_with_that_level(string level, string kind, int index)
    {
        Assert.True(LaunchOptions.TryParse(new[] { "--level", level }, out var options, out var error), error);
        // No --scene is given, so the level option alone has to select the scene.
        Assert.Equal("GamePlay", options.Scene);
        Assert.Equal(kind, options.Level!.Kind.Name);
        // Levels count from 1 on the command line and from 0 in the list, so parking:3 gives index
        // 2.
        Assert.Equal(index, options.Level.Index);
    }

    [Theory]
    [InlineData("--server rooms.example:4000", "rooms.example:4000")]
    [InlineData("--server=127.0.0.1", "127.0.0.1")]
    [InlineData("", null)]
    public void A_room_server_can_be_named_on_the_command_line(string line, string? server)
    {
        Assert.True(LaunchOptions.TryParse(Split(line), out var options, out var error), error);
        // The text comes back as typed. A host without a port is accepted, while the bad-line
        // cases above reject an empty host and a port that is not a number.
        Assert.Equal(server, options.Server);
    }

    /// <summary>
    /// Dropping empty entries makes the empty line an empty array instead of one empty argument,
    /// which would be parsed as an argument of its own.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
