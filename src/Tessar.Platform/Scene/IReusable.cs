namespace Tessar.Platform;

/// <summary>A component whose state changes in play and that can be put back as its template built it, so that a
/// pooled object taken again behaves as a fresh clone. Called while its object is switched off.</summary>
public interface IReusable
{
    void ResetForReuse();
}
