using System.Globalization;
using Tessar.Platform.Replay;

namespace Tessar.App;

/// <summary>The version that decides whether a replay can be played: the game's version number and a hash of the
/// exact build (the identities of the game's assemblies and the physics library's, which change with any change to
/// their code; the build is deterministic, so the same sources give the same identity).</summary>
public static class GameVersion
{
    public static string Current { get; } = Compute();

    static string Compute()
    {
        var hasher = new StateHasher();
        foreach (var assembly in GameLauncher.GameAssemblies) hasher.Add(assembly.ManifestModule.ModuleVersionId.ToString("N", CultureInfo.InvariantCulture));
        var number = typeof(GameSession).Assembly.GetName().Version;
        string text = number is null ? "0.0.0" : number.ToString(3);
        return text + "+" + StateHasher.Hex(hasher.Value)[..12];
    }
}
