using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>One named clip on a clip player: an authored animation that a system just plays.</summary>
public sealed class ClipRef
{
    public ClipPlayer? Player;
    public string Clip = "";

    public void Play()
    {
        if (Player is not null && Clip.Length > 0) Player.Play(Clip);
    }
}
