/*
 * Puts a shell script named xdg-open first on PATH, has the application open a link, then reads
 * what the script recorded. The link must arrive whole, with its shell characters as plain text.
 */
using Velmo.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.Engine;

// The stand-in opener is a shell script.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LinkOpenerTests : GameTest
{
    [Fact]
    public void The_system_opener_gets_the_link_as_one_argument_and_no_shell_reads_it()
    {
        // A stand-in for xdg-open that notes the argument it was given.
        var bin = Directory.CreateDirectory(Path.Combine(DataDir, "bin")).FullName;
        var marker = Path.Combine(DataDir, "opened.txt");
        var opener = Path.Combine(bin, "xdg-open");
        // Records the argument count, a bar and the first argument. A link split in two would
        // start with "2|" and fail the comparison below.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s|%s' \"$#\" \"$1\" > '{marker}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var link = $"https://store.example/store/apps/details?id=a&b=$(touch {DataDir}/pwned);c";

        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", bin + ":" + path);
        try
        {
            Application.OpenInSystemBrowser(link);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }

        // The shell creates the marker before printf fills it, so existence alone could let the
        // test read an empty file.
        Waiting.WaitUntil(() => File.Exists(marker) && new FileInfo(marker).Length > 0, TimeSpan.FromSeconds(10));
        Assert.Equal("1|" + link, File.ReadAllText(marker));
        Assert.False(File.Exists(Path.Combine(DataDir, "pwned")));
        Assert.True(Debug.Contains("Open URL: " + link));
    }
}
