namespace Astrofall.Engine.Audio;

/// <summary>One sound started, as a <see cref="RecordingAudioBackend"/> saw it. <paramref name="Time"/> is
/// the scene's game time at the call.</summary>
public readonly record struct AudioPlay(string Clip, float Volume, float Pitch, string Channel, float Time);
