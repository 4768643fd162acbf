namespace Tessera.Desktop.Scripting;

/// <summary>An input script that cannot be read or has a line that is not a step; the message names the file and the line.</summary>
public sealed class InputScriptException(string message) : Exception(message);
