using System.Diagnostics;
using System.Net.NetworkInformation;
using Microsoft.Extensions.Logging;
using QuizGame.Engine.Host;

namespace QuizGame.Desktop.Platform;

/// <summary>
/// Operating-system services on a desktop: no vibration, a picture picker through the desktop's file
/// dialog tool where one is installed (zenity or kdialog on Linux), and the network as the OS reports it.
/// </summary>
public sealed class DesktopPlatformServices(ILogger log, bool interactive = true) : IPlatformServices
{
    /// <summary>A desktop has no vibration motor.</summary>
    public void Vibrate()
    {
    }

    // Asking the system reads a dozen files under /proc and /sys and allocates some kilobytes each time; the game asks
    // every two seconds on its main thread. The answer is kept instead, and asked again when the system says an address
    // changed (or, where it cannot tell, on a worker every few seconds).
    private readonly Lock _reachableLock = new();
    private bool? _reachable;
    private Timer? _poll;

    /// <inheritdoc/>
    public bool NetworkReachable
    {
        get
        {
            lock (_reachableLock)
            {
                if (_reachable is { } known)
                    return known;
            }
            bool now = AskReachable();
            lock (_reachableLock)
            {
                if (_reachable is null)
                {
                    _reachable = now;
                    WatchReachability();
                }
            }
            return now;
        }
    }

    private void WatchReachability()
    {
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => Refresh();
            NetworkChange.NetworkAvailabilityChanged += (_, e) =>
            {
                lock (_reachableLock)
                    _reachable = e.IsAvailable;
            };
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            log.LogDebug("network changes cannot be watched ({Message}); the state is polled", e.Message);
            _poll = new Timer(_ => Refresh(), null, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(2));
        }
    }

    private void Refresh()
    {
        bool now = AskReachable();
        lock (_reachableLock)
            _reachable = now;
    }

    private bool AskReachable()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException e)
        {
            log.LogWarning("network state unknown: {Message}", e.Message);
            return false;
        }
    }

    /// <summary>Every interface in the order the operating system lists them, loopback included.</summary>
    public IReadOnlyList<NetworkInterfaceInfo> NetworkInterfaces()
    {
        var list = new List<NetworkInterfaceInfo>();
        try
        {
            // The player's device identity comes from the first interface listed, so the loopback interface,
            // which has no hardware address, goes last.
            var all = NetworkInterface.GetAllNetworkInterfaces();
            foreach (var nic in all.Where(n => n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                         .Concat(all.Where(n => n.NetworkInterfaceType == NetworkInterfaceType.Loopback)))
                list.Add(new NetworkInterfaceInfo(nic.Name, nic.GetPhysicalAddress().GetAddressBytes()));
        }
        catch (NetworkInformationException e)
        {
            log.LogWarning("network interfaces could not be listed: {Message}", e.Message);
        }
        return list;
    }

    /// <inheritdoc/>
    public string? PickPicture()
    {
        if (!interactive || !OperatingSystem.IsLinux())
            return null;
        string? picked = Ask("zenity", ["--file-selection", "--title=选择图片", "--file-filter=图片 | *.png *.jpg *.jpeg *.bmp"])
            ?? Ask("kdialog", ["--getopenfilename", Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), "*.png *.jpg *.jpeg *.bmp"]);
        return picked is not null && File.Exists(picked) ? picked : null;
    }

    private string? Ask(string tool, string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string argument in arguments)
                start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.LogDebug("{Tool} is not available: {Message}", tool, e.Message);
            return null;
        }
    }
}
