namespace Tessar.Platform.Rendering;

/// <summary>The rule for switching a renderer between its mesh and its far mesh. The switch has a small dead band
/// around the far distance, so a renderer that hovers at it (a walker swaying, the camera shaking) does not flicker
/// between the two every frame.</summary>
public static class LevelOfDetail
{
    /// <summary>Half the dead band, as a share of the far distance.</summary>
    public const float Band = 0.05f;

    /// <summary>True when the far mesh is drawn at <paramref name="distance"/>: beyond the far distance and the band,
    /// or within the band when it was drawn already.</summary>
    public static bool DrawsFar(float distance, float farDistance, bool drewFar)
    {
        if (!(farDistance > 0f)) return false;
        float band = farDistance * Band;
        return drewFar ? distance > farDistance - band : distance > farDistance + band;
    }
}
