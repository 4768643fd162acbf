using Tessera.Engine.Core;

namespace Tessera.Engine.Tests.Animation;

/// <summary>A component that clip events call, recording what reached it.</summary>
internal sealed class EventLog : Component
{
    public List<string> calls = [];

    public void Closed() => calls.Add("Closed");

    public void Mark(string what) => calls.Add(what);
}
