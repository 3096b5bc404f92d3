namespace Ridgehaul.Engine;

/// <summary>A sound loaded from a WAV or OGG file of the content folder.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(float length, object? handle = null, Action<AudioClip>? unload = null)
    {
        Length = length;
        Handle = handle;
        _unload = unload;
    }

    readonly Action<AudioClip>? _unload;

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>What the audio backend keeps for it.</summary>
    public object? Handle { get; }

    protected internal override void Unload() => _unload?.Invoke(this);
}
