using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Stuntline.Engine.Platform;

/// <summary>
/// What the machine reports about itself: network reachability, installed memory, platform and model.
/// The command line can override reachability (<c>--offline</c>, <c>--online</c>) and memory (<c>--memory-mb</c>).
/// Safe from any thread.
/// </summary>
public sealed class SystemDeviceInfo : IDeviceInfo
{
    // The ad and analytics code poll reachability about once a second; the interface list changes rarely.
    private const long ReachabilityCacheMs = 1000;

    private readonly bool offline;
    private readonly bool online;
    private readonly Lazy<int> memoryMB;
    private readonly Lazy<string> deviceModel;
    private readonly object gate = new();
    private NetworkReachability cachedReachability;
    private long cachedAt = long.MinValue;

    /// <param name="offline">Report the network as not reachable whatever the interfaces say.</param>
    /// <param name="memoryMB">Report this much installed memory instead of the system's figure.</param>
    /// <param name="online">Report a local network whatever the interfaces say (a machine whose only link is local to it).</param>
    public SystemDeviceInfo(bool offline = false, int? memoryMB = null, bool online = false)
    {
        if (offline && online) throw new ArgumentException("The device cannot be reported both offline and online.", nameof(online));
        if (memoryMB is <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(memoryMB), memoryMB, "Memory must be a positive number of megabytes; pass null to read the system's figure.");
        }
        this.offline = offline;
        this.online = online;
        this.memoryMB = new Lazy<int>(() => memoryMB ?? ReadInstalledMemoryMB());
        deviceModel = new Lazy<string>(ReadDeviceModel);
    }

    public NetworkReachability InternetReachability
    {
        get
        {
            if (offline) return NetworkReachability.NotReachable;
            if (online) return NetworkReachability.ReachableViaLocalAreaNetwork;
            lock (gate)
            {
                var now = Environment.TickCount64;
                if (now - cachedAt >= ReachabilityCacheMs)
                {
                    cachedReachability = ReadReachability();
                    cachedAt = now;
                }
                return cachedReachability;
            }
        }
    }

    public int SystemMemoryMB => memoryMB.Value;

    public string Platform { get; } = CurrentPlatform();

    public string DeviceModel => deviceModel.Value;

    /// <summary>One network interface as the reachability rule sees it.</summary>
    internal readonly record struct NetworkLink(string Name, NetworkInterfaceType Type, OperationalStatus Status);

    /// <summary>Any up interface other than loopback counts; a local network wins over a mobile one.</summary>
    internal static NetworkReachability Classify(IEnumerable<NetworkLink> links)
    {
        var result = NetworkReachability.NotReachable;
        foreach (var link in links)
        {
            if (link.Status != OperationalStatus.Up || link.Type == NetworkInterfaceType.Loopback) continue;
            if (!IsCarrier(link)) return NetworkReachability.ReachableViaLocalAreaNetwork;
            result = NetworkReachability.ReachableViaCarrierDataNetwork;
        }
        return result;
    }

    private static bool IsCarrier(NetworkLink link) =>
        link.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp
        || link.Name.StartsWith("wwan", StringComparison.Ordinal);

    private static NetworkReachability ReadReachability()
    {
        try
        {
            return Classify(NetworkInterface.GetAllNetworkInterfaces()
                .Select(n => new NetworkLink(n.Name, n.NetworkInterfaceType, n.OperationalStatus)));
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>MemTotal of /proc/meminfo in megabytes, or null when the text has no usable line.</summary>
    internal static int? ParseMemTotalMB(string meminfo)
    {
        foreach (var line in meminfo.AsSpan().EnumerateLines())
        {
            if (!line.StartsWith("MemTotal:")) continue;
            var rest = line["MemTotal:".Length..].Trim();
            var space = rest.IndexOf(' ');
            var number = space < 0 ? rest : rest[..space];
            var unit = space < 0 ? "" : rest[(space + 1)..].Trim();
            if (!long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var kb)) return null;
            if (unit.Length > 0 && !unit.Equals("kB", StringComparison.OrdinalIgnoreCase)) return null;
            return (int)Math.Min(kb / 1024, int.MaxValue);
        }
        return null;
    }

    private static int ReadInstalledMemoryMB()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (ParseMemTotalMB(File.ReadAllText("/proc/meminfo")) is int mb) return mb;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(bytes / (1024 * 1024), int.MaxValue);
    }

    private static string CurrentPlatform() =>
        OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "OSX"
        : OperatingSystem.IsLinux() ? "Linux"
        : RuntimeInformation.OSDescription;

    private static string ReadDeviceModel()
    {
        if (OperatingSystem.IsLinux())
        {
            var vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
            var product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
            var model = string.Join(' ', new[] { vendor, product }.Where(s => !string.IsNullOrEmpty(s)));
            if (model.Length > 0) return model;
        }
        return $"{CurrentPlatform()} {RuntimeInformation.OSArchitecture} computer";
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
