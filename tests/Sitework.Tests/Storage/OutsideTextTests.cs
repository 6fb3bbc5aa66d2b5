/*
 * Checks that text from outside the program cannot disturb the log. Some tests call the pure
 * helpers directly: escaping, the reason for a failed start, the file line of an entry and the
 * counting of repeats. The others send text through Log or AppShell.OpenAddress and read what
 * arrived from a LogRecorder, which has to exist before the call whose entry it should hold.
 */
using System.ComponentModel;
using Sitework.Desktop.Diagnostics;
using Sitework.Desktop.Windowing;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Platform;

namespace Sitework.Tests.Storage;

/// <summary>Text from files and addresses reaches the log as what it is, never as log lines of its own.</summary>
public sealed class OutsideTextTests
{
    /// <summary>
    /// Each hidden character becomes a visible escape, and a backslash is doubled so that a literal
    /// one cannot be mistaken for an escape. U+202E reverses the display order, so "abc", U+202E,
    /// "txt.exe" would look like "abcexe.txt". The emoji is a whole surrogate pair and stays as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData("plain https://a.b/c", "plain https://a.b/c")]
    [InlineData("line\n[error] forged", "line\\n[error] forged")]
    [InlineData("tab\tcr\r\u0007bell", "tab\\tcr\\r\\u0007bell")]
    [InlineData("abc\u202Etxt.exe", "abc\\u202etxt.exe")]
    [InlineData("pair \U0001F600 whole", "pair \U0001F600 whole")]
    [InlineData("quote \" and \\", "quote \\\" and \\\\")]
    public void OutsideTextIsLoggedWithItsHiddenCharactersShown(string text, string logged) =>
        Assert.Equal(logged, LogText.Escape(text));

    [Fact]
    public void ALoneSurrogateIsShownAsItsEscapeAndRefusedInAnAddress()
    {
        // Built in code: attribute arguments cannot carry a lone surrogate.
        var lone = "lone " + (char)0xD800 + " half";

        Assert.Equal("lone \\ud800 half", LogText.Escape(lone));
        Assert.False(AppShell.IsAllowed("https://example.com/" + (char)0xDC00, out _));
    }

    [Fact]
    public void VeryLongOutsideTextIsCutWithItsLengthSaid()
    {
        var shown = LogText.Escape(new string('a', 1_000_000));

        // The 60 spare characters leave room for the closing note about the length.
        Assert.True(shown.Length < LogText.MaxLength + 60);
        Assert.EndsWith($"({1_000_000 - LogText.MaxLength} more characters left out, 1000000 in all)", shown);
    }

    [Fact]
    public void EveryMessageReachesTheLogWithItsControlCharactersShownAndCutWhenHuge()
    {
        using var log = new LogRecorder();

        Log.Warning("version \u001b[2J\u0007 of a replay\r\nand a second line");
        Log.Info("A replay's text: " + new string('x', 1_000_000));

        var (controls, huge) = (log.Entries[0].Message, log.Entries[1].Message);
        // The line break survives here, unlike in LogText.Escape, because a message may have
        // several lines. Keeping them apart from real entries is the task of LogOutput.FileLine.
        Assert.Equal("version \\u001b[2J\\u0007 of a replay\r\nand a second line", controls);
        Assert.True(huge.Length < LogText.MaxMessageLength + 80, $"{huge.Length} characters were logged");
        // The prefix "A replay's text: " has 17 characters, hence 1,000,017 in all.
        Assert.EndsWith($"({1_000_017 - LogText.MaxMessageLength} more characters left out, 1000017 in all)", huge);
    }

    [Fact]
    public void ARefusedAddressIsLoggedOnOneLine()
    {
        using var log = new LogRecorder();

        AppShell.OpenAddress("https://x.y/\n[error] Sitework crashed");

        Assert.DoesNotContain('\n', Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Theory]
    [InlineData(2, "is not available")]
    [InlineData(7, "too long")]
    [InlineData(13, "not allowed to run")]
    [InlineData(5, "could not be started")]
    public void EachFailureToStartTheOpenerIsSaidForWhatItIs(int error, string said)
    {
        var reason = AddressOpener.Reason(new Win32Exception(error));

        Assert.Contains(said, reason);
        // Code 2 alone may be described as not available, so the other reasons must not fall back
        // to that wording.
        Assert.True(error == 2 || !reason.Contains("not available"), reason);
    }

    [Fact]
    public void AMessageOfSeveralLinesCannotPassForSeveralEntriesInTheLogFile()
    {
        var line = LogOutput.FileLine(new LogEntry(LogLevel.Error, "failed\n   at Frame()\r\n2026-01-01 00:00:00.000 [info] forged", new DateTime(2026, 12, 25, 13, 0, 0)));

        var lines = line.Split('\n');
        Assert.StartsWith("2026-12-25 13:00:00.000 [error] failed", lines[0]);
        // The prefix keeps the forged timestamp away from the start of a line, where a real entry
        // has its own.
        Assert.All(lines.Skip(1), l => Assert.StartsWith("    | ", l));
    }

    [Fact]
    public void AWarningThatComesAgainAndAgainIsWrittenAFewTimesThenCounted()
    {
        var repeats = new RepeatedMessages();

        var verdicts = Enumerable.Range(0, 25).Select(_ => repeats.Admit("again")).ToList();
        var other = repeats.Admit("other");

        // With a limit of 3, for example, calls 0 to 2 give Write, call 3 gives WriteLast and
        // calls 4 to 24 give Count. HeldBack then names the total of 25, written ones included,
        // and leaves out "other", which stayed under the limit.
        Assert.Equal(RepeatedMessages.Limit, verdicts.Count(v => v == RepeatedMessages.Verdict.Write));
        Assert.Equal(RepeatedMessages.Verdict.WriteLast, verdicts[RepeatedMessages.Limit]);
        Assert.All(verdicts.Skip(RepeatedMessages.Limit + 1), v => Assert.Equal(RepeatedMessages.Verdict.Count, v));
        Assert.Equal(RepeatedMessages.Verdict.Write, other);
        Assert.Equal([("again", 25)], repeats.HeldBack());
    }
}
