using System.Diagnostics;
using System.Text.RegularExpressions;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>What the README shows and links to is in the repository, so a fresh clone shows it too.</summary>
public partial class ReadmeLinkTests
{
    [GeneratedRegex(@"\]\(([^)\s]+)\)")]
    private static partial Regex Link();

    static IEnumerable<string> LocalLinks(string markdown) =>
        Link().Matches(markdown).Select(m => m.Groups[1].Value)
            .Where(target => !target.Contains("://", StringComparison.Ordinal) && !target.StartsWith('#') && !target.StartsWith("mailto:", StringComparison.Ordinal))
            .Select(target => target.Split('#')[0])
            .Distinct();

    [Fact]
    public void Every_picture_and_file_the_readme_links_to_is_kept_by_git()
    {
        var links = LocalLinks(Repository.Readme).ToList();
        Assert.Contains(links, l => l.EndsWith(".png", StringComparison.Ordinal));
        foreach (var link in links)
        {
            Assert.True(File.Exists(Repository.PathOf(link)) || Directory.Exists(Repository.PathOf(link)), link + " is not in the repository");
            // A file an ignore rule keeps out exists here but not in a fresh clone.
            Assert.False(Ignored(link), link + " is ignored by git, so a fresh clone lacks it");
        }
    }

    static bool Ignored(string path)
    {
        var start = new ProcessStartInfo("git", ["check-ignore", "-q", path])
        {
            WorkingDirectory = Repository.Root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var git = Process.Start(start)!;
        git.WaitForExit();
        // 0: ignored, 1: not ignored; anything else (no repository, say) tells nothing.
        return git.ExitCode == 0;
    }
}
