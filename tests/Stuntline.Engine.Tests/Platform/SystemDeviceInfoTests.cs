/*
 * Tests how SystemDeviceInfo works out reachability and memory. Classify and ParseMemTotalMB take
 * plain inputs, so most cases run on invented interfaces and meminfo text and give the same result
 * on any machine. The last two tests build the whole object, first with overrides and then from
 * the real machine, where only broad limits can be asserted.
 */
using System.Net.NetworkInformation;
using Stuntline.Engine.Platform;
using Link = Stuntline.Engine.Platform.SystemDeviceInfo.NetworkLink;

namespace Stuntline.Engine.Tests.Platform;

public class SystemDeviceInfoTests
{
    /// <summary>
    /// The keys are labels for the test rows. Both eth entries describe eth0 and differ only in
    /// status.
    /// </summary>
    private static readonly Dictionary<string, Link> Known = new()
    {
        ["lo"] = new("lo", NetworkInterfaceType.Loopback, OperationalStatus.Up),
        ["eth-up"] = new("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Up),
        ["eth-down"] = new("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Down),
        ["wifi-up"] = new("wlan0", NetworkInterfaceType.Wireless80211, OperationalStatus.Up),
        ["modem-up"] = new("wwan0", NetworkInterfaceType.Unknown, OperationalStatus.Up),
        ["ppp-up"] = new("ppp0", NetworkInterfaceType.Ppp, OperationalStatus.Up),
    };

    /// <summary>
    /// RemoveEmptyEntries turns "" into no links at all; without it the lookup would fail on an
    /// empty key. When a modem and Wi-Fi are both up, the local network wins, although the modem is
    /// listed first.
    /// </summary>
    [Theory]
    [InlineData("", NetworkReachability.NotReachable)]
    [InlineData("lo", NetworkReachability.NotReachable)]
    [InlineData("lo eth-down", NetworkReachability.NotReachable)]
    [InlineData("lo eth-up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("wifi-up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("modem-up", NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("ppp-up eth-down", NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("modem-up wifi-up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void Reachability_follows_the_up_interfaces(string links, NetworkReachability expected) =>
        Assert.Equal(expected, SystemDeviceInfo.Classify(links.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k => Known[k])));

    /// <summary>
    /// The kB figure is divided by 1024 and the fraction dropped: 16303428 / 1024 = 15921.3, giving
    /// 15921. A missing unit counts as kB, while another unit or a non-number gives null.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16303428 kB\nMemFree:  1 kB\n", 15921)]
    [InlineData("MemFree:  1 kB\nMemTotal: 2097152 kB", 2048)]
    [InlineData("MemTotal: 2097152", 2048)]
    [InlineData("MemTotal: lots kB", null)]
    [InlineData("MemTotal: 2097152 MB", null)]
    [InlineData("MemFree: 1 kB", null)]
    [InlineData("", null)]
    public void Installed_memory_is_read_from_meminfo(string meminfo, int? expectedMB) =>
        Assert.Equal(expectedMB, SystemDeviceInfo.ParseMemTotalMB(meminfo));

    [Fact]
    public void Overrides_replace_what_the_machine_reports()
    {
        var device = new SystemDeviceInfo(offline: true, memoryMB: 2560);

        Assert.Equal(NetworkReachability.NotReachable, device.InternetReachability);
        Assert.Equal(2560, device.SystemMemoryMB);
        // Zero is rejected as an override rather than taken to mean "ask the machine".
        Assert.Throws<ArgumentOutOfRangeException>(() => new SystemDeviceInfo(memoryMB: 0));
    }

    [Fact]
    public void This_machine_reports_plausible_facts()
    {
        var device = new SystemDeviceInfo();

        Assert.InRange(device.SystemMemoryMB, 64, int.MaxValue);
        Assert.False(string.IsNullOrWhiteSpace(device.DeviceModel));
        if (OperatingSystem.IsLinux()) Assert.Equal("Linux", device.Platform);
        if (OperatingSystem.IsWindows()) Assert.Equal("Windows", device.Platform);
        if (OperatingSystem.IsMacOS()) Assert.Equal("OSX", device.Platform);
        Assert.True(Enum.IsDefined(device.InternetReachability));
    }
}
