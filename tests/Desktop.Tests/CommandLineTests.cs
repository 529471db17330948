/*
 * Checks how the command line becomes an options object, and which input is refused. Parse is
 * called directly with argument arrays, so no window or process is needed. Good input is compared
 * field by field; bad input must throw a CommandLineException whose message tells the user what
 * was wrong.
 */
using Desktop;

namespace Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_give_the_window_defaults()
    {
        var options = CommandLine.Parse([]);

        Assert.False(options.Headless);
        Assert.Null(options.Frames);
        Assert.Null(options.Seed);
        Assert.Null(options.Screenshot);
        Assert.Equal("HuntingGrounds", Path.GetFileName(options.DataDir));
        Assert.True(Path.IsPathRooted(options.DataDir));
    }

    [Fact]
    public void Every_option_is_read()
    {
        // "-7" is taken as the seed's value despite its dash. The relative data directory is made
        // absolute, while the screenshot path is kept as given, space included.
        var options = CommandLine.Parse(["--frames", "30", "--seed", "-7", "--data-dir", "saves", "--screenshot", "/tmp/a b.png", "--editor-resources", "--scene", "TestBehavior"]);

        Assert.Equal(30, options.Frames);
        Assert.Equal(-7, options.Seed);
        Assert.Equal(Path.GetFullPath("saves"), options.DataDir);
        Assert.Equal("/tmp/a b.png", options.Screenshot);
        Assert.True(options.EditorResources);
        Assert.Equal("TestBehavior", options.Scene);
        // Headless has its own call because it cannot be combined with --screenshot.
        Assert.True(CommandLine.Parse(["--headless", "--frames", "5"]) is { Headless: true, Frames: 5 });
    }

    /// <summary>
    /// An option name in the value's place counts as a missing value. "-3" does parse as a number
    /// and fails the range check instead, while 99999999999 exceeds a 32-bit integer and is
    /// reported as no whole number.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option 'extra'", "--headless", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames expects a whole number, got 'ten'", "--frames", "ten")]
    [InlineData("--frames expects a whole number, got '1.5'", "--frames", "1.5")]
    [InlineData("--frames expects a whole number, got '99999999999'", "--frames", "99999999999")]
    [InlineData("--frames must be at least 1, got 0", "--frames", "0")]
    [InlineData("--frames must be at least 1, got -3", "--frames", "-3")]
    [InlineData("--seed expects a whole number, got '0x10'", "--seed", "0x10")]
    [InlineData("--data-dir expects a path", "--data-dir", "")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "a.png")]
    [InlineData("--scene expects a scene name (letters, digits, '_'), got '../Launch'", "--scene", "../Launch")]
    public void Bad_input_is_refused_with_a_message(string message, params string[] args)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        // Help is reported even when other options come before it.
        Assert.True(CommandLine.Parse(["--frames", "3", "--help"]).Help);
        foreach (string option in new[] { "--headless", "--frames N", "--seed N", "--data-dir DIR", "--screenshot FILE", "--editor-resources", "--scene NAME", "--help" })
            Assert.Contains(option, CommandLine.HelpText, StringComparison.Ordinal);
    }
}
