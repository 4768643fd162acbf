namespace Tessera.Desktop;

/// <summary>The command line could not be understood; the message names the argument at fault.</summary>
public sealed class CommandLineException(string message) : Exception(message);
