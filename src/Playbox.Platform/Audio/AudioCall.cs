namespace Playbox.Platform.Audio;

/// <summary>One call a <see cref="RecordingAudioDevice"/> received.</summary>
public sealed record AudioCall(string Kind, int Voice, string Clip, bool Loop, float Volume);
