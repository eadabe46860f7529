/*
 * Checks which content folder is chosen when several exist. Content builds a small content tree
 * under a temporary root, which Dispose clears away after the test, and the tests then call Find
 * with a program folder, a second folder and an optional explicit path.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class ContentLocatorTests : IDisposable
{
    private readonly TempFolder _root = new("locate");

    public void Dispose() => _root.Dispose();

    private string Content(string folder)
    {
        var c = Path.Combine(_root, folder, "content");
        Directory.CreateDirectory(c);
        File.WriteAllText(Path.Combine(c, "build.yaml"), "scenes: [Start]\n");
        return c;
    }

    [Fact]
    public void A_build_inside_a_checkout_reads_the_checkouts_content_not_its_stale_copy()
    {
        var checkout = Content("repo");
        // The marker sits above the build folder, so Find has to look upwards and prefer this
        // folder to the nearer copy made below.
        File.WriteAllText(Path.Combine(_root, "repo", ContentLocator.CheckoutMarker), "");
        var bin = Path.Combine(_root, "repo", "src", "Desktop", "bin", "Debug", "net10.0");
        Content(Path.Combine("repo", "src", "Desktop", "bin", "Debug", "net10.0"));
        Assert.Equal(checkout, ContentLocator.Find(bin, Path.GetTempPath(), null));
    }

    [Fact]
    public void A_published_build_reads_its_own_copy()
    {
        var own = Content("published");
        Content("elsewhere");
        Assert.Equal(own, ContentLocator.Find(Path.Combine(_root, "published"), Path.Combine(_root, "elsewhere"), null));
    }

    [Fact]
    public void The_variable_wins_over_both()
    {
        var chosen = Content("chosen");
        var own = Content("published");
        // The published folder has content of its own, so only the third argument can lead to this
        // answer.
        Assert.Equal(chosen, ContentLocator.Find(Path.GetDirectoryName(own)!, _root, chosen));
    }
}
