using System.Text.RegularExpressions;
using Tenvo.SampleAssets;

namespace Tenvo.Platform.Tests;

/// <summary>
/// Each folder of the platform layer could stand as an assembly of its own: no folder reaches
/// one that reaches back to it, directly or round a loop. Read from the source, by the
/// <c>Tenvo.Platform.X</c> names (usings and qualified names) each folder's files hold.
/// </summary>
public sealed partial class FolderLayeringTests
{
    [Fact]
    public void No_platform_folder_reaches_back_to_itself_through_what_it_imports()
    {
        Dictionary<string, SortedSet<string>> imports = PlatformImports();

        Assert.Contains("Physics", imports.Keys);
        Assert.Contains("Scene", imports.Keys);
        Assert.NotEmpty(imports.Values.SelectMany(targets => targets));
        List<string>? loop = FirstLoop(imports);
        Assert.True(loop is null, $"The platform folders import each other round a loop: {string.Join(" -> ", loop ?? [])}.");
    }

    [Theory]
    [InlineData("Scene>Physics Physics>Scene", "Physics -> Scene -> Physics")]
    [InlineData("Runtime>Input Input>Services Services>Runtime", "Input -> Services -> Runtime -> Input")]
    [InlineData("Runtime>Input Runtime>Scene Input>Services Scene>Services", null)]
    public void A_loop_is_found_however_long_it_is(string edges, string? loop)
    {
        var imports = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (string[] edge in edges.Split(' ').Select(e => e.Split('>')))
        {
            imports.TryAdd(edge[0], []);
            imports.TryAdd(edge[1], []);
            imports[edge[0]].Add(edge[1]);
        }

        Assert.Equal(loop, FirstLoop(imports) is { } found ? string.Join(" -> ", found) : null);
    }

    /// <summary>Every top folder of the platform project with the other top folders its files name.</summary>
    private static Dictionary<string, SortedSet<string>> PlatformImports()
    {
        string platform = Path.Combine(RepositoryRoot.Find(), "src", "Tenvo.Platform");
        var imports = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (string folder in Directory.GetDirectories(platform).Where(d => Path.GetFileName(d) is not ("bin" or "obj")))
        {
            string name = Path.GetFileName(folder);
            var targets = new SortedSet<string>(StringComparer.Ordinal);
            foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                foreach (string line in File.ReadLines(file).Select(l => l.Trim()).Where(l => !l.StartsWith("//", StringComparison.Ordinal) && !l.StartsWith("namespace ", StringComparison.Ordinal)))
                {
                    foreach (Match match in PlatformName().Matches(line))
                    {
                        targets.Add(match.Groups[1].Value);
                    }
                }
            }

            targets.Remove(name);
            imports[name] = targets;
        }

        return imports;
    }

    /// <summary>The folders of the first loop found, the first one repeated at the end; null when there is none.</summary>
    private static List<string>? FirstLoop(Dictionary<string, SortedSet<string>> imports)
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (string start in imports.Keys.Order(StringComparer.Ordinal))
        {
            if (Visit(start) is { } loop)
            {
                return loop;
            }
        }

        return null;

        List<string>? Visit(string folder)
        {
            int onPath = path.IndexOf(folder);
            if (onPath >= 0)
            {
                return [.. path[onPath..], folder];
            }

            if (!done.Add(folder))
            {
                return null;
            }

            path.Add(folder);
            foreach (string target in imports.GetValueOrDefault(folder) ?? [])
            {
                if (Visit(target) is { } loop)
                {
                    return loop;
                }
            }

            path.RemoveAt(path.Count - 1);
            return null;
        }
    }

    [GeneratedRegex(@"\bTenvo\.Platform\.([A-Z]\w*)")]
    private static partial Regex PlatformName();
}
