namespace Playbox.Platform.Graphics;

/// <summary>A sound loaded by the audio device; <see cref="Length"/> is in seconds.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, object? handle = null)
    {
        Name = name; Length = length; Handle = handle;
    }
    public string Name { get; }
    public float Length { get; }
    public object? Handle { get; }
    public override string ToString() => Name;
}
