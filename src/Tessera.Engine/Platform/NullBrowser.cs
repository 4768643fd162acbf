using Tessera.Engine.Core;

namespace Tessera.Engine.Platform;

/// <summary>The browser where there is none: every address is logged and nothing opens.</summary>
public sealed class NullBrowser : IBrowser
{
    /// <inheritdoc />
    public bool Open(string address)
    {
        Log.Info($"browser: none in this run, not opening {address}");
        return false;
    }
}
