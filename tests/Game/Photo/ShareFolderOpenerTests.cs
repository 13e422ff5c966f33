/*
 * Checks how the share hands a picture's folder to the system's opener, how it reports failure and
 * how the opener is found. The process starter is passed in as a delegate, so the tests see the
 * start information without launching anything.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Torvane.Tests.Game.Photo;

/// <summary>The desktop's share: the folder of the share picture opened by the system's opener, never through a shell.</summary>
public sealed class ShareFolderOpenerTests
{
    /// <summary>
    /// The folders hold spaces, quotes, shell signs and leading dashes, and each must arrive
    /// unchanged as a single argument.
    /// </summary>
    [Theory]
    [InlineData("/tmp/my photos/share_airsnap.png", "/tmp/my photos")]
    [InlineData("/tmp/a;b $(rm -rf ~) `x` 'q\" & | > c/share_airsnap.png", "/tmp/a;b $(rm -rf ~) `x` 'q\" & | > c")]
    [InlineData("/tmp/--help/share_airsnap.png", "/tmp/--help")]
    public void The_opener_starts_without_a_shell_with_the_folder_as_its_one_argument(string path, string folder)
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return; // the cases are Unix paths
        var started = new List<ProcessStartInfo>();
        bool? result = null;
        new ShareFolderOpener("/usr/bin/xdg-open", info => { started.Add(info); return true; }).Share(path, ok => result = ok);

        var start = Assert.Single(started);
        Assert.Equal("/usr/bin/xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        // ArgumentList passes each entry as one argument, with no quoting by hand. Arguments has
        // to stay empty, because .NET refuses to start a process with both filled.
        Assert.Equal([folder], start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.True(result);
    }

    [Fact]
    public void Without_an_opener_or_when_it_cannot_start_the_share_fails_and_nothing_is_thrown()
    {
        int starts = 0;
        bool? result = null;
        // With no opener the starter is not called, yet the callback still runs and gets false.
        new ShareFolderOpener(null, _ => { starts++; return true; }).Share("/tmp/x/share_airsnap.png", ok => result = ok);
        Assert.Equal((0, false), (starts, result));

        // Win32Exception is what Process.Start throws for a program that is missing, so it must
        // end as a false result and not reach the caller.
        new ShareFolderOpener("xdg-open", _ => throw new Win32Exception(2, "No such file")).Share("/tmp/x/share_airsnap.png", ok => result = ok);
        Assert.False(result);
    }

    [Fact]
    public void Each_system_has_its_own_opener_found_on_the_program_path()
    {
        Assert.Equal("xdg-open", ShareFolderOpener.OpenerFor(OSPlatform.Linux));
        Assert.Equal("open", ShareFolderOpener.OpenerFor(OSPlatform.OSX));
        Assert.Equal("explorer.exe", ShareFolderOpener.OpenerFor(OSPlatform.Windows));

        string dir = Directory.CreateTempSubdirectory("torvane-path").FullName;
        try
        {
            string program = Path.Combine(dir, "xdg-open");
            File.WriteAllText(program, "");
            // The first folder does not exist and must be passed over, so that the search goes on
            // to the second. An empty file is enough to be found.
            string path = string.Join(Path.PathSeparator, "/nonexistent", dir);
            Assert.Equal(program, ShareFolderOpener.FindOnPath("xdg-open", path));
            Assert.Null(ShareFolderOpener.FindOnPath("xdg-open", "/nonexistent"));
            Assert.Null(ShareFolderOpener.FindOnPath("xdg-open", null));
        }
        finally { Directory.Delete(dir, true); }
    }
}
