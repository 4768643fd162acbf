using System.Collections.Concurrent;

namespace Tessera.Desktop.Tests.Packaging;

/// <summary>
/// The archives the README's packaging command makes, made once per runtime for all the packaging
/// tests, in a folder of their own (build output included), so the source tree's builds are untouched.
/// </summary>
public sealed class PublishedBuilds : IDisposable
{
    private readonly ConcurrentDictionary<string, Lazy<string>> archives = new();

    /// <summary>The scratch folder of the packaging tests; removed with the fixture.</summary>
    public string folder { get; } = Directory.CreateTempSubdirectory("tessera-packaging-").FullName;

    /// <summary>The archive for <paramref name="runtime"/>, published and packed on first use.</summary>
    public string Archive(string runtime) => archives.GetOrAdd(runtime, r => new Lazy<string>(() => Make(r))).Value;

    /// <summary>A new empty folder inside <see cref="folder"/>.</summary>
    public string NewFolder(string name)
    {
        string path = Path.Combine(folder, $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return path;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Make(string runtime)
    {
        string dist = Path.Combine(folder, "dist", runtime) + Path.DirectorySeparatorChar;
        string project = Path.Combine(Programs.RepositoryRoot, "src", "Tessera.Desktop");
        var before = Directory.GetFileSystemEntries(project).Order().ToList();
        string output = Programs.RunOrFail(
            "dotnet",
            [
                "publish", project,
                "-c", "Release", "-r", runtime, "-t:Archive",
                "--artifacts-path", Path.Combine(folder, "artifacts"),
                $"-p:PackageOutputDir={dist}",
                "-nologo",
            ],
            TimeSpan.FromMinutes(10),
            // The build variables of the test run, if any, would steer the inner build.
            Environment.GetEnvironmentVariables().Keys.Cast<string>()
                .Where(name => name.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase))
                .ToDictionary(name => name, _ => (string?)null));
        string archive = Assert.Single(Directory.GetFiles(dist));

        // Everything the packaging makes goes where it was told, none of it into the source tree.
        Assert.Equal(before, Directory.GetFileSystemEntries(project).Order().ToList());
        Assert.Contains(archive, output, StringComparison.Ordinal);
        return archive;
    }
}

/// <summary>The packaging tests share their archives; they are slow (a publish per runtime).</summary>
[CollectionDefinition(Name)]
public sealed class PackagingCollection : ICollectionFixture<PublishedBuilds>
{
    public const string Name = "Packaging";
}
