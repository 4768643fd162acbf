using System.Reflection;
using System.Runtime.CompilerServices;
using Tessera.Engine.Core;

namespace Tessera.Engine.Hosting;

/// <summary>
/// Compiles the methods of the given assemblies on worker threads, so that the main thread finds
/// them compiled when it first calls them: at start-up, and at the first overlap, cut, fill or
/// score popup of a play, each of which would otherwise stall its frame on the compiler for
/// milliseconds. A method the main thread needs first is compiled there as before (the runtime
/// lets one thread compile a method while the others wait for it), so nothing waits on the warmer.
/// Generic methods are left out: they compile per instantiation, which only a call can tell.
/// </summary>
public static class CodeWarmer
{
    /// <summary>
    /// Starts one background thread for each group of <paramref name="groups"/>, compiling its
    /// assemblies' methods in order; the task ends when all have finished, with the number of methods compiled.
    /// </summary>
    public static Task<int> Start(params Assembly[][] groups)
    {
        var threads = groups.Select(group =>
        {
            var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            var thread = new Thread(() => WarmGroup(group, done))
            {
                IsBackground = true,
                Name = "code warm-up",
                Priority = ThreadPriority.BelowNormal,
            };
            thread.Start();
            return done.Task;
        }).ToArray();
        return Task.WhenAll(threads).ContinueWith(t => t.Result.Sum(), TaskScheduler.Default);
    }

    private static void WarmGroup(Assembly[] group, TaskCompletionSource<int> done)
    {
        try
        {
            done.SetResult(group.Sum(Warm));
        }
        catch (Exception ex)
        {
            // Warming only saves time; whatever goes wrong in it must not end the game.
            Log.Warn($"code warm-up stopped: {ex.Message}");
            done.SetResult(0);
        }
    }

    /// <summary>Compiles every method of <paramref name="assembly"/> that can be compiled ahead; returns how many.</summary>
    public static int Warm(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types.Where(t => t != null).ToArray()!;
        }

        int count = 0;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (Prepare(method))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static bool Prepare(MethodBase method)
    {
        const MethodImplAttributes noBody = MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Native;
        if (method.IsAbstract || method.ContainsGenericParameters
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0 || (method.MethodImplementationFlags & noBody) != 0)
        {
            return false;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException or MissingMethodException or FileNotFoundException)
        {
            // A method the runtime will not compile ahead (an intrinsic, a missing dependency) is compiled on first call.
            return false;
        }
    }
}
