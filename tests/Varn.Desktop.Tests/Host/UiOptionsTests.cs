/*
 * Checks how the preview and gallery arguments are parsed, including malformed forms that yield an
 * error instead of options.
 */
namespace Varn.Desktop.Tests.Host;

public sealed class UiOptionsTests
{
    [Theory]
    [InlineData("Common/CmmTip", true)]
    [InlineData("Common", false)]
    [InlineData("/CmmTip", false)]
    [InlineData("a/b/c", false)]
    public void PreviewTakesAPackageAndAComponent(string value, bool valid)
    {
        var options = HostOptions.TryParse(["--preview", value], out var error);
        // Options and error exclude each other: Common/CmmTip has two non-empty parts and passes,
        // a/b/c has three and is refused.
        Assert.Equal(valid, options is not null);
        Assert.Equal(valid ? value : null, options?.Preview);
        Assert.Equal(valid, error is null);
    }

    [Fact]
    public void GalleryTakesAFolder()
    {
        Assert.Equal("out/gallery", HostOptions.TryParse(["--gallery=out/gallery"], out _)!.GalleryFolder);
        Assert.Null(HostOptions.TryParse(["--gallery"], out var error));
        Assert.NotNull(error);
    }
}
