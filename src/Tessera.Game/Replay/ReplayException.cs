namespace Tessera.Game;

/// <summary>A replay file that cannot be used: missing, unreadable, damaged, foreign or too new. The message says which, naming the file.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message)
        : base(message)
    {
    }

    public ReplayException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
