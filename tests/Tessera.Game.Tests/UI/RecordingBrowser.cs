using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.UI;

/// <summary>A browser that writes down every address it is asked to open and opens none; it accepts only absolute http(s) addresses, as the desktop's does.</summary>
internal sealed class RecordingBrowser : IBrowser
{
    public List<string> opened { get; } = [];

    public bool Open(string address)
    {
        opened.Add(address);
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }
}
