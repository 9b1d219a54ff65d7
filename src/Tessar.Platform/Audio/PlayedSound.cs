namespace Tessar.Platform.Audio;

/// <summary>One sound the mix played: which clip, the level it was asked for, the level it is heard at once the
/// mix's master level is applied (0 while the mix is silenced), its pitch, and the frame it started on.</summary>
public readonly record struct PlayedSound(SoundClip Clip, float Volume, float Heard, float Pitch, int Frame);
