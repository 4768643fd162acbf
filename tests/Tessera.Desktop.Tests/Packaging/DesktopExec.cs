using System.Text;

namespace Tessera.Desktop.Tests.Packaging;

/// <summary>How a launcher reads the Exec key of a desktop entry into arguments.</summary>
internal static class DesktopExec
{
    /// <summary>
    /// The arguments of an Exec value as the file holds it: first the string escapes of every key
    /// (a doubled backslash is one), then the Exec quoting (double quotes, and inside them a
    /// backslash before " ` $ \), then %% as a single %.
    /// </summary>
    public static List<string> Arguments(string value)
    {
        string unescaped = value.Replace(@"\\", @"\", StringComparison.Ordinal);
        var arguments = new List<string>();
        var current = new StringBuilder();
        bool quoted = false;
        bool any = false;
        for (int i = 0; i < unescaped.Length; i++)
        {
            char c = unescaped[i];
            if (quoted && c == '\\' && i + 1 < unescaped.Length && "\"`$\\".Contains(unescaped[i + 1], StringComparison.Ordinal))
            {
                current.Append(unescaped[++i]);
            }
            else if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (c == ' ' && !quoted)
            {
                if (any || current.Length > 0)
                {
                    arguments.Add(current.ToString());
                }

                current.Clear();
                any = false;
            }
            else if (c == '%' && i + 1 < unescaped.Length && unescaped[i + 1] == '%')
            {
                current.Append('%');
                i++;
            }
            else
            {
                current.Append(c);
            }
        }

        Assert.False(quoted, $"An unclosed quote in Exec={value}");
        if (any || current.Length > 0)
        {
            arguments.Add(current.ToString());
        }

        return arguments;
    }
}
