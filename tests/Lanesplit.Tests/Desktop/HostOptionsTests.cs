/*
 * Gives command lines to HostOptions.Parse and checks what comes back: options and a null error
 * for a good line, null and a reason for a bad one. Bad lines then go through Program.Run as well,
 * which must return 2 and print the same reason to stderr. The lines are written as one string and
 * cut at the spaces by Split, so no value in them can hold a space. Tests that capture the console
 * restore it in a finally, because it is shared by the whole process.
 */
using Lanesplit.Desktop;

namespace Lanesplit.Tests.Desktop;

public class HostOptionsTests
{
    /// <summary>
    /// A null expectation means the option was not given. The rows also show that a value may
    /// follow a space or an equals sign, that a scene name matches in any case but comes out in its
    /// own spelling (a_mainmap gives A_MainMap), and that a scene can be picked by number (0 gives
    /// Garage).
    /// </summary>
    [Theory]
    [InlineData("--scene Desert --frames 300 --screenshot out/shot.png --report out/r.json", "Desert", 300)]
    [InlineData("--scene=a_mainmap --frames=5", "A_MainMap", 5)]
    [InlineData("--scene 0 --headless --seed -7 --window 1600x900 --fullscreen --demo --settings s.db", "Garage", null)]
    [InlineData("", null, null)]
    public void Good_command_lines_parse(string line, string? scene, int? frames)
    {
        var o = HostOptions.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(scene, o!.Scene);
        Assert.Equal(frames, o.Frames);
    }

    [Fact]
    public void Values_land_in_their_options()
    {
        var o = HostOptions.Parse(Split("--headless --seed -7 --window 1600x900 --demo --settings s.db --report r.json"), out _)!;
        Assert.True(o.Headless);
        Assert.True(o.Demo);
        // A leading dash does not make -7 an option: --seed takes it as its value.
        Assert.Equal(-7, o.Seed);
        Assert.True(o.SeedGiven);
        Assert.Equal((1600, 900), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("s.db", o.SettingsPath);
        Assert.Equal("r.json", o.ReportPath);

        var ride = HostOptions.Parse(Split("--scene Desert --mode 3 --traffic 100"), out _)!;
        Assert.Equal((3, 100), (ride.Mode, ride.Traffic));

        var shot = HostOptions.Parse(Split("--weather Night --quality 1 --screenshot a.png --shot-when crash"), out _)!;
        // Night was typed with a capital and comes back in lower case.
        Assert.Equal(("night", 1, "crash"), (shot.Weather, shot.Quality, shot.ShotWhen));
        // Zero is a valid length; the bad lines below show that -5 is not.
        Assert.Equal(0, HostOptions.Parse(Split("--demo --ride-seconds 0"), out _)!.RideSeconds);
        Assert.Equal(90, HostOptions.Parse(Split("--demo --ride-seconds=90"), out _)!.RideSeconds);
    }

    /// <summary>
    /// Each reason is only a piece of the message, so the rest of the wording may change. Some rows
    /// test ranges (traffic 100 is accepted above, 101 and -1 are refused here), others test
    /// options that need a partner, such as --ride-seconds without --demo. In "--report --headless"
    /// the second word is not taken as the file path.
    /// </summary>
    [Theory]
    [InlineData("--sceen Desert", "unknown option")]
    [InlineData("--scene Moon", "unknown scene")]
    [InlineData("--scene", "needs a scene name")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--window 1280", "--window")]
    [InlineData("--window 100x100", "--window")]
    [InlineData("--window 1280x720x3", "--window")]
    [InlineData("--screenshot", "needs a file path")]
    [InlineData("--report --headless", "needs a file path")]
    [InlineData("--font /no/such/font.ttf", "no font file")]
    [InlineData("--headless --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--demo=yes", "takes no value")]
    [InlineData("--frames 3 --frames 4", "more than once")]
    [InlineData("Desert", "unexpected argument")]
    [InlineData("--scene Desert --traffic 101", "--traffic")]
    [InlineData("--scene Desert --traffic -1", "--traffic")]
    [InlineData("--traffic 50", "use it with --scene Desert")]
    [InlineData("--weather fog", "--weather needs one of day, night, sunset, rain")]
    [InlineData("--quality 3", "--quality")]
    [InlineData("--shot-when crash", "give --screenshot PATH too")]
    [InlineData("--screenshot a.png --shot-when later", "--shot-when needs one of crash, results")]
    [InlineData("--ride-seconds 30", "use it with --demo")]
    [InlineData("--demo --ride-seconds -5", "--ride-seconds")]
    [InlineData("--demo --ride-seconds soon", "--ride-seconds")]
    public void Bad_command_lines_are_refused_with_a_reason_and_exit_code_2(string line, string reason)
    {
        Assert.Null(HostOptions.Parse(Split(line), out var error));
        Assert.Contains(reason, error);

        var err = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        // The same line goes through the program, to show that the parser's reason reaches the
        // player and becomes the exit code.
        try { Assert.Equal(2, Program.Run(Split(line))); }
        finally { Console.SetError(err); }
        Assert.Contains(reason, captured.ToString());
    }

    [Fact]
    public void Help_prints_every_option_and_exits_0()
    {
        var out0 = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try { Assert.Equal(0, Program.Run(new[] { "--help" })); }
        finally { Console.SetOut(out0); }
        // The list is kept by hand: a new option is checked here only once its name is added.
        foreach (var opt in new[] { "--scene", "--mode", "--traffic", "--frames", "--screenshot", "--demo", "--headless", "--settings", "--seed", "--window", "--fullscreen", "--font", "--report", "--weather", "--quality", "--shot-when", "--help" })
            Assert.Contains(opt, captured.ToString());
    }

    /// <summary>
    /// Dropping empty entries turns the empty line into no arguments at all, where a plain Split
    /// would give one empty argument.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
