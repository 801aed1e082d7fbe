/*
 * Feeds argument arrays to Options.Parse and checks what comes back. Valid command lines are
 * compared with the returned object: first the defaults for an empty line, then one line that sets
 * many options at once, then the remaining choices. Invalid lines must raise OptionsException with
 * an exact message. No window or world is created, so a failure here points at the parsing alone.
 */
using GetawayGrid.Game;

namespace GetawayGrid.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void No_arguments_open_the_main_menu_in_a_1280_by_720_window()
    {
        var o = Options.Parse([]);
        Assert.Equal((0, 1280, 720), (o.Scene, o.Width, o.Height));
        // The joined test is false only when all four flags are off.
        Assert.False(o.Headless || o.Autoplay || o.Fullscreen || o.Help);
        Assert.Null(o.Seed);
        Assert.Null(o.Frames);
        Assert.Null(o.Control);
        Assert.Null(o.Screenshot);
        Assert.Null(o.ScreenshotWhen);
        Assert.Null(o.SettingsDir);
        Assert.Null(o.Report);
    }

    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        // Flags without a value stand between options that take one, so a flag that swallowed its
        // neighbour would upset the later checks. The -7 must be read as the seed's value although
        // it starts with a dash.
        var o = Options.Parse(["--scene", "2", "--seed", "-7", "--headless", "--frames", "36000", "--autoplay",
            "--control", "touch", "--screenshot", "shot.png", "--screenshot-when", "turn", "--width", "1920",
            "--height", "1080", "--fullscreen", "--settings", "/tmp/s", "--report", "r.json"]);
        Assert.Equal((2, -7, 36000L), (o.Scene, o.Seed, o.Frames));
        Assert.True(o.Headless && o.Autoplay && o.Fullscreen);
        Assert.Equal(AutoplayMode.Touch, o.Control);
        Assert.Equal(("shot.png", ShotMoment.Turn), (o.Screenshot, o.ScreenshotWhen));
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.Equal(("/tmp/s", "r.json"), (o.SettingsDir, o.Report));
    }

    [Fact]
    public void The_other_choices_and_the_short_help_are_read_too()
    {
        Assert.Equal(AutoplayMode.Keyboard, Options.Parse(["--control", "keyboard"]).Control);
        Assert.Equal(ShotMoment.Slowdown, Options.Parse(["--screenshot-when", "slowdown"]).ScreenshotWhen);
        Assert.Equal((ShotMoment.Blast, ShotMoment.Kerb), (Options.Parse(["--screenshot-when", "blast"]).ScreenshotWhen, Options.Parse(["--screenshot-when", "kerb"]).ScreenshotWhen));
        Assert.True(Options.Parse(["--help"]).Help);
        Assert.True(Options.Parse(["-h"]).Help);
    }

    /// <summary>
    /// The first string of a row is the expected message and the rest become the argument array.
    /// Several rows sit just outside a limit: 1000 and -1 around 0 to 999, and 2147483648, one
    /// above the largest int.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--sceen'", "--sceen", "2")]
    [InlineData("unknown option 'level1'", "level1")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--report needs a value", "--headless", "--report")]
    [InlineData("--scene needs a whole number from 0 to 999, not 'two'", "--scene", "two")]
    [InlineData("--scene needs a whole number from 0 to 999, not '1000'", "--scene", "1000")]
    [InlineData("--scene needs a whole number from 0 to 999, not '-1'", "--scene", "-1")]
    [InlineData("--seed needs a whole number from -2147483648 to 2147483647, not '2147483648'", "--seed", "2147483648")]
    [InlineData("--frames needs a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not '1.5'", "--frames", "1.5")]
    [InlineData("--width needs a whole number from 160 to 16384, not '100'", "--width", "100")]
    [InlineData("--height needs a whole number from 120 to 16384, not '99999'", "--height", "99999")]
    [InlineData("--control needs 'touch' or 'keyboard', not 'mouse'", "--control", "mouse")]
    [InlineData("--screenshot-when needs 'slowdown', 'turn', 'subtitle', 'blast', 'kerb', 'convoy', 'warning' or 'strike', not 'end'", "--screenshot-when", "end")]
    public void A_bad_command_line_is_refused_with_a_one_line_reason(string reason, params string[] args)
    {
        // Assert.Throws accepts this exact exception type only, and the whole message is compared,
        // so rewording a message means changing its row too.
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        Assert.Equal(reason, e.Message);
    }
}
