using System.Net.NetworkInformation;
using System.Runtime.CompilerServices;

namespace Desktop;

/// <summary>The machine's own network state, read at most once a second. On Linux it reads the links'
/// states from sysfs (a few bytes each); elsewhere, the runtime's interface list (which builds tens of
/// kilobytes of objects each time).</summary>
internal static class MachineNetwork
{
    private const string LinksRoot = "/sys/class/net";
    private static readonly SysfsLinks? Links = SysfsLinks.Available(LinksRoot) ? new SysfsLinks(LinksRoot) : null;
    private static double _lastCheck = -10;
    private static bool _online = true;

    public static bool IsOnline()
    {
        double now = Environment.TickCount64 / 1000.0;
        if (now - _lastCheck < 1.0) return _online;
        _lastCheck = now;
        if (Links is not null)
        {
            try
            {
                _online = Links.AnyUp();
                return _online;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // the folder could not be listed: ask the runtime instead
            }
        }
        _online = FromInterfaceList();
        return _online;
    }

    // kept apart, so that a run reading sysfs never loads the runtime's network information classes
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool FromInterfaceList()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException) { return true; }
    }
}
