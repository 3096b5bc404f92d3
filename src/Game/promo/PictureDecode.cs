using Ridgehaul.Engine;

namespace Ridgehaul.Game.Promo;

/// <summary>
/// One downloaded picture being decoded on the thread pool. Its owner takes the texture when the work is
/// done, or abandons it (its component went away), and then whatever the work makes is released, so no
/// texture outlives the component that asked for it.
/// </summary>
sealed class PictureDecode
{
    readonly object _gate = new();
    Texture? _texture;
    bool _abandoned;

    public PictureDecode(byte[] file, long maxPixels) => Done = Task.Run(() => Decode(file, maxPixels));

    public Task Done { get; }

    /// <summary>Why no texture came out, once <see cref="Done"/> has completed without one.</summary>
    public string? Failure { get; private set; }

    /// <summary>The texture, handed over once; null when it failed or was taken.</summary>
    public Texture? Take()
    {
        lock (_gate)
        {
            var texture = _texture;
            _texture = null;
            return texture;
        }
    }

    public void Abandon()
    {
        lock (_gate)
        {
            _abandoned = true;
            _texture?.Release();
            _texture = null;
        }
    }

    void Decode(byte[] file, long maxPixels)
    {
        Texture? texture = null;
        try
        {
            texture = Texture.FromEncoded(file, maxPixels);
        }
        catch (InvalidDataException e)
        {
            Failure = e.Message;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failure = $"the picture could not be made into a texture ({e.GetType().Name}: {e.Message})";
        }
        lock (_gate)
        {
            if (_abandoned) texture?.Release();
            else _texture = texture;
        }
    }
}
