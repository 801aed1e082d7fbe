/*
 * Checks where each log level goes: with both console streams swapped for string writers, errors
 * and warnings must reach stderr with a prefix, and information neither stream.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

[CollectionDefinition("Console", DisableParallelization = true)]
public sealed class ConsoleCollection;

// Swaps the process's stderr, so it runs alone.
[Collection("Console")]
public class ConsoleLogTests
{
    [Fact]
    public void Errors_and_warnings_reach_stderr_marked_and_information_stays_quiet()
    {
        var err = new StringWriter();
        var out_ = new StringWriter();
        var (oldErr, oldOut) = (Console.Error, Console.Out);
        Console.SetError(err);
        Console.SetOut(out_);
        try
        {
            Log.Error("TOO MANY MISSILES");
            Log.Warning("settings could not be read");
            Log.Info("chunk 12 laid");
        }
        finally
        {
            // The streams are process-wide, so they are put back even if a log call throws.
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
        // Line endings are made equal first, as WriteLine differs between platforms.
        Assert.Equal("error: TOO MANY MISSILES\nwarning: settings could not be read\n", err.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("", out_.ToString());
    }
}
