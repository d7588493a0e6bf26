/*
 * Checks how SysfsLinks decides that the machine is online, first on a made-up tree of link
 * folders and then against the real one. Link writes the state and type files of one link, and
 * calling it again for the same name changes that link.
 */
namespace Desktop.Tests;

public sealed class NetworkLinkTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "links-" + Guid.NewGuid().ToString("N"));

    public NetworkLinkTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Link(string name, string state, string type = "1")
    {
        var dir = Path.Combine(_root, name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "operstate"), state + "\n");
        File.WriteAllText(Path.Combine(dir, "type"), type + "\n");
    }

    [Fact]
    public void Online_while_a_link_other_than_loopback_is_up_including_one_that_appears_later()
    {
        // One instance is asked throughout, so an answer remembered from an earlier call would
        // fail the later checks.
        var links = new SysfsLinks(_root);
        Assert.False(links.AnyUp());
        Link("lo", "unknown", "772");
        Link("eth0", "down");
        Link("ifb0", "up", "772"); // loopback type, whatever its name
        Assert.False(links.AnyUp());
        Link("eth0", "up");
        Assert.True(links.AnyUp());
        // the known link goes down, a new one is up: still online
        Link("eth0", "dormant");
        // This folder did not exist when the earlier calls were made, so links must be looked up
        // anew.
        Link("usb0", "up");
        Assert.True(links.AnyUp());
        Directory.Delete(Path.Combine(_root, "usb0"), recursive: true);
        // With usb0 gone, eth0 is dormant and ifb0 is still up but of loopback type, so nothing
        // counts.
        Assert.False(links.AnyUp());
        // "up" with anything after it is another state
        Link("wlan0", "upper");
        Assert.False(links.AnyUp());
    }

    [Fact]
    public void Agrees_with_the_runtimes_interface_list_on_this_machine()
    {
        // Without a usable sysfs folder there is nothing to compare, and the test passes without
        // checking.
        if (!SysfsLinks.Available("/sys/class/net")) return;
        bool expected = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up &&
            n.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback);
        Assert.Equal(expected, new SysfsLinks("/sys/class/net").AnyUp());
    }
}
