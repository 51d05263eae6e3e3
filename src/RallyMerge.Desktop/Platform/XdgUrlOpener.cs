using System.Diagnostics;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Services;

namespace RallyMerge.Desktop.Platform;

/// <summary>Opens addresses with the desktop's opener. The address is one argument: no shell ever sees it.</summary>
public sealed class XdgUrlOpener(Logger log) : IUrlOpener
{
    public void Open(Uri address)
    {
        try
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(address.AbsoluteUri);
            using var p = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"could not open {address.AbsoluteUri}: {e.Message}");
        }
    }
}
