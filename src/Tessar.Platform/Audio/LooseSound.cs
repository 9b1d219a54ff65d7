namespace Tessar.Platform.Audio;

/// <summary>A one-shot no source owns, still sounding: the seconds it has left, and whether it is held (the game
/// stands still, so the sound waits with it).</summary>
public readonly record struct LooseSound(SoundClip Clip, float Left, bool Held);
