/*
 * Round-trips a blank image through PngWriter and Texture.FromPng, and checks that bytes which are
 * not a whole PNG end in InvalidDataException.
 */
namespace Ridgehaul.Engine.Tests.Assets;

public class TextureFromPngTests
{
    static byte[] Png(int width, int height)
    {
        using var file = new MemoryStream();
        PngWriter.Encode(file, width, height, new byte[width * height * 4]);
        return file.ToArray();
    }

    [Fact]
    public async Task A_downloaded_png_becomes_a_texture_of_its_size_on_any_thread_and_is_released_once()
    {
        using var engine = new EngineHarness();
        // Unequal sides show up a swapped width and height.
        var png = Png(37, 12);

        var texture = await Task.Run(() => Texture.FromPng(png));
        texture.Release();
        texture.Release();

        Assert.Equal((37, 12), (texture.Width, texture.Height));
        Assert.True(texture.IsReleased);
    }

    /// <summary>
    /// The last case keeps the 8-byte signature and the 25-byte header chunk, then breaks off 7
    /// bytes into the next chunk.
    /// </summary>
    public static TheoryData<byte[]> NotPictures => new()
    {
        Array.Empty<byte>(),
        "<html>not found</html>"u8.ToArray(),
        Png(4, 4)[..40],
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Bytes_that_are_not_a_png_are_invalid_data(byte[] bytes)
    {
        using var engine = new EngineHarness();

        Assert.Throws<InvalidDataException>(() => Texture.FromPng(bytes));
    }
}
