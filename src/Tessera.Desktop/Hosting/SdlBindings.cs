using System.Reflection;
using System.Runtime.CompilerServices;
using Tessera.Engine.Core;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// MonoGame's bindings of the SDL library, made ahead. Its internal class <c>Sdl</c> and the classes
/// nested in it load the library and make a delegate for each of its functions in their static
/// constructors, which the window's creation would otherwise run on the main thread (20 ms and more
/// of a start). Those constructors call no SDL function, so a worker can run them while the main
/// thread reads the command line, the data folder and the log; the runtime runs each once, and the
/// main thread waits for one only if it gets there first.
/// </summary>
public static class SdlBindings
{
    /// <summary>The name of MonoGame's binding class, in the framework's assembly.</summary>
    public const string BindingTypeName = "Sdl";

    /// <summary>The binding classes: MonoGame's <c>Sdl</c> and those nested in it; none when this MonoGame has no such class.</summary>
    public static IReadOnlyList<Type> Types()
    {
        var root = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType(BindingTypeName, throwOnError: false);
        return root == null ? [] : [root, .. root.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)];
    }

    /// <summary>Starts making the bindings on a worker; a failure is logged and left for the window to meet again.</summary>
    public static Task MakeAhead() => Task.Run(() =>
    {
        try
        {
            foreach (var type in Types())
            {
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            }
        }
        catch (TypeInitializationException ex)
        {
            // The window's own use of the bindings meets the same fault and says what it means.
            Log.Warn($"SDL's bindings could not be made ahead: {ex.InnerException?.Message ?? ex.Message}");
        }
    });
}
