/*
 * Tests how a copied content folder is traced back to the checkout named in its note file.
 * CheckoutOf returns the full path of that checkout, or null when the copy itself is to be read.
 * Each test works in its own uniquely named temporary folder, which Dispose deletes.
 */
using Xunit;

namespace Popforge.Platform.Tests.Core;

public sealed class ContentFolderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "popforge-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolderTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The services.json file is what makes a folder count as content; content: false leaves it out
    /// for the "not-content" case.
    /// </summary>
    private string Folder(string name, bool content = true)
    {
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        if (content) File.WriteAllText(Path.Combine(dir, "services.json"), "{}");
        return dir;
    }

    [Fact]
    public void ABuildsCopyStandsForTheCheckoutItNames()
    {
        var checkout = Folder("checkout");
        var copy = Folder("copy");
        // The newline after the path must not become part of it.
        File.WriteAllText(Path.Combine(copy, Resources.CheckoutNote), checkout + "\n");
        Assert.Equal(Path.GetFullPath(checkout), Resources.CheckoutOf(copy));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("gone")]
    [InlineData("relative")]
    [InlineData("not-content")]
    [InlineData("empty")]
    public void APublishedCopyOrANoteThatLeadsNowhereReadsTheCopyItself(string note)
    {
        var copy = Folder("copy");
        // "none" falls through to null and no note is written, while "empty" writes a note without
        // text.
        var text = note switch
        {
            "gone" => Path.Combine(root, "deleted-checkout"),
            "relative" => "checkout",
            "not-content" => Folder("plain", content: false),
            "empty" => "",
            _ => null,
        };
        if (note == "relative") Folder("checkout");
        if (text is not null) File.WriteAllText(Path.Combine(copy, Resources.CheckoutNote), text);
        Assert.Null(Resources.CheckoutOf(copy));
    }
}
