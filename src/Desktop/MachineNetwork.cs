using System.Net.NetworkInformation;
using Engine;

namespace Desktop;

/// <summary>The machine's own network state, read at most once a second.</summary>
internal static class MachineNetwork
{
    private static double _lastCheck = -10;
    private static bool _online = true;

    public static bool IsOnline()
    {
        double now = Environment.TickCount64 / 1000.0;
        if (now - _lastCheck < 1.0) return _online;
        _lastCheck = now;
        try
        {
            _online = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException) { _online = true; }
        return _online;
    }
}
