using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Studio.Platform.Net;

/// <summary>The directed broadcast address of the first active LAN interface, for a real user's room announcements.</summary>
public static class LanBroadcastAddress
{
    /// <summary>Falls back to the loopback broadcast address when no LAN interface is up.</summary>
    public static string Compute()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var ua in nic.GetIPProperties().UnicastAddresses)
                {
                    if (ua.Address.AddressFamily != AddressFamily.InterNetwork || ua.PrefixLength is <= 0 or >= 32) continue;
                    return Directed(ua.Address, ua.PrefixLength).ToString();
                }
            }
        }
        catch (NetworkInformationException) { }
        return "127.255.255.255";
    }

    internal static IPAddress Directed(IPAddress address, int prefixLength)
    {
        var bytes = address.GetAddressBytes();
        uint ip = (uint)(bytes[0] << 24 | bytes[1] << 16 | bytes[2] << 8 | bytes[3]);
        uint host = prefixLength >= 32 ? 0 : uint.MaxValue >> prefixLength;
        uint b = ip | host;
        return new IPAddress(new[] { (byte)(b >> 24), (byte)(b >> 16), (byte)(b >> 8), (byte)b });
    }
}
