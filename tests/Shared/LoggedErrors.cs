using System.Reflection;
using Tessera.Engine.Core;
using Xunit.Sdk;

[assembly: Tessera.Tests.FailOnLoggedErrors]

namespace Tessera.Tests;

/// <summary>
/// Fails every test during which an error line was logged on its thread: a component that throws
/// is logged and the frame goes on, so without this a broken hook would pass unnoticed. Tests that
/// provoke errors on purpose carry <see cref="AllowLoggedErrorsAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    [ThreadStatic]
    private static LogCapture? capture;

    public override void Before(MethodInfo methodUnderTest) => capture = Log.Capture();

    public override void After(MethodInfo methodUnderTest)
    {
        var current = capture;
        capture = null;
        if (current == null)
        {
            return;
        }

        current.Dispose();
        bool allowed = methodUnderTest.GetCustomAttribute<AllowLoggedErrorsAttribute>() != null
            || methodUnderTest.DeclaringType?.GetCustomAttribute<AllowLoggedErrorsAttribute>() != null;
        var errors = current.Errors.ToList();
        if (!allowed && errors.Count > 0)
        {
            throw new XunitException($"The test logged {errors.Count} error(s):\n{string.Join('\n', errors.Select(e => e.Message))}");
        }
    }
}

/// <summary>Marks a test (or a class of tests) that logs errors on purpose.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class AllowLoggedErrorsAttribute : Attribute
{
}
