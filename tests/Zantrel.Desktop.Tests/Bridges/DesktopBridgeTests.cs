/*
 * Checks where the desktop bridge finds the pictures folder and what it launches to share a
 * picture or open a page. Each bridge is built over a temporary home, a dictionary in place of the
 * environment and a launcher that only records what it is asked to start. The tests change the
 * dictionary or the home's files, call the bridge and look at its answer or at the recorded
 * launches.
 */
using System.Diagnostics;
using Zantrel.Desktop.Bridges;
using Zantrel.Engine.Platform;

namespace Zantrel.Desktop.Tests.Bridges;

public sealed class DesktopBridgeTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("home").FullName;
    private readonly List<ProcessStartInfo> started = [];
    private readonly Dictionary<string, string> env = [];

    public void Dispose() => Directory.Delete(home, recursive: true);

    private DesktopBridge Bridge()
    {
        // The bridge looks names up in the dictionary itself, so a variable added after it is
        // built still reaches it.
        env["HOME"] = home;
        return new DesktopBridge(new RunLog(), info =>
        {
            started.Add(info);
            return true;
        }, name => env.GetValueOrDefault(name));
    }

    [Fact]
    public void Pictures_go_to_the_configured_folder_then_the_desktops_table_then_the_home_pictures_folder()
    {
        // The sources are added from the weakest to the strongest and the same bridge is asked
        // each time, so an answer kept from the first call would fail here.
        var bridge = Bridge();
        Assert.Equal(Path.Combine(home, "Pictures"), bridge.PicturesFolder());

        string config = Directory.CreateDirectory(Path.Combine(home, ".config")).FullName;
        File.WriteAllLines(Path.Combine(config, "user-dirs.dirs"), ["# written by the desktop", "XDG_DESKTOP_DIR=\"$HOME/Desktop\"", "XDG_PICTURES_DIR=\"$HOME/Bilder\""]);
        Assert.Equal(Path.Combine(home, "Bilder"), bridge.PicturesFolder());

        env["XDG_PICTURES_DIR"] = "/srv/pictures";
        Assert.Equal("/srv/pictures", bridge.PicturesFolder());
    }

    [Theory]
    [InlineData("/tmp/my shot; rm -rf ~.png")]
    [InlineData("/tmp/$(reboot)`x`.png")]
    public void Sharing_opens_the_picture_as_one_argument_without_a_shell(string path)
    {
        Bridge().Share("Destroyed it", path);
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(DesktopBridge.Opener, info.FileName);
        Assert.Equal([path], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData("https://example.org/a page?x=1&y=2", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org/", false)]
    public void Pages_open_only_for_web_addresses(string address, bool opens)
    {
        Bridge().OpenPage(new Uri(address));
        Assert.Equal(opens ? 1 : 0, started.Count);
        if (opens)
        {
            Assert.False(started[0].UseShellExecute);
            // The address is passed in its escaped form: the space in the first case arrives as
            // %20.
            Assert.Equal([new Uri(address).AbsoluteUri], started[0].ArgumentList);
        }
    }
}
