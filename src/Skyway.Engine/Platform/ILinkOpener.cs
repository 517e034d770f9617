using System.ComponentModel;
using System.Diagnostics;

namespace Skyway.Engine.Platform;

public interface ILinkOpener
{
    /// <summary>Shows a web page in the player's browser. False if the link is not http(s) or nothing opened.</summary>
    bool Open(string url);
}

/// <summary>Hands the link to the desktop's own opener, as one argument and never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    readonly Func<ProcessStartInfo, bool> start;

    public SystemLinkOpener() : this(StartProcess) { }

    internal SystemLinkOpener(Func<ProcessStartInfo, bool> start) => this.start = start;

    public bool Open(string url)
    {
        if (!TryParseWebLink(url, out var link)) return false;
        try
        {
            return start(StartInfoFor(link));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    internal static bool TryParseWebLink(string? url, out Uri link)
    {
        link = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        link = uri;
        return true;
    }

    internal static ProcessStartInfo StartInfoFor(Uri link)
    {
        // AbsoluteUri is the escaped form: no spaces or quotes reach the opener.
        var text = link.AbsoluteUri;
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(text) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(text);
        return info;
    }

    static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null || info.UseShellExecute;
    }
}

public sealed class ScriptedLinkOpener : ILinkOpener
{
    readonly List<string> opened = [];

    public IReadOnlyList<string> Opened => opened;

    /// <summary>Whether <see cref="Open"/> reports success; a valid-looking link is recorded either way.</summary>
    public bool Succeeds { get; set; } = true;

    public bool Open(string url)
    {
        if (!SystemLinkOpener.TryParseWebLink(url, out _)) return false;
        opened.Add(url);
        return Succeeds;
    }
}
